using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// A returning player's sign-in sent as soon as the game's own server is up, not once the scene has started:
/// the registration, then the fetch of the record unless an upload waits to go first. Signing in
/// (<see cref="DBManager"/>) sends the very same requests later and is handed these replies (<see cref="WebLink.Ahead"/>);
/// a request that came out different (the record changed meanwhile) is sent as ever.
/// </summary>
public sealed class SignInAhead
{
    private readonly WebLink web;
    private readonly string serverBase;
    private readonly string account;
    private readonly string save;
    private readonly string? heldKey;
    private readonly bool uploadWaits;

    private SignInAhead(WebLink web, string serverBase, string account, string save, string? heldKey, bool uploadWaits)
    {
        this.web = web;
        this.serverBase = serverBase.TrimEnd('/');
        this.account = account;
        this.save = save;
        this.heldKey = heldKey;
        this.uploadWaits = uploadWaits;
    }

    /// <summary>
    /// What signing in will send, read now on the game's thread (the keys and the outbox are read before the scene
    /// starts); null when this device keeps no identifier yet (a first start makes one as it signs in).
    /// </summary>
    public static SignInAhead? For(Platform platform, string serverBase)
    {
        if (platform.Device.KeptIdentifier() is not { } id) return null;
        var account = id.ToUpperInvariant();
        // Every launch starts with the store emptied (the main menu's wake), so signing in sends no record of its own.
        return new SignInAhead(platform.Web, serverBase, account, "", platform.Keys.For(account), platform.Outbox.HasWaiting(account));
    }

    /// <summary>Sends the registration now (from any thread), and the fetch after its reply.</summary>
    public void Send()
    {
        var registration = new WebRequest(serverBase + ServerLink.Register) { Form = DBManager.RegistrationForm(account, save) };
        // The fetch is in place before the registration's reply is handed on, so signing in always finds it.
        var registered = web.SendAsync(registration).ContinueWith(sent =>
        {
            FetchAfter(sent.Result);
            return sent.Result;
        }, TaskScheduler.Default);
        web.Ahead(registration, registered);
    }

    private void FetchAfter(WebReply registered)
    {
        if (registered.Failed || uploadWaits) return;
        var key = registered.Header(ServerLink.DeviceKeyHeader) ?? heldKey;
        var fetch = ServerLink.FetchRequest(serverBase, key, DBManager.FetchForm(account, save));
        web.Ahead(fetch, web.SendAsync(fetch));
    }
}
