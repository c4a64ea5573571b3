using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The account on the game server: at sign-in the registration, then an upload left waiting by an earlier
/// launch or an outage, then the fetch of the save record, each after the previous reply; the upload after
/// every save; the connection error panel with its reconnect button.
/// </summary>
public sealed class DBManager : GameBehaviour
{
    public static DBManager dBManager = null!;

    public Node errorpan = null!;
    public Node progressbar = null!;
    /// <summary>The panel that tells, as the game closes, that the latest save is neither on disk nor on the server.</summary>
    public Node quitpan = null!;
    public Label quittxt = null!;

    // Only a record fetched and loaded in this scene may be saved over the server's copy: a save made before
    // (offline at launch, a record the game could not load) would put an empty game in its place.
    private bool recordLoaded;
    private bool heldBackLogged;

    protected override void OnWake() => dBManager = Publish(this, () => dBManager = null!);

    /// <summary>Starts signing in: registration, the waiting upload if there is one, then the fetch.</summary>
    public void Aut()
    {
        if (Store.ReadText(StoreKeys.GoogleId).Length == 0) return;
        StartRoutine(SignIn);
    }

    private async Task SignIn()
    {
        await RegisterUser();
        if (!await SendWaitingUpload()) return;
        await GetUser();
    }

    public async Task RegisterUser()
    {
        var account = Store.ReadText(StoreKeys.GoogleId);
        var reply = await Game.Server.Post(ServerLink.Register, RegistrationForm(account, Store.ReadText(StoreKeys.SaveData)));
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            return;
        }
        Debug.Write("Rigester Сервер ответил: " + Log.Clip(reply.Text));
        if (reply.Reply.Header(ServerLink.DeviceKeyHeader) is { } key) Platform.Keys.Keep(account, key);
    }

    /// <summary>The registration's form: the account and the record kept on this device.</summary>
    internal static (string Name, string Value)[] RegistrationForm(string account, string save) => [("Id", account), ("SaveFile", save)];

    /// <summary>The fetch's form, the same fields (the server ignores the record there).</summary>
    internal static (string Name, string Value)[] FetchForm(string account, string save) => [("Id", account), ("SaveFile", save)];

    /// <summary>Sends the upload kept for this account (saved during an outage or before a quit); false when it did not go.</summary>
    private async Task<bool> SendWaitingUpload()
    {
        var account = Store.ReadText(StoreKeys.GoogleId);
        if (!Platform.Outbox.HasWaiting(account)) return true;
        Debug.Write($"sending the save kept for {account} since it last failed to reach the server");
        var reply = await Platform.Outbox.SendWaiting(account, Sender());
        if (reply is null) return true;
        var outcome = Outbox.Classify(reply);
        if (reply.Status == KeyRefused)
        {
            // The save stays in the data folder for when the key is back.
            Debug.Write(ServerLink.FailureLine + reply.Error);
            KeyMissing();
            return false;
        }
        Uploaded(reply, outcome);
        // Fetching now would load the server's older record over the save that did not go.
        return outcome == UploadOutcome.Acknowledged;
    }

    public async Task GetUser()
    {
        var account = Store.ReadText(StoreKeys.GoogleId);
        var reply = await Game.Server.FetchRecord(Platform.Keys.For(account), FetchForm(account, Store.ReadText(StoreKeys.SaveData)));
        if (reply.Failed && reply.Status == KeyRefused)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            KeyMissing();
            return;
        }
        if (reply.Failed && !reply.Reply.TooLong)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            return;
        }
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            RecordNotLoaded();
            return;
        }
        Debug.Write("Login1 Сервер ответил: " + Log.Clip(reply.Text));
        // A save asked for before the record arrived goes first (it is held back, as ever), not over the record.
        SaveLoad.saveload.SaveIfPending();
        Store.WriteText(StoreKeys.SaveData, reply.Text);
        if (!SaveLoad.saveload.Loading())
        {
            RecordNotLoaded();
            return;
        }
        recordLoaded = true;
        var menu = MainMenu.mainMenu;
        RankManager.rankManager.autpan.Hide();
        menu.TimerGo();
        menu.dailypan.Show();
        menu.AdsInit();
        progressbar.Hide();
        errorpan.Hide();
    }

    /// <summary>What the server answers a request for a keyed account without its key.</summary>
    private const int KeyRefused = 403;

    /// <summary>The server wants a key this device does not hold (lost, or replaced): the sign-in panel says so and names the file.</summary>
    private void KeyMissing()
    {
        Debug.Write($"the server refuses this device's key for {Store.ReadText(StoreKeys.GoogleId)}: {DeviceKeys.FileFor(Platform.Keys.Server)} lacks the right one");
        RankManager.rankManager.CannotSignIn("deviceKeyRefused", DeviceKeys.FileFor(Platform.Keys.Server));
    }

    /// <summary>The server's record cannot be played: the error panel, whose Reconnect asks again. Nothing is uploaded.</summary>
    private void RecordNotLoaded()
    {
        progressbar.Hide();
        errorpan.Show();
    }

    /// <summary>Uploads the record just saved: kept in the data folder until the server has it, latest first.</summary>
    public void BUTTONFOR()
    {
        var account = Store.ReadText(StoreKeys.GoogleId);
        if (!recordLoaded || !Outbox.IsSlotName(account))
        {
            if (!heldBackLogged) Debug.Write("upload held back: this account's record was not loaded here, so the server's copy is kept");
            heldBackLogged = true;
            errorpan.Show();
            progressbar.Hide();
            return;
        }
        var form = new[]
        {
            ("Id", account), ("SaveFile", Store.ReadText(StoreKeys.SaveData)), ("LastSeen", Store.ReadText(StoreKeys.LastSeen)),
            ("Coins", MainMenu.Num(Wallet.Coins)),
        };
        // The reply comes on the outbox's thread and goes to this scene's loop, whoever asked for the save.
        var scene = Scene!;
        Platform.Outbox.Put(account, form, Sender(), (reply, outcome) => scene.Post(() =>
        {
            if (!Node.IsDestroyed) Uploaded(reply, outcome);
        }));
    }

    private Outbox.Sender Sender()
    {
        var server = Game.Server;
        var keys = Platform.Keys;
        return form => server.SendUpload(form, keys);
    }

    private void Uploaded(WebReply reply, UploadOutcome outcome)
    {
        if (outcome == UploadOutcome.Acknowledged)
        {
            Debug.Write("SAVE Сервер ответил: " + Log.Clip(reply.Text));
            return;
        }
        Debug.Write(ServerLink.FailureLine + reply.Error);
        errorpan.Show();
        Debug.Write("EROOOOR");
        progressbar.Hide();
    }

    /// <summary>The last word before the window closes: the latest save could not be kept and will be lost.</summary>
    public void QuitNotKept()
    {
        quittxt.Text = Say.Pick("quitNotKept");
        quitpan.Show();
    }

    /// <summary>The quit panel's Ok: the window may close.</summary>
    public void CloseQuitNotice() => quitpan.Hide();

    /// <summary>The error panel's button: starts the game again when the network is back, else says it is not.</summary>
    public void Reconnect()
    {
        if (Platform.Device.Reachable())
        {
            Scene!.RequestReload();
            return;
        }
        progressbar.Hide();
        ButtonsAudio.buttonsAudio.SoundError();
        MainMenu.mainMenu.Notify(Say.Pick("noInternet"));
    }
}
