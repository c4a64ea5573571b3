using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Whether the fortune wheel may be spun now: three hours by the server's clock since the last spin, and a video loaded.</summary>
public sealed partial class MainMenu
{
    private static readonly TimeSpan FortuneWait = TimeSpan.FromHours(3);

    public Node fortune = null!, fortunebut = null!, fortunebut2 = null!;
    public Label fortunebut2txt = null!;

    /// <summary>When the wait found by the last check is over, by this device's clock (the entry then looks again).</summary>
    public DateTime? fortuneRecheckAt;

    /// <summary>The availability has been looked at in this run (a new player's load does not look).</summary>
    public bool fortuneChecked;

    /// <summary>The entry button: opens the wheel and looks again whether it is due.</summary>
    public void Fortune()
    {
        StartRoutine(CheckFortune);
        fortune.Show();
        blockimage.Show();
        FortuneWheel.fortuneWheel?.Offer();
    }

    /// <summary>The wheel's close button.</summary>
    public void FortuneOff()
    {
        fortune.Hide();
        blockimage.Hide();
    }

    public void StartCheckFortune() => StartRoutine(CheckFortune);

    private static bool SpinTimePending => FortuneWheel.fortuneWheel is { spinTimePending: true };

    public async Task CheckFortune()
    {
        fortuneChecked = true;
        var stored = Store.ReadText("FortuneTime");
        if (stored.Length > 0 || SpinTimePending)
        {
            var reply = await Game.Server.Get(ServerLink.Time);
            if (reply.Failed) return;
            if (!Device.TryParseTime(reply.Text, out var now))
            {
                Debug.Write($"fortune: the server's time is unreadable: {reply.Text}");
                return;
            }
            // The spin's own time request may have answered meanwhile; while it has not, the spin was just now.
            stored = Store.ReadText("FortuneTime");
            var last = now;
            // A stored time that cannot be read counts as no spin at all.
            if (SpinTimePending || (stored.Length > 0 && Device.TryParseTime(stored, out last)))
            {
                var elapsed = now - last;
                Debug.Write($"{reply.Text} {stored} {elapsed}");
                if (elapsed < FortuneWait)
                {
                    fortunebut.Hide();
                    fortunebut2.Show();
                    var left = FortuneWait - elapsed;
                    // Each text must stay true of the time left: "less than N hours" only once fewer than N remain.
                    fortunebut2txt.Text = Say.RussianOrSystem(left < TimeSpan.FromHours(1) ? "wheelNextChance1h"
                        : left < TimeSpan.FromHours(2) ? "wheelNextChance2h" : "wheelNextChance3h");
                    isfortune = false;
                    fortuneRecheckAt = Platform.Device.Now + (left > FortuneWait ? FortuneWait : left);
                    return;
                }
            }
            else if (stored.Length > 0)
            {
                Debug.Write($"fortune: the last spin's time is unreadable: {stored}");
            }
        }
        fortuneRecheckAt = null;
        if (Store.ReadInt("precache") != 0)
        {
            fortunebut.Show();
            fortunebut2.Hide();
            isfortune = true;
            // Written for the notice, not shown; a notice on screen keeps its own text.
            if (!Note.ActiveInTree) notetxt.Text = Say.RussianOrSystem("wheelAvailable");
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
