using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The inventory: filter bar, the list of owned items in pages of 16, page arrows.</summary>
internal static class InventoryBuilder
{
    public const float CardW = 272, CardH = 118;
    public const float SellW = 600, SellH = 576;

    /// <summary>The sort drop-down's entries, in the order of <see cref="SaveWeapon.Orders"/>.</summary>
    private static readonly string[] SortKeys = { "sortOldest", "sortNewest", "sortPriceHigh", "sortPriceLow", "sortTierHigh", "sortName" };

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var panel = menu.inventorypanel;
        panel.Add(new Image { Color = Theme.Background });

        var bar = Ui.Panel(panel, "InventoryFilters", 20, 10, 1120, 56, Theme.Panel, 10);
        labels.showonly1 = Ui.Text(bar, "showonly1", 12, 0, 82, 56, "", 18, Theme.Muted);
        var (drop, caption, showAll) = CardParts.RarityFilter(bar, 96, 5, 200);
        labels.dropdlabel1 = caption;
        labels.showall1 = showAll;
        labels.search1 = Ui.Text(bar, "search1", 544, 0, 90, 56, "", 18, Theme.Muted, TextAlign.Right);
        var search = b.Placeholder(Ui.Field(bar, "InventorySearch", 640, 6, 336, 44, "", 20), "searchPlaceholder");

        // Four rows of cards fill the view exactly, so a page of 16 needs no scrolling.
        var view = Ui.Box(panel, "InventoryView", 20, 76, 1120, 508);
        view.ClipChildren = true;
        view.Add(new Image { Color = Rgba.Clear });
        var cards = Ui.Box(view, "Content2", 0, 0, 1120, 10);
        var sellFormat = b.Extra(Ui.Text(panel, "sellsFor", 0, 0, 1, 1, "", 1), "sellsFor");
        sellFormat.Node.Hide();
        var template = CardParts.Card(b, "HolderItem", CardW, CardH, horizontal: true, sellFormat);
        var grid = cards.Add(new CardList { Template = template, Cell = new(CardW, CardH), Spacing = new(10, 8), Columns = 4, Padding = new Inset(0, 4, 0, 6) });
        view.Add(new ScrollView { Content = cards });
        var list = cards.Add(new SaveWeapon { IF = search, dropLabel = caption, Content = cards, cards = grid });
        grid.Source = () => list.Ordered;
        grid.Ticked = c => list.selection.IsChosen(c);
        list.itemHolderPrefab = template;
        search.Changed.Add(list, (l, _) => l.SearchWeap());
        CardParts.BindViews(drop, list, l => l.ViewAll(), l => l.ViewSimple(), l => l.ViewAqua(), l => l.ViewBlue(), l => l.ViewPurple(), l => l.ViewPink(), l => l.ViewRed());
        list.sortDrop = CardParts.SortMenu(b, bar, "invsort", 306, 5, 228, SortKeys);
        list.sortDrop.Changed.Add(list, (l, i) => l.SortBy(i));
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
        (list.views.Caption, list.views.Left, list.views.Right, list.views.Field, list.views.List) = (caption, pages.leftb, pages.rightb, search, grid);

        Foot(b, panel, list);
        Confirmation(b, list);

        // Where an opened card's sell panel is placed: the middle of the panel.
        var place = Ui.Box(panel, "Example1", 0, 0, SellW, SellH).Centered(SellW, SellH);
        list.sellPanel = SellPanel(b, panel, place);
    }

    /// <summary>
    /// The bar under the cards: what the inventory is worth and the Select button; in select mode, the count and
    /// total of the ticked items and the mode's controls.
    /// </summary>
    private static void Foot(SceneParts b, Node panel, SaveWeapon list)
    {
        var foot = Ui.Panel(panel, "InventoryBar", 20, 592, 1120, 56, Theme.Panel, 10);
        var worth = list.worthbar = Ui.Box(foot, "worthbar", 0, 0, 1120, 56);
        b.Extra(Ui.Text(worth, "invvalueCaption", 16, 0, 284, 56, "", 19, Theme.Muted, TextAlign.Right), "inventoryValue");
        Ui.Picture(worth, "invvalueCoin", 308, 15, 26, 26, b.Ui("coin"));
        list.invvalue = Ui.Text(worth, "invvalue", 342, 0, 300, 56, "0", 24, Theme.Gold, bold: true);
        list.invvalue.Wrap = false;
        Button(b, worth, "selectbutton", 936, 168, "selectMode", ButtonStyle.Plain).Clicked.Add(list, l => l.SelectMode());

        var select = list.selectbar = Ui.Box(foot, "selectbar", 0, 0, 1120, 56);
        list.selectcount = Ui.Text(select, "selectcount", 16, 0, 200, 56, "", 19, Theme.Text, TextAlign.Right, bold: true);
        list.selectcount.Wrap = false;
        Ui.Picture(select, "selecttotalCoin", 224, 15, 26, 26, b.Ui("coin"));
        list.selecttotal = Ui.Text(select, "selecttotal", 256, 0, 150, 56, "0", 22, Theme.Gold, bold: true);
        list.selecttotal.Wrap = false;
        Button(b, select, "selectall", 412, 226, "selectAllShown", ButtonStyle.Plain).Clicked.Add(list, l => l.SelectAllShown());
        Button(b, select, "selectclear", 646, 140, "selectClear", ButtonStyle.Plain).Clicked.Add(list, l => l.SelectClear());
        var sell = Button(b, select, "sellselected", 794, 206, "sellSelected", ButtonStyle.Accent);
        sell.Clicked.Add(list, l => l.SellSelected());
        list.sellselected = sell.Node;
        Button(b, select, "selectdone", 1008, 96, "selectDone", ButtonStyle.Plain).Closes().Clicked.Add(list, l => l.SelectDone());
        select.Hide();
    }

    private static Button Button(SceneParts b, Node bar, string name, float x, float w, string key, ButtonStyle style)
    {
        var (_, button, caption) = Ui.Button(bar, name, x, 6, w, 44, "", style, 18);
        b.Extra(caption, key);
        return b.Clicky(button);
    }

    /// <summary>The one question a bulk sale asks, with the count and the coins.</summary>
    private static void Confirmation(SceneParts b, SaveWeapon list)
    {
        var (layer, card) = OverlayBuilder.Dialog(b.Canvas, "sellselectedpan", 620, 280, shade: true);
        list.confirmpan = layer;
        list.confirmtxt = Ui.Text(card, "sellselectedtxt", 40, 36, 540, 120, "", 26, Theme.Text, TextAlign.Center, bold: true);
        var yes = Ui.Button(card, "sellselectedyes", 40, 186, 260, 60, "", ButtonStyle.Accent, 22);
        b.Extra(yes.Caption, "sellSelectedYes");
        b.Clicky(yes.Button).Clicked.Add(list, l => l.SellSelectedYes());
        var no = Ui.Button(card, "sellselectedno", 320, 186, 260, 60, "", ButtonStyle.Plain, 22);
        b.Extra(no.Caption, "sellSelectedNo");
        b.Clicky(no.Button.Closes()).Clicked.Add(list, l => l.SellSelectedNo());
        yes.Button.Shortcuts = new[] { Key.Enter };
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
        close.Button.Closes().Clicked.Add(sell, p => (p.Card as HolderItem)?.CancelBuy());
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
