using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The inventory: filter bar, the list of owned items in pages of 16, page arrows.</summary>
internal static class InventoryBuilder
{
    public const float CardW = 272, CardH = 128;
    public const float SellW = 600, SellH = 576;

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var panel = menu.inventorypanel;
        panel.Add(new Image { Color = Theme.Background });

        var bar = Ui.Panel(panel, "InventoryFilters", 20, 10, 1120, 56, Theme.Panel, 10);
        labels.showonly1 = Ui.Text(bar, "showonly1", 16, 0, 100, 56, "", 20, Theme.Muted);
        var (drop, caption, showAll) = CardParts.RarityFilter(bar, 120, 5);
        labels.dropdlabel1 = caption;
        labels.showall1 = showAll;
        labels.search1 = Ui.Text(bar, "search1", 420, 0, 110, 56, "", 20, Theme.Muted, TextAlign.Right);
        var search = b.Placeholder(Ui.Field(bar, "InventorySearch", 540, 6, 360, 44, "", 20), "searchPlaceholder");

        var view = Ui.Box(panel, "InventoryView", 20, 76, 1120, 574);
        view.ClipChildren = true;
        view.Add(new Image { Color = Rgba.Clear });
        var cards = Ui.Box(view, "Content2", 0, 0, 1120, 10);
        var template = CardTemplate(b);
        var grid = cards.Add(new CardList { Template = template, Cell = new(CardW, CardH), Spacing = new(10, 12), Columns = 4, Padding = new Inset(0, 4, 0, 6) });
        view.Add(new ScrollView { Content = cards });
        var list = cards.Add(new SaveWeapon { IF = search, dropLabel = caption, Content = cards, cards = grid });
        grid.Source = () => list.itemHolderList;
        list.itemHolderPrefab = template;
        search.Changed.Add(list, (l, _) => l.SearchWeap());
        CardParts.BindViews(drop, list, l => l.ViewAll(), l => l.ViewSimple(), l => l.ViewAqua(), l => l.ViewBlue(), l => l.ViewPurple(), l => l.ViewPink(), l => l.ViewRed());
        b.Save.content = cards;

        var empty = Ui.Text(view, "EmptyHint", 0, 200, 1120, 60, "", 22, Theme.Muted, TextAlign.Center);
        b.Extra(empty, "inventoryEmpty");
        empty.Node.Add(new EmptyHint { list = list });

        var pages = panel.Add(new InventoryManager());
        // The page arrows sit at the end of the filter bar, so the cards get the panel's whole width.
        pages.leftb = PageArrow(b, bar, "InventoryLeft", 990, "arrow_left");
        pages.leftb.Require<Button>().Clicked.Add(pages, p => p.GoLeft());
        pages.rightb = PageArrow(b, bar, "InventoryRight", 1056, "arrow_right");
        pages.rightb.Require<Button>().Clicked.Add(pages, p => p.GoRight());
        pages.leftb.Hide();
        pages.rightb.Hide();

        // Where an opened card's sell panel is placed: the middle of the panel.
        var place = Ui.Box(panel, "Example1", 0, 0, SellW, SellH).Centered(SellW, SellH);
        list.sellPanel = SellPanel(b, panel, place);
    }

    private static Node PageArrow(SceneParts b, Node bar, string name, float x, string icon)
    {
        var (node, button) = Ui.IconButton(bar, name, x, 5, 56, 46, b.Ui(icon), Theme.Panel3);
        b.Clicky(button);
        return node;
    }

    /// <summary>The picture of a card in view: the item on its rarity background beside its name and price.</summary>
    internal static Node CardTemplate(SceneParts b) => CardParts.Card(b, "HolderItem", CardW, CardH, horizontal: true);

    /// <summary>
    /// The sell panel, hidden until a card opens it. Its children 3, 4 and 6 (the Sell control, its label and
    /// the coin) are hidden for an item worth nothing, which can only be closed.
    /// </summary>
    private static CardPanel SellPanel(SceneParts b, Node inventory, Node place)
    {
        var panel = CardParts.Modal(inventory, "Sell", SellW, SellH);
        var sell = panel.Add(new CardPanel { into = inventory, place = place, blockImage = CardParts.Blocker() });
        (sell.back, sell.down, sell.up, sell.large) = CardParts.Stage(panel, 30, 92, SellW - 60, 300);
        sell.name = Ui.Text(panel, "weapNametxt2", 24, 18, SellW - 48, 44, "", 26, Theme.Text, TextAlign.Center, bold: true);
        sell.stat = Ui.Text(panel, "itemStat2", 24, 60, SellW - 48, 26, "", 17, Theme.Accent, TextAlign.Center, bold: true);

        var button = Ui.Box(panel, "SellButton", 30, SellH - 88, 330, 64);
        button.Add(new Image { Color = Theme.Accent, Corner = 10 });
        button.Add(new Button()).Clicked.Add(sell, p => (p.Card as HolderItem)?.SellWeap());
        sell.first = Ui.Text(panel, "TempText1", 38, SellH - 86, 314, 60, "", 24, Theme.Ink, TextAlign.Center, bold: true);
        sell.first.Wrap = false;
        (sell.cost, _) = CardParts.PriceTag(b, panel, "cost", SellW / 2 - 120, 406, 240, 56);

        var close = Ui.Button(panel, "CloseButton", 376, SellH - 88, SellW - 406, 64, "", ButtonStyle.Plain, 22);
        sell.second = close.Caption;
        close.Button.Clicked.Add(sell, p => (p.Card as HolderItem)?.CancelBuy());
        panel.Hide();
        return sell;
    }
}

/// <summary>Says the inventory is empty while it is.</summary>
internal sealed class EmptyHint : Behaviour
{
    public SaveWeapon list = null!;

    protected override void OnFrame()
    {
        var label = Node.Require<Label>();
        label.Color = list.itemHolderList.Count == 0 ? Theme.Muted : Rgba.Clear;
    }
}
