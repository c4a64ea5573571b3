using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The notices, kept where callers find them; <see cref="Game.Notices"/> shows and places them.</summary>
public sealed partial class MainMenu
{
    public const double NoticeSeconds = 4.5;
    public const double VideoNoticeSeconds = 10;

    /// <summary>The size every notice is drawn at.</summary>
    public static readonly Vec2 NoticeSize = new(470, 56);

    /// <summary>Shows the general notice for 4.5 seconds (the caller has written <see cref="notetxt"/>).</summary>
    public void NoteApp() => notices.Flash(Note, NoticeSeconds);

    /// <summary>
    /// Shows the reward notice for 4.5 seconds with the coin-up cue. Another reward while one shows (the rank-ups of
    /// several cases opened at once) waits for it, so each is read in turn.
    /// </summary>
    public void NoteAppLvl()
    {
        if (Notelvl.Active && notetxt2.Text != rewardShown)
        {
            rewardsWaiting.Enqueue(notetxt2.Text);
            notetxt2.Text = rewardShown;
            return;
        }
        ShowReward();
    }

    private readonly Queue<string> rewardsWaiting = new();
    private string rewardShown = "";

    private void ShowReward()
    {
        rewardShown = notetxt2.Text;
        ButtonsAudio.buttonsAudio?.upcoin();
        notices.Flash(Notelvl, NoticeSeconds, NextReward);
    }

    private void NextReward()
    {
        if (Notelvl.Active || !rewardsWaiting.TryDequeue(out var next)) return;
        notetxt2.Text = next;
        ShowReward();
    }

    /// <summary>Shows the video-ready notice for 10 seconds.</summary>
    public void NoteVideo() => notices.Flash(noteVideo, VideoNoticeSeconds);

    public void PlaceNotice(Node panel) => notices.Place(panel);

    public List<Box> ReachableControls() => notices.ReachableControls();

    /// <summary>Puts a message into the general notice and shows it.</summary>
    public void Notify(string text)
    {
        notetxt.Text = text;
        NoteApp();
    }
}
