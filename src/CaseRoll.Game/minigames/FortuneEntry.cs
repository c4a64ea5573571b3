using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Whether the fortune wheel may be spun now: three hours by the server's clock since the last spin, and a video loaded.</summary>
public sealed class FortuneEntry : Feature<MainMenu>
{
    private static readonly TimeSpan FortuneWait = TimeSpan.FromHours(3);

    public FortuneEntry(MainMenu menu) : base(menu) { }

    /// <summary>A spin is offered, to be paid by the loaded video.</summary>
    public bool Offered { get; set; }

    /// <summary>When the wait found by the last check is over, by this device's clock (the entry then looks again).</summary>
    public DateTime? RecheckAt { get; set; }

    /// <summary>The availability has been looked at in this run (a new player's load does not look).</summary>
    public bool Checked { get; set; }

    /// <summary>The entry button: opens the wheel and looks again whether it is due.</summary>
    public void Open()
    {
        StartRoutine(Check);
        Owner.fortune.Show();
        Owner.blockimage.Show();
        FortuneWheel.fortuneWheel?.Offer();
    }

    public void Close()
    {
        Owner.fortune.Hide();
        Owner.blockimage.Hide();
    }

    public void StartCheck() => StartRoutine(Check);

    private static bool SpinTimePending => FortuneWheel.fortuneWheel is { spinTimePending: true };

    public async Task Check()
    {
        var menu = Owner;
        Checked = true;
        var stored = Store.ReadText(StoreKeys.FortuneTime);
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
            stored = Store.ReadText(StoreKeys.FortuneTime);
            var last = now;
            // A stored time that cannot be read counts as no spin at all.
            if (SpinTimePending || (stored.Length > 0 && Device.TryParseTime(stored, out last)))
            {
                var elapsed = now - last;
                Debug.Write($"{reply.Text} {stored} {elapsed}");
                if (elapsed < FortuneWait)
                {
                    menu.fortunebut.Hide();
                    menu.fortunebut2.Show();
                    var left = FortuneWait - elapsed;
                    // Each text must stay true of the time left: "less than N hours" only once fewer than N remain.
                    menu.fortunebut2txt.Text = Say.RussianOrSystem(left < TimeSpan.FromHours(1) ? "wheelNextChance1h"
                        : left < TimeSpan.FromHours(2) ? "wheelNextChance2h" : "wheelNextChance3h");
                    Offered = false;
                    RecheckAt = Platform.Device.Now + (left > FortuneWait ? FortuneWait : left);
                    return;
                }
            }
            else if (stored.Length > 0)
            {
                Debug.Write($"fortune: the last spin's time is unreadable: {stored}");
            }
        }
        RecheckAt = null;
        if (Store.ReadInt(StoreKeys.Precache) != 0)
        {
            menu.fortunebut.Show();
            menu.fortunebut2.Hide();
            Offered = true;
            // Written for the notice, not shown; a notice on screen keeps its own text.
            if (!menu.Note.ActiveInTree) menu.notetxt.Text = Say.RussianOrSystem("wheelAvailable");
        }
        else
        {
            menu.fortunebut.Hide();
            menu.fortunebut2.Show();
            menu.fortunebut2txt.Text = Say.RussianOrSystem("wheelWaitVideo");
            Offered = false;
        }
    }
}
