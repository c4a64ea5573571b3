using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// One item card of a list (an owned item in the inventory, a catalogue entry in the shop). A card is a few
/// fields; it gets a picture on screen (a <see cref="CardView"/> from its list's pool) only while it is in view.
/// </summary>
public abstract class ItemCard
{
    public int itemID;
    /// <summary>The rarity string, also the card's rarity tag.</summary>
    public string type = "";
    public string weapName = "";
    public string SpriteName = "";
    public bool stattrack;
    /// <summary>The full price in decimal, as the card shows it.</summary>
    public string itemPrice = "0";
    /// <summary>The full price as a number (the sale, the sorts): set with <see cref="itemPrice"/>.</summary>
    internal int price;
    /// <summary>The StatTrack text ("StatTrack*" or empty).</summary>
    public string itemStat = "";
    /// <summary>The rarity background and the item picture.</summary>
    public Picture? itemImage, itemImagesec;

    /// <summary>The name lower-cased, as the searches compare it; worked out once per name, not per keystroke.</summary>
    public string LowerName
    {
        get
        {
            if (!ReferenceEquals(lowerOf, weapName)) (lowerOf, lower) = (weapName, weapName.ToLowerInvariant());
            return lower;
        }
    }

    private string? lowerOf;
    private string lower = "";
    private bool active = true;
    private CardList? list;
    internal CardView? view;

    /// <summary>Whether the list's view (page, rarity, search) shows the card.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value) return;
            active = value;
            list?.Changed();
        }
    }

    public void Show() => Active = true;
    public void Hide() => Active = false;

    /// <summary>The list the card is in (the inventory, a contract list, the shop), or none once destroyed.</summary>
    public CardList? List
    {
        get => list;
        set
        {
            if (list == value) return;
            list?.Leave(this);
            list = value;
            list?.Join(this);
        }
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the player can reach the card: in a shown list and shown by its view.</summary>
    public bool Shown => active && !IsDestroyed && list is { } l && l.Node.ActiveInTree;

    /// <summary>The card's picture on screen, while it is in view; null otherwise.</summary>
    public Node? Node
    {
        get
        {
            list?.Refresh();
            return view?.Node;
        }
    }

    /// <summary>Takes the card out of the game.</summary>
    public void Destroy()
    {
        List = null;
        IsDestroyed = true;
    }

    /// <summary>The tap on the card.</summary>
    public abstract void ViewBuy();
}

/// <summary>The one card component: what a card of either list looks like on screen, bound to the card it shows.</summary>
public sealed class CardView : Behaviour
{
    public Image itemImage = null!, itemImagesec = null!;
    public Label weapNametxt = null!, itemPrice = null!, itemStat = null!;
    /// <summary>The second, smaller price line of an owned item ("sells for 155"), and its text with "{0}" in the player's language.</summary>
    public Label? itemSell, sellFormat;
    /// <summary>The tick of a card chosen in the inventory's select mode.</summary>
    public Node? tick;

    private string? formatShown;

    /// <summary>The card shown, or null while this picture waits in its list's pool.</summary>
    public ItemCard? Card { get; private set; }

    /// <summary>Whether the language changed since the sale line was written.</summary>
    internal bool Stale => sellFormat != null && !ReferenceEquals(sellFormat.Text, formatShown);

    internal void Bind(ItemCard card, bool ticked = false)
    {
        if (Card != card && Card?.view == this) Card.view = null;
        Card = card;
        card.view = this;
        Node.Tag = card.type;
        weapNametxt.Text = card.weapName;
        itemPrice.Text = card.itemPrice;
        itemStat.Text = card.itemStat;
        itemImagesec.Picture = card.itemImagesec;
        if (card.itemImage != null) itemImage.Picture = card.itemImage;
        if (itemSell != null)
        {
            formatShown = sellFormat?.Text;
            itemSell.Text = formatShown?.Replace("{0}", MainMenu.Num(HolderItem.SalePrice(card))) ?? "";
        }
        if (tick != null) tick.Active = ticked;
        Node.Active = true;
    }

    internal void Unbind()
    {
        if (Card?.view == this) Card.view = null;
        Card = null;
        Node.Active = false;
    }

    public void Tap() => Card?.ViewBuy();
}

/// <summary>
/// A scrolling grid of cards that makes pictures only for the rows in view and reuses them: scrolling, a page
/// turn or a new view re-binds the same few pictures to other cards.
/// </summary>
public sealed class CardList : Behaviour
{
    /// <summary>The cards the list draws from, in display order (those whose <see cref="ItemCard.List"/> is this list).</summary>
    public Func<IReadOnlyList<ItemCard>> Source = () => Array.Empty<ItemCard>();
    /// <summary>A list whose order is the order the cards joined it (the contract), rather than the source's.</summary>
    public bool Ordered;
    public Node Template = null!;
    public Vec2 Cell = new(100, 100), Spacing = new(10, 10);
    public int Columns = 1;
    public Inset Padding = Inset.None;
    /// <summary>Whether a card wears the tick of the inventory's select mode.</summary>
    public Func<ItemCard, bool>? Ticked;

