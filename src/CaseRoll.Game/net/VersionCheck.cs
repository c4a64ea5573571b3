namespace CaseRoll.Game;

/// <summary>The version check: an installed version other than the server's current one puts up the update prompt.</summary>
public sealed class VersionCheck : Feature<MainMenu>
{
    public VersionCheck(MainMenu menu) : base(menu) { }

    /// <summary>Asks the server for the current version.</summary>
    public async Task Check()
    {
        var reply = await Game.Server.Post(ServerLink.Version);
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            return;
        }
        Debug.Write("Login5 Сервер ответил: " + Engine.Log.Clip(reply.Text));
        if (reply.Text != Platform.Device.Version)
        {
            Owner.policy.Hide();
            Owner.noverspan.Show();
        }
        else
        {
            Owner.noverspan.Hide();
        }
    }

    /// <summary>The update prompt's button: opens the download page of the desktop game (web links only).</summary>
    public void OpenDownloadPage() => Platform.Device.OpenLink(Game.Settings.DownloadPage);
}
