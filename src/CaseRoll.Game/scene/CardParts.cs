using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>What a shop or inventory card template shows: its tier background, the item, name, price, StatTrack mark.</summary>
internal static class CardParts
{
    /// <summary>The card picture both lists show their cards with (the shop's upright, the inventory's on its side).</summary>
    public static Node Card(SceneParts b, string name, float w, float h, bool horizontal, Label? sellFormat = null)
    {
        var card = new Node(name) { Size = new(w, h) };
        var view = card.Add(new CardView());
        (view.itemImage, view.itemImagesec, view.weapNametxt, view.itemPrice, view.itemStat) =
            horizontal ? Horizontal(b, card, w, h) : Vertical(b, card, w, h);
        if (sellFormat != null)
        {
            // The owned item's second price line: what it sells for, smaller, under the catalogue price.
            var x = SidePicture(h) + 16;
            view.itemSell = Ui.Text(card, "itemSell", x, h - 26, w - x - 8, 20, "", 13, Theme.Muted);
            view.itemSell.Wrap = false;
            view.sellFormat = sellFormat;
            view.tick = Tick(b, card, w, h);
        }
        card.Add(new Button()).Clicked.Add(view, v => v.Tap());
        return card;
    }

    /// <summary>The width of a card's picture when it lies on its side (4:3 at the card's height).</summary>
    private static float SidePicture(float h) => (h - 12) / 0.75f;

    /// <summary>What a card chosen in the select mode wears: an accent ring round it and a tick in its corner.</summary>
    private static Node Tick(SceneParts b, Node card, float w, float h)
    {
        var tick = Ui.Box(card, "tick", 0, 0, w, h);
        tick.Add(new Image { Color = Theme.Accent.WithAlpha(0.12f), Corner = 10, BlocksPointer = false });
        tick.Add(new Outline { Color = Theme.Accent, Width = 3 });
        var badge = Ui.Box(tick, "tickBadge", 12, 12, 32, 32);
        badge.Add(new Image { Color = Theme.Accent, Corner = 16, BlocksPointer = false });
        Ui.Picture(badge, "tickMark", 6, 6, 20, 20, b.Ui("check")).Color = Theme.Ink;
        tick.Hide();
        return tick;
    }

    public static (Image Back, Image Item, Label Name, Label Price, Label Stat) Vertical(SceneParts b, Node card, float w, float h)
    {
        card.Add(new Image { Color = Theme.Panel2, Corner = 10 });
        var back = Ui.Picture(card, "itemImage", 6, 6, w - 12, (w - 12) * 0.66f, null, keepAspect: false);
        var item = Ui.Picture(card, "itemImagesec", 12, 10, w - 24, (w - 12) * 0.66f - 8, null);
        var stat = Ui.Text(card, "itemStat", 12, 8, w - 24, 20, "", 14, Theme.Accent, bold: true);
        var nameTop = 8 + (w - 12) * 0.66f;
        var name = Ui.Text(card, "weapNametxt", 8, nameTop, w - 16, h - nameTop - 30, "", 15, Theme.Text, TextAlign.Center);
        Ui.Picture(card, "Coin", 10, h - 28, 20, 20, b.Ui("coin"));
        var price = Ui.Text(card, "itemPrice", 34, h - 32, w - 44, 28, "0", 18, Theme.Gold, bold: true);
        price.Wrap = false;
        return (back, item, name, price, stat);
    }

    /// <summary>The inventory's card: the picture on the left; StatTrack, name, price and the sale line beside it.</summary>
    public static (Image Back, Image Item, Label Name, Label Price, Label Stat) Horizontal(SceneParts b, Node card, float w, float h)
    {
        card.Add(new Image { Color = Theme.Panel2, Corner = 10 });
        var pw = SidePicture(h);
        var back = Ui.Picture(card, "itemImage", 6, 6, pw, h - 12, null, keepAspect: false);
        var item = Ui.Picture(card, "itemImagesec", 10, 10, pw - 8, h - 20, null);
        var x = pw + 16;
        var stat = Ui.Text(card, "itemStat", x, 6, w - x - 8, 18, "", 13, Theme.Accent, bold: true);
        var name = Ui.Text(card, "weapNametxt", x, 22, w - x - 8, h - 74, "", 16, Theme.Text);
        Ui.Picture(card, "Coin", x, h - 49, 20, 20, b.Ui("coin"));
        var price = Ui.Text(card, "itemPrice", x + 26, h - 53, w - x - 34, 28, "0", 18, Theme.Gold, bold: true);
        price.Wrap = false;
        return (back, item, name, price, stat);
    }

    /// <summary>The template of the blocker an opened card lays over its panel (its copies are "blockimage(Clone)").</summary>
    public static Node Blocker()
    {
        var block = new Node("blockimage") { Fill = Inset.None };
        block.Add(new Image { Color = new Rgba(0, 0, 0, 0.45f) });
        return block;
    }

    /// <summary>A panel that opens over a tab's panel (a card's sell or buy panel, the contract result), placed by its centre.</summary>
    public static Node Modal(Node parent, string name, float w, float h)
    {
        var panel = parent.Add(new Node(name)).Centered(w, h);
        panel.Add(new Image { Color = Theme.Panel, Corner = 18 });
        panel.Add(new Outline { Color = Theme.Panel3, Width = 2 });
        return panel;
    }