    private readonly List<ItemCard> members = new();
    private readonly List<ItemCard> shown = new();
    private readonly List<CardView> pool = new();
    private bool dirty = true, bindings = true;
    private float boundOffset = float.NaN, boundHeight = float.NaN;
    private ScrollView? scroll;

    /// <summary>The cards of an ordered list, in the order they joined.</summary>
    public IReadOnlyList<ItemCard> Members => members;

    /// <summary>The cards the list shows, in order (all of them, in view or not).</summary>
    public IReadOnlyList<ItemCard> ShownCards
    {
        get
        {
            Refresh();
            return shown;
        }
    }

    /// <summary>The pictures made so far (those in view and those waiting).</summary>
    public IReadOnlyList<CardView> Views => pool;

    internal void Changed() => dirty = true;

    /// <summary>Binds the pictures in view again (their texts follow the language, their ticks the selection).</summary>
    internal void Rebind() => bindings = true;

    /// <summary>Scrolls the list back to its first row.</summary>
    internal void ScrollToTop()
    {
        scroll ??= FindScroll();
        scroll?.ScrollToStart();
    }

    internal void Join(ItemCard card)
    {
        if (Ordered) members.Add(card);
        dirty = true;
    }

    internal void Leave(ItemCard card)
    {
        if (Ordered) members.Remove(card);
        if (card.view is { } v && pool.Contains(v)) v.Unbind();
        dirty = true;
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Works out which cards show and binds pictures to those in view.</summary>
    public void Refresh()
    {
        if (dirty)
        {
            dirty = false;
            shown.Clear();
            var source = Ordered ? members : Source();
            for (var i = 0; i < source.Count; i++)
            {
                var card = source[i];
                if (card.List == this && card.Active && !card.IsDestroyed) shown.Add(card);
            }
            var rows = (shown.Count + Columns - 1) / Columns;
            Node.Height = Padding.Top + Padding.Bottom + rows * Cell.Y + Math.Max(0, rows - 1) * Spacing.Y;
            bindings = true;
        }

        // A hidden list makes no pictures: they are made or re-bound when it is next shown.
        if (!Node.ActiveInTree) return;
        if (pool.Count > 0 && pool[0].Stale) bindings = true;
        scroll ??= FindScroll();
        var max = scroll?.MaxOffset.Y ?? 0;
        var offset = Math.Clamp(scroll?.Offset.Y ?? 0, 0, Math.Max(0, max));
        var height = scroll?.Node.Height ?? Node.Height;
        if (!bindings && offset == boundOffset && height == boundHeight) return;
        bindings = false;
        (boundOffset, boundHeight) = (offset, height);

        // One row above and below the window, so a scroll never shows a gap for the frame before the re-bind.
        var rowStep = Cell.Y + Spacing.Y;
        var firstRow = Math.Max(0, (int)MathF.Floor((offset - Padding.Top) / rowStep) - 1);
        var lastRow = (int)MathF.Ceiling((offset + height - Padding.Top) / rowStep) + 1;
        var from = Math.Min(shown.Count, firstRow * Columns);
        var to = Math.Min(shown.Count, lastRow * Columns);
        while (pool.Count < to - from)
        {
            var copy = Copier.Copy(Template, Node);
            copy.Active = false;
            pool.Add(copy.Require<CardView>());
        }

        var rowWidth = Columns * Cell.X + (Columns - 1) * Spacing.X;
        var inner = Node.Width - Padding.Left - Padding.Right;
        var left = Padding.Left + MathF.Max(0, (inner - rowWidth) / 2);
        for (var j = 0; j < pool.Count; j++)
        {
            var view = pool[j];
            if (from + j >= to)
            {
                if (view.Card != null || view.Node.Active) view.Unbind();
                continue;
            }
            var at = from + j;
            view.Bind(shown[at], Ticked?.Invoke(shown[at]) ?? false);
            view.Node.Size = Cell;
            var (row, col) = (at / Columns, at % Columns);
            Layout.PlaceTopLeft(view.Node, new Vec2(left + col * (Cell.X + Spacing.X), Padding.Top + row * rowStep));
        }
    }

    private ScrollView? FindScroll()
    {
        for (var n = Node.Parent; n != null; n = n.Parent)
            if (n.Get<ScrollView>() is { } s) return s;
        return null;
    }
}
