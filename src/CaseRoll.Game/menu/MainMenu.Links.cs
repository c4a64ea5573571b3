namespace CaseRoll.Game;

public sealed partial class MainMenu
{
    /// <summary>Opens the game-services leaderboard; without a connection or sign-in, says so.</summary>
    public void LeaderBut()
    {
        Platform.Services.PlayerName = PlayerName;
        Platform.Services.ShowLeaderboard();
        if (Platform.Device.Reachable() && Platform.Services.SignedIn) return;
        ButtonsAudio.buttonsAudio.SoundError();
        Notify(Say.Pick("noInternet"));
    }
}
