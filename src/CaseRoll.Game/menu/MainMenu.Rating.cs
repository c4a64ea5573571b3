using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The rating prompt, the outside links, the leaderboard and the privacy policy.</summary>
public sealed partial class MainMenu
{
    /// <summary>A star of the rating prompt (1 to 5): lights it and those before it.</summary>
    public void Zvezda(int countzv)
    {
        if (countzv is >= 1 and <= 5)
        {
            var stars = zvconteiner.Children;
            for (var i = 0; i < 5 && i < stars.Count; i++)
                if (stars[i].Get<Image>() is { } star) star.Picture = i < countzv ? zvact : zvnonact;
        }
        zvocenitbtn.Show();
    }

    /// <summary>"Remind me later": no prompt again in this launch.</summary>
    public void PozheOcenka()
    {
        fivestar.Hide();
        blockimage.Hide();
        pozhe = true;
    }

    public void Like()
    {
        Platform.Device.OpenLink(Game.Settings.StorePage, allowStore: true);
        Store.WriteInt(StoreKeys.Like, 1);
        if (fivestar.Active)
        {
            fivestar.Hide();
            blockimage.Hide();
        }
        SaveLoad.saveload.Saving();
    }

    public void AnotherGames() => Platform.Device.OpenLink(Game.Settings.StorePage, allowStore: true);

    public void Facebook() => Platform.Device.OpenLink(Game.Settings.FacebookPage);

    public void Insta() => Platform.Device.OpenLink(Game.Settings.InstagramPage);

    /// <summary>A link with no page behind it.</summary>
    public void VK() { }

    public void PolicyOn()
    {
        policy.Show();
        blockimage.Show();
    }

    /// <summary>Accepts the privacy policy.</summary>
    public void PolicyOff()
    {
        Store.WriteInt(StoreKeys.Politika, 1);
        policy.Hide();
        if (!dailypan.Active) blockimage.Hide();
        SaveLoad.saveload.Saving();
    }

    /// <summary>Opens the server's leaderboard; without a connection, says so (the panel shows the last board seen).</summary>
    public void LeaderBut()
    {
        LeaderboardPanel.leaderboardPanel?.Open();
        if (Platform.Device.Reachable()) return;
        ButtonsAudio.buttonsAudio.SoundError();
        Notify(Say.Pick("noInternet"));
    }
}
