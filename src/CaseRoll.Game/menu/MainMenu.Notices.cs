namespace CaseRoll.Game;

public sealed partial class MainMenu
{
    public const double NoticeSeconds = 4.5;
    public const double VideoNoticeSeconds = 10;

    /// <summary>Shows the general notice for 4.5 seconds (the caller has written <see cref="notetxt"/>).</summary>
    public void NoteApp() => Flash(Note, NoticeSeconds);

    /// <summary>Shows the reward notice for 4.5 seconds with the coin-up cue.</summary>
    public void NoteAppLvl()
    {
        ButtonsAudio.buttonsAudio?.upcoin();
        Flash(Notelvl, NoticeSeconds);
    }

    /// <summary>Shows the video-ready notice for 10 seconds.</summary>
    public void NoteVideo() => Flash(noteVideo, VideoNoticeSeconds);

    /// <summary>A notice started while the panel shows keeps it up only until the earliest wait ends.</summary>
    private void Flash(Engine.Node panel, double seconds) => StartRoutine(async () =>
    {
        panel.Show();
        await Wait(seconds);
        panel.Hide();
    });

    /// <summary>Puts a message into the general notice and shows it.</summary>
    public void Notify(string text)
    {
        notetxt.Text = text;
        NoteApp();
    }
}
