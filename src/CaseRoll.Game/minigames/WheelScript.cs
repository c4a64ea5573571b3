using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The colour roulette: stakes on orange, black or green, a spinning wheel of thirteen sectors.</summary>
public sealed partial class WheelScript : GameBehaviour
{
    public static WheelScript? wheelScript;

    /// <summary>What the result texts wear before a spin and after a draw.</summary>
    public static readonly Rgba Neutral = Rgba.Bytes(180, 176, 47);
    public static readonly Rgba WinColor = Rgba.Bytes(0, 255, 0);
    public static readonly Rgba LoseColor = Rgba.Bytes(255, 0, 0);

    /// <summary>Degrees per second; falls by one every frame of a spin.</summary>
    public float speed;
    public bool isSpin;

    // The wheel, its counter-turning ring and the pointer over them.
    public Node roulette = null!, vnutobod = null!;
    public Image Pointerimg = null!;
    public Outline pointerout = null!;
    public Rgba orange = Rgba.Hex("#f28c1e"), black = Rgba.Hex("#1c1c22"), green = Rgba.Hex("#2fb34a");

    // The spin button with its highlight, what blocks it, and what blocks the menu during a spin.
    public Node spinbut = null!, spinblock = null!, leftblock = null!, contentblock = null!;
    public Outline spinout = null!;

    // The history strip and one mark template per colour.
    public Node rollhistory = null!, orangehistory = null!, blackhistory = null!, greenhistory = null!;

    public Node rewardbut = null!;
    public TextField betinput = null!;
    public Label orangebtntxt = null!, blackbtntxt = null!, greenbtntxt = null!;
    public Label winlose = null!, resulttext = null!, rewardtext = null!;

    /// <summary>The coins available on the panel: "Coins" minus the stakes placed since the last spin.</summary>
    public int balance;
    public Label balancetxt = null!;

    /// <summary>During settlement: the gross win before the tenth is taken, and all the stakes together.</summary>
    public int totalplus, totalminus;

    /// <summary>The cashback offered after the last spin.</summary>
    public int rewardcash;
    public bool isOrange, isBlack, isGreen;

    /// <summary>The cashback video was asked for.</summary>
    public bool rewvid;

    protected override void OnStart()
    {
        wheelScript = Publish(this, () => wheelScript = null);
        rewardbut.Hide();
        isOrange = isBlack = isGreen = false;
        speed = Game.Random.Next(250, 600);
        balance = Wallet.Coins;
        // The panel's first opening happens before this start, so its refresh is done here.
        ResetForTab(opening: true);
    }

    /// <summary>What a tab switch does to the panel: unspun stakes are dropped (and, opening it, the last result cleared).</summary>
    public void ResetForTab(bool opening)
    {
        balance = Wallet.Coins;
        WriteBalance();
        orangebtntxt.Text = blackbtntxt.Text = greenbtntxt.Text = "0";
        betinput.Text = "";
        if (!opening) return;
        winlose.Text = "";
        winlose.Color = resulttext.Color = Neutral;
        resulttext.Text = "0";
        spinblock.Show();
        spinout.Enabled = false;
    }

    private void WriteBalance() => balancetxt.Text = "Balance: " + MainMenu.Num(balance);

    /// <summary>The coins staked on the colours and not yet spun.</summary>
    public int Staked => (isOrange ? Parse(orangebtntxt.Text) : 0) + (isBlack ? Parse(blackbtntxt.Text) : 0) + (isGreen ? Parse(greenbtntxt.Text) : 0);

    /// <summary>"Coins" changed outside the panel (the cashback): the stakes placed stay out of the balance.</summary>
    public void CoinsChanged()
    {
        balance = Wallet.Coins - Staked;
        WriteBalance();
    }

    protected override void OnFrame()
    {
        if (!isSpin)
        {
            Readiness();
            return;
        }
        var turn = speed * DeltaTime;
        roulette.Rotation = Wrap(roulette.Rotation + turn);
        vnutobod.Rotation = Wrap(vnutobod.Rotation - turn);
        PointAt(Sector(Degrees(roulette.Rotation)));
        Stop();
    }

    /// <summary>The spin button comes free, highlighted, once a stake is placed, and is covered again when none is left.</summary>
    private void Readiness()
    {
        var any = isOrange || isBlack || isGreen;
        if (any && spinblock.Active && (orangebtntxt.Text != "0" || blackbtntxt.Text != "0" || greenbtntxt.Text != "0"))
        {
            spinblock.Hide();
            spinout.Enabled = true;
        }
        if (!any && !spinblock.Active)
        {
            spinblock.Show();
            spinout.Enabled = false;
        }
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
