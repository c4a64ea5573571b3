using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The account on the game server: registration and fetch of the save record at sign-in, the upload after
/// every save, and the connection error panel with its reconnect button.
/// </summary>
public sealed class DBManager : GameBehaviour
{
    public static DBManager dBManager = null!;

    public Node errorpan = null!;
    public Node progressbar = null!;

    // Uploads go one at a time so that an older record can never land after a newer one;
    // a save made while one is in flight replaces the record that waits.
    private bool uploading;
    private (string Id, string Record, string Coins)? waiting;

    protected override void OnWake() => dBManager = Publish(this, () => dBManager = null!);

    /// <summary>Starts the registration and the fetch of the save record side by side.</summary>
    public void Aut()
    {
        if (Store.ReadText("googleid").Length == 0) return;
        StartRoutine(RegisterUser);
        StartRoutine(GetUser);
    }

    public async Task RegisterUser()
    {
        var reply = await Game.Server.Post(ServerLink.Register, ("Id", Store.ReadText("googleid")), ("SaveFile", Store.ReadText("SaveData")));
        if (reply.Failed) Debug.Write(ServerLink.FailureLine + reply.Error);
        else Debug.Write("Rigester Сервер ответил: " + reply.Text);
    }

    public async Task GetUser()
    {
        var reply = await Game.Server.Post(ServerLink.Fetch, ("Id", Store.ReadText("googleid")), ("SaveFile", Store.ReadText("SaveData")));
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            return;
        }
        Debug.Write("Login1 Сервер ответил: " + reply.Text);
        Store.WriteText("SaveData", reply.Text);
        if (!SaveLoad.saveload.Loading()) return;
        var menu = MainMenu.mainMenu;
        RankManager.rankManager.autpan.Hide();
        menu.TimerGo();
        menu.dailypan.Show();
        menu.AdsInit();
        progressbar.Hide();
        errorpan.Hide();
    }

    /// <summary>Uploads the record just saved.</summary>
    public void BUTTONFOR()
    {
        waiting = (Store.ReadText("googleid"), Store.ReadText("SaveData"), MainMenu.Num(Store.ReadInt("Coins")));
        if (!uploading) StartRoutine(SetCoin);
    }

    /// <summary>Sends waiting records one after another until none waits.</summary>
    public async Task SetCoin()
    {
        uploading = true;
        try
        {
            while (waiting is { } next)
            {
                waiting = null;
                var reply = await Game.Server.Post(ServerLink.Upload, ("Id", next.Id), ("SaveFile", next.Record), ("LastSeen", Store.ReadText("LastSeen")), ("Coins", next.Coins));
                if (reply.Failed)
                {
                    Debug.Write(ServerLink.FailureLine + reply.Error);
                    errorpan.Show();
                    Debug.Write("EROOOOR");
                    progressbar.Hide();
                }
                else
                {
                    Debug.Write("SAVE Сервер ответил: " + reply.Text);
                }
            }
        }
        finally
        {
            uploading = false;
        }
    }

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
