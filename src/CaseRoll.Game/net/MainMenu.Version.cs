namespace CaseRoll.Game;

public sealed partial class MainMenu
{
    /// <summary>Asks the server for the current version; an installed version that differs shows the update prompt.</summary>
    public async Task GetVer()
    {
        var reply = await Game.Server.Post(ServerLink.Version);
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            return;
        }
        Debug.Write("Login5 Сервер ответил: " + reply.Text);
        if (reply.Text != Platform.Device.Version)
        {
            policy.Hide();
            noverspan.Show();
        }
        else
        {
            noverspan.Hide();
        }
    }

    /// <summary>The update prompt's button: opens the download page of the desktop game (web links only).</summary>
    public void updatever() => Platform.Device.OpenLink(Game.Settings.DownloadPage);
}
