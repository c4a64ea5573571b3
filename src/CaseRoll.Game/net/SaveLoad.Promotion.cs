using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The cross-promotion: a sibling game's campaign, shown once to players with 50 opened cases.</summary>
public sealed partial class SaveLoad
{
    public Node rekl = null!;
    public Image reklimage = null!;
    public Node playnow = null!;

    /// <summary>Starts the campaign check (each time a case drop is sold or kept).</summary>
    public void StartReklgamecheck() => StartRoutine(Reklgamecheck);

    public async Task Reklgamecheck()
    {
        var reply = await Game.Server.Get(ServerLink.CampaignNumber);
        if (reply.Failed || Store.ReadInt(StoreKeys.CaseCount) < 50) return;
        if (!int.TryParse(reply.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return;
        Debug.Write(MainMenu.Num(number) + " + " + MainMenu.Num(Store.ReadInt(StoreKeys.Lastrekl)));
        if (number == 0 || number == Store.ReadInt(StoreKeys.Lastrekl)) return;
        Debug.Write("klek");
        StartRoutine(Reklurl);
        StartRoutine(() => Reklcor(number));
    }

    public async Task Reklurl()
    {
        var reply = await Game.Server.Get(ServerLink.CampaignLink);
        if (!reply.Failed) Store.WriteText(StoreKeys.Reklbutton, reply.Text);
    }

    /// <summary>Shows campaign <paramref name="reklbool"/> once its picture has arrived.</summary>
    public async Task Reklcor(int reklbool)
    {
        var reply = await Game.Server.GetPicture(ServerLink.CampaignPicture);
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            return;
        }
        if (!Picture.TryFromBytes("campaign" + reklbool, reply.Bytes, out var picture, out var reason))
        {
            Debug.Write($"campaign picture refused: {reason}");
            return;
        }
        reklimage.Picture = picture;
        MainMenu.mainMenu.blockimage.Show();
        playnow.Show();
        rekl.Show();
        Store.WriteInt(StoreKeys.Lastrekl, reklbool);
    }

    /// <summary>The promotion's play-now button: opens the campaign's link (only web links are opened).</summary>
    public void DownloadGameRekl()
    {
        Platform.Device.OpenLink(Store.ReadText(StoreKeys.Reklbutton));
        rekl.Hide();
        MainMenu.mainMenu.blockimage.Hide();
        Saving();
    }

    public void CloseRekl()
    {
        rekl.Hide();
        MainMenu.mainMenu.blockimage.Hide();
        Saving();
    }
}
