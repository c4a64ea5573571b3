using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Whether the fortune wheel may be spun now: three hours by the server's clock since the last spin, and a video loaded.</summary>
public sealed partial class MainMenu
{
    public Node fortune = null!, fortunebut = null!, fortunebut2 = null!;
    public Label fortunebut2txt = null!;

    public void StartCheckFortune() => StartRoutine(CheckFortune);

    public async Task CheckFortune()
    {
        if (Store.ReadText("FortuneTime").Length > 0)
        {
            var reply = await Game.Server.Get(ServerLink.Time);
            if (reply.Failed) return;
            if (!Device.TryParseTime(reply.Text, out var now) || !Device.TryParseTime(Store.ReadText("FortuneTime"), out var last))
            {
                Debug.Write($"fortune times unreadable: {reply.Text} / {Store.ReadText("FortuneTime")}");
                return;
            }
            var elapsed = now - last;
            Debug.Write($"{reply.Text} {Store.ReadText("FortuneTime")} {elapsed}");
            if (elapsed < TimeSpan.FromHours(3))
            {
                fortunebut.Hide();
                fortunebut2.Show();
                var left = TimeSpan.FromHours(3) - elapsed;
                fortunebut2txt.Text = Say.RussianOrSystem(left > TimeSpan.FromHours(2) ? "wheelNextChance3h" : left > TimeSpan.FromHours(1) ? "wheelNextChance2h" : "wheelNextChance1h");
                isfortune = false;
                return;
            }
        }
        if (Store.ReadInt("precache") != 0)
        {
            fortunebut.Show();
            fortunebut2.Hide();
            isfortune = true;
            notetxt.Text = Say.RussianOrSystem("wheelAvailable");
        }
        else
        {
            fortunebut.Hide();
            fortunebut2.Show();
            fortunebut2txt.Text = Say.RussianOrSystem("wheelWaitVideo");
            isfortune = false;
        }
    }
}