    /// <summary>
    /// The item shown large: the rarity background, the rarity smoke above and below the middle, the picture on top.
    /// </summary>
    public static (Image Back, Image Down, Image Up, Image Item) Stage(Node parent, float x, float y, float w, float h)
    {
        var stage = Ui.Box(parent, "Stage", x, y, w, h);
        stage.ClipChildren = true;
        var back = Ui.Picture(stage, "Back", 0, 0, w, h, null, keepAspect: false);
        // Each smoke is strongest at one edge: the two meet in the middle, behind the item, and fade out above and below.
        var up = Ui.Picture(stage, "upsmoke", 0, 0, w, h / 2, null, keepAspect: false);
        var down = Ui.Picture(stage, "downsmoke", 0, h / 2, w, h / 2, null, keepAspect: false);
        var item = Ui.Picture(stage, "itemim2", 16, 10, w - 32, h - 20, null);
        return (back, down, up, item);
    }

    /// <summary>A coin and an amount on a rounded tag, the amount centred.</summary>
    public static (Label Amount, Node Coin) PriceTag(SceneParts b, Node parent, string name, float x, float y, float w, float h)
    {
        var tag = Ui.Box(parent, name, x, y, w, h);
        tag.Add(new Image { Color = Theme.Panel2, Corner = h / 2, BlocksPointer = false });
        var amount = tag.Add(new Label { Size = h * 0.56f, Color = Theme.Gold, Bold = true, Wrap = false });
        var coin = Ui.Picture(parent, name + "Coin", x + h * 0.2f, y + h * 0.18f, h * 0.64f, h * 0.64f, b.Ui("coin")).Node;
        return (amount, coin);
    }

    /// <summary>The rarity filter: a caption label, the drop-down, and its hidden show-all entry label.</summary>
    public static (Dropdown Drop, Label Caption, Label ShowAll) RarityFilter(Node parent, float x, float y, float w = 260)
    {
        var (drop, caption) = Ui.DropDown(parent, "RarityDropdown", x, y, w, 46, new[] { "Show All" }.Concat(Rarity.All.Select(t => t.Label)));
        // A dark face like the search field's; the caption takes each rarity's colour (black for all), so it sits
        // in a light well that keeps every one of them readable.
        drop.Node.Require<Image>().Color = Theme.Ink;
        drop.Node.Add(new Outline { Color = Theme.Panel3, Width = 2 });
        var well = new Node("Well") { Fill = new Inset(6, 6, 38, 6) };
        well.SetParent(drop.Node, index: 0);
        well.Add(new Image { Color = Rgba.Hex("#eef0f5"), Corner = 6, BlocksPointer = false });
        drop.Node.Child("Arrow")!.Require<Label>().Color = Theme.Text;
        caption.Color = Rgba.Black;
        caption.Bold = true;
        caption.Node.Add(new Outline { Color = new Rgba(0, 0, 0, 0.35f), Width = 1 });
        var showAll = Ui.Text(drop.Node, "showall", 0, 0, 1, 1, "Show All", 1);
        showAll.Node.Hide();
        drop.Opening.Add(() => drop.Options[0] = showAll.Text);
        drop.Value = 0;
        return (drop, caption, showAll);
    }

    /// <summary>
    /// A list's sort drop-down: one entry per text key, in the player's language (each entry's text is a hidden
    /// label the language tables write, copied in as the list opens); the caption names the order chosen.
    /// </summary>
    public static Dropdown SortMenu(SceneParts b, Node parent, string name, float x, float y, float w, IReadOnlyList<string> keys)
    {
        var entries = keys.Select(k => b.Extra(Ui.Text(parent, name + " " + k, 0, 0, 1, 1, "", 1), k)).ToList();
        foreach (var entry in entries) entry.Node.Hide();
        var (drop, caption) = Ui.DropDown(parent, name, x, y, w, 46, entries.Select(e => e.Text));
        drop.Node.Require<Image>().Color = Theme.Ink;
        drop.Node.Add(new Outline { Color = Theme.Panel3, Width = 2 });
        caption.Size = 18;
        caption.Text = entries[0].Text;
        drop.Opening.Add(() =>
        {
            for (var i = 0; i < entries.Count; i++) drop.Options[i] = entries[i].Text;
        });
        drop.Node.Add(new ChoiceCaption { drop = drop, caption = caption, entries = entries });
        return drop;
    }

    /// <summary>Calls one of the seven view handlers for the drop-down entry picked (0 all, 1 simple … 6 red).</summary>
    public static void BindViews<T>(Dropdown drop, T controller, Action<T> all, params Action<T>[] tiers) where T : class =>
        drop.Changed.Add(controller, (c, index) =>
        {
            if (index == 0) all(c);
            else tiers[index - 1](c);
        });
}

/// <summary>Keeps a drop-down's caption in the language of its entries' labels (a language chosen later rewrites them).</summary>
internal sealed class ChoiceCaption : Behaviour
{
    public Dropdown drop = null!;
    public Label caption = null!;
    public List<Label> entries = null!;

    protected override void OnFrame()
    {
        var text = entries[Math.Clamp(drop.Value, 0, entries.Count - 1)].Text;
        if (!ReferenceEquals(caption.Text, text)) caption.Text = text;
    }
}
