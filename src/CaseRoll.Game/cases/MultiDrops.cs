using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>A drop of an opening of several cases, sold or kept.</summary>
public sealed record DecidedDrop(Drop Drop, DateTime StoppedAt, bool Kept);

/// <summary>
/// The summary of an opening of several cases: each drop with its picture, name, tier and sale price, and the total;
/// each drop is sold or kept on its own card, or the rest all at once. When the last one is decided the whole
/// decision is made together (<see cref="CaseScript.Decide"/>).
/// </summary>
public sealed class MultiDrops : GameBehaviour
{
    /// <summary>The summary grows in over this long, its cards one after another.</summary>
    public const double EnterSeconds = 0.25, CardDelay = 0.04;

    public CaseScript cs = null!;
    /// <summary>The shade behind the summary; the summary's card is this behaviour's node.</summary>
    public Node shade = null!;
    public Label title = null!;
    /// <summary>The sale price of all the drops, and of those not decided yet (on "Sell all").</summary>
    public Label total = null!, sellallcost = null!;
    public Button sellall = null!, keepall = null!;
    public DropCard[] cards = Array.Empty<DropCard>();
    /// <summary>Lays the card and its drop cards out for a number of drops.</summary>
    public Action<int> layout = _ => { };

    private readonly List<(Drop Drop, DateTime At)> drops = new();
    private bool?[] kept = Array.Empty<bool?>();
    private int caseNumber;
    private double since = -1;

    public bool Shown => Node.Active;

    /// <summary>Shows the drops of an opening, none decided yet.</summary>
    public void Open(int number, string heading, IReadOnlyList<(Drop Drop, DateTime At)> won)
    {
        caseNumber = number;
        drops.Clear();
        drops.AddRange(won.Take(cards.Length));
        kept = new bool?[drops.Count];
        title.Text = heading;
        layout(drops.Count);
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i].Node.Active = i < drops.Count;
            if (i < drops.Count) cards[i].Show(drops[i].Drop, Say);
        }
        total.Text = MainMenu.Num(drops.Sum(d => d.Drop.SalePrice));
        Refresh();
        shade.Show();
        Node.Show();
        since = 0;
        Enter();
        if (drops.Count == 0) Decided();
    }

    public void Close()
    {
        shade.Hide();
        Node.Hide();
        since = -1;
    }

    /// <summary>A card's own sell button (cards count from 1, as the player reads them).</summary>
    public void SellOne(int card) => Decide(card - 1, false);

    public void KeepOne(int card) => Decide(card - 1, true);

    /// <summary>Sells every drop not decided yet.</summary>
    public void SellAll() => DecideRest(false);

    /// <summary>Keeps every drop not decided yet.</summary>
    public void KeepAll() => DecideRest(true);

    private void DecideRest(bool keep)
    {
        if (!Shown) return;
        for (var i = 0; i < kept.Length; i++) kept[i] ??= keep;
        Decided();
    }

    private void Decide(int i, bool keep)
    {
        if (!Shown || i < 0 || i >= kept.Length || kept[i] != null) return;
        kept[i] = keep;
        Refresh();
        if (kept.All(k => k != null)) Decided();
    }

    /// <summary>The cards show what is decided; "Sell all" pays what is still open.</summary>
    private void Refresh()
    {
        var open = 0;
        for (var i = 0; i < drops.Count; i++)
        {
            cards[i].Decided(kept[i]);
            if (kept[i] is null) open += drops[i].Drop.SalePrice;
        }
        sellallcost.Text = MainMenu.Num(open);
    }

    private void Decided()
    {
        var decided = drops.Select((d, i) => new DecidedDrop(d.Drop, d.At, kept[i] ?? false)).ToList();
        Close();
        cs.Decide(caseNumber, decided);
    }

    protected override void OnFrame()
    {
        if (since < 0) return;
        since += DeltaTime;
        Enter();
    }

    private void Enter()
    {
        var e = Ease(since / EnterSeconds);
        Node.Scale = new Vec2(0.9f + 0.1f * e, 0.9f + 0.1f * e);
        for (var i = 0; i < drops.Count; i++)
        {
            var c = Ease((since - i * CardDelay) / EnterSeconds);
            cards[i].Node.Scale = new Vec2(0.7f + 0.3f * c, 0.7f + 0.3f * c);
        }
        if (since >= EnterSeconds + cards.Length * CardDelay) since = -1;
    }

    private static float Ease(double t)
    {
        var x = (float)Math.Clamp(t, 0, 1);
        return 1 - (1 - x) * (1 - x) * (1 - x);
    }
}

/// <summary>One drop on the summary: its tier's background, picture, name, tier and price, and its own two buttons.</summary>
public sealed class DropCard
{
    public Node Node = null!, Buttons = null!, Done = null!;
    public Image Back = null!, Item = null!, DoneIcon = null!;
    public Label Name = null!, Tier = null!, Price = null!, DoneText = null!;
    public IReadOnlyList<Picture?> Backgrounds = Array.Empty<Picture?>();
    public Picture? SoldIcon, KeptIcon;
    public Func<string, Picture?> ItemPicture = _ => null;

    public void Show(Drop drop, Messages say)
    {
        var tier = drop.Tier;
        Back.Color = Rgba.White;
        Back.Picture = tier is null ? null : Backgrounds[tier.Slot];
        Item.Picture = ItemPicture(drop.Entry.SpriteName);
        Name.Text = drop.Entry.weapName;
        Tier.Text = tier is null ? "" : say.Tier(tier);
        Tier.Color = TierHue.Of(tier);
        Price.Text = MainMenu.Num(drop.SalePrice);
        Node.Get<Outline>()!.Color = TierHue.Of(tier).WithAlpha(0.8f);
        DoneText.Text = "+" + Price.Text;
    }

    /// <summary>Undecided: the two buttons; sold: the coins it brings; kept: a check.</summary>
    public void Decided(bool? kept)
    {
        Buttons.Active = kept is null;
        Done.Active = kept is not null;
        if (kept is null) return;
        DoneIcon.Picture = kept.Value ? KeptIcon : SoldIcon;
        DoneIcon.Color = kept.Value ? Theme.Good : Rgba.White;
        // A check alone in the middle; the coin with what the sale brings beside it.
        DoneIcon.Node.Position = DoneIcon.Node.Position with { X = kept.Value ? (Done.Width - DoneIcon.Node.Width) / 2 : Done.Width / 2 - 40 };
        DoneText.Node.Position = DoneText.Node.Position with { X = Done.Width / 2 - 14 };
        DoneText.Node.Active = !kept.Value;
        Back.Color = Rgba.White.WithAlpha(kept.Value ? 1 : 0.45f);
    }
}
