using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The memory game: a stake buys a deal of four face-down pairs and a countdown; the pairs found by the
/// end decide the payout.
/// </summary>
public sealed partial class CardController : GameBehaviour
{
    public const int gridRows = 2;
    public const int gridCols = 4;
    public const float offsetX = 3.3f;
    public const float offsetY = 4.7f;

    /// <summary>Canvas units in one step of the grid's offsets (the offsets are in board units).</summary>
    public const float BoardUnit = 77f;

    /// <summary>The stakes on offer and the countdown each gives, in seconds.</summary>
    public static readonly (int Stake, int Seconds)[] Stakes = { (100, 12), (500, 11), (1000, 10), (2500, 9), (5000, 8) };

    /// <summary>Where the template card sat at start; the grid is laid out from it.</summary>
    public Vec2 startPos;
    public Card originalCard = null!;
    public IReadOnlyList<Picture> images = Array.Empty<Picture>();

    /// <summary>The cards' container, the first child of the memory panel.</summary>
    public Node Content = null!;
    public Node winloseimg = null!, blockimage = null!, leftblock = null!, fakeim = null!;
    public List<Node> startbttn = new();

    public DateTime timerEnd;
    public float timer;
    public Label timetodie = null!, rewardtxt = null!, winlosetxt = null!, balance = null!, scoreLabel = null!;
    public Rgba timeGood = Theme.Good, timeShort = Theme.Danger;

    /// <summary>Where the stake of the running game shows while the stake buttons are away.</summary>
    public Label? stakeinplay;

    /// <summary>The result overlay's frame, tinted by the outcome.</summary>
    public Outline? resultFrame;

    /// <summary>The payout if the game ended now.</summary>
    public int reward;
    public int stavk;
    public bool timergo;

    private Card? _firstRevealed, _secondRevealed;
    private int _score;

    /// <summary>No third card turns while two are face up.</summary>
    public bool canReveal => _secondRevealed == null;

    public int score => _score;

    protected override void OnStart()
    {
        fakeim.Show();
        winloseimg.Hide();
        startPos = originalCard.Node.Position;
        WriteBalance();
    }

    private void WriteBalance() => balance.Text = "Balance: " + MainMenu.Num(Wallet.Coins);

    protected override void OnFrame()
    {
        if (timergo)
        {
            var remaining = timerEnd - Platform.Device.Now;
            if (_score >= 4)
            {
                winloseimg.Show();
                var seconds = Math.Max(0, remaining.Seconds);
                reward = AllPairsPayout(stavk, seconds);
                Debug.Write("time bonus " + seconds * (stavk / 100) * 10);
                ShowStakes(true);
                StartRoutine(winwin);
                timergo = false;
            }
            else if (remaining > TimeSpan.Zero)
            {
                var seconds = remaining.Seconds;
                timetodie.Text = "00:" + seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                timetodie.Color = seconds >= 4 ? timeGood : timeShort;
            }
            else
            {
                timetodie.Text = "00:00";
                ShowStakes(true);
                timergo = false;
                reward = TimeUpPayout(stavk, _score);
                StartRoutine(winwin);
            }
        }
        rewardtxt.Text = "Reward: " + MainMenu.Num(reward);
    }

    /// <summary>All four pairs in time: one and a half times the stake, and a tenth of it per hundred for each second left.</summary>
    public static int AllPairsPayout(int stake, int secondsLeft) => Round(stake * 1.5f) + secondsLeft * (stake / 100) * 10;

    /// <summary>The payout when time runs out with some pairs found (from half the stake to one and a quarter).</summary>
    public static int TimeUpPayout(int stake, int pairs) => pairs switch
    {
        <= 0 => stake / 2,
        1 => Round(stake * 0.75f),
        2 => stake,
        3 => Round(stake * 1.25f),
        _ => Round(stake * 1.5f),
    };

    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private void ShowStakes(bool shown)
    {
        foreach (var b in startbttn) b.Active = shown;
        if (stakeinplay == null) return;
        stakeinplay.Text = MainMenu.Num(stavk);
        stakeinplay.Node.Parent!.Active = !shown;
    }

    private async Task winwin()
    {
        winloseimg.Show();
        blockimage.Show();
        Wallet.Credit(reward);
        SaveLoad.saveload.Saving();
        MainMenu.mainMenu.StartVideoCheck();
        WriteBalance();
        var lost = reward < stavk;
        winlosetxt.Color = lost ? timeShort : timeGood;
        if (resultFrame != null) resultFrame.Color = winlosetxt.Color;
        if (lost)
        {
            winlosetxt.Text = "You lose " + MainMenu.Num(stavk - reward) + "!";
            ButtonsAudio.buttonsAudio.loserouletka();
        }
        else
        {
            winlosetxt.Text = "You won " + MainMenu.Num(reward) + "!";
            ButtonsAudio.buttonsAudio.winrouletka();
        }
        await Wait(3);
        winloseimg.Hide();
        blockimage.Hide();
        leftblock.Hide();
    }
}
