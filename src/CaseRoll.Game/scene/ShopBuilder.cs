/*
 * Builds the shop tab and connects its three controllers, which sit together on one small node:
 * Knifeshop for the list with its filter, sorting and search, ShopManager for the page arrows and
 * Shopmenu for the tab. The cards come from one template and a CardList that asks Knifeshop for
 * its current order. A single buy panel serves all cards, and its controls look up the open card
 * at the moment of the click. Panels are read from b.Menu while building, so they must be set
 * before Build runs.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The shop: filter bar, the grid of catalogue cards in a scroll view, page arrows.</summary>
internal static class ShopBuilder
{
    /// <summary>
    /// The width is tied to the grid: five columns of 196 with four gaps of 10 fill the 1020 of the
    /// scroll view exactly.
    /// </summary>
    public const float CardW = 196, CardH = 184;
    public const float BuyW = 620, BuyH = 530;

    /// <summary>The sort drop-down's entries, in the order of <see cref="Knifeshop.Orders"/>.</summary>
    private static readonly string[] SortKeys = { "sortCatalogue", "sortPriceHigh", "sortPriceLow", "sortTierHigh", "sortName" };

    /// <summary>The buy panel sits high in the shop, so the notice of a purchase at the foot of the screen leaves its controls free.</summary>
    private const float BuyLift = -53;

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var panel = menu.shop;
        panel.Add(new Image { Color = Theme.Background });

        var controllers = Ui.Box(panel, "ShopControllers", 0, 0, 1, 1);
        var knifeshop = controllers.Add(new Knifeshop());
        var pages = controllers.Add(new ShopManager());
        var tab = controllers.Add(new Shopmenu());

        // Filter bar.
        var bar = Ui.Panel(panel, "ShopFilters", 20, 10, 1120, 56, Theme.Panel, 10);
        labels.showonly2 = Ui.Text(bar, "showonly2", 12, 0, 82, 56, "", 18, Theme.Muted);
        var (drop, caption, showAll) = CardParts.RarityFilter(bar, 96, 5, 200);
        labels.dropdlabel2 = caption;
        labels.showall2 = showAll;
        knifeshop.labeltxt = caption;
        CardParts.BindViews(drop, knifeshop, k => k.ViewAll(), k => k.ViewSimple(), k => k.ViewAqua(), k => k.ViewBlue(), k => k.ViewPurple(), k => k.ViewPink(), k => k.ViewRed());
        knifeshop.sortDrop = CardParts.SortMenu(b, bar, "shopsort", 306, 5, 228, SortKeys);
        // The index is the entry's position in SortKeys, so SortBy depends on that order.
        knifeshop.sortDrop.Changed.Add(knifeshop, (k, i) => k.SortBy(i));
        labels.search2 = Ui.Text(bar, "search2", 544, 0, 90, 56, "", 18, Theme.Muted, TextAlign.Right);
        knifeshop.IF = b.Placeholder(Ui.Field(bar, "ShopSearch", 640, 6, 360, 44, "", 20), "searchPlaceholder");
        // The new text is dropped here because SearchWeap takes no argument; the field itself was
        // stored in IF just before.
        knifeshop.IF.Changed.Add(knifeshop, (k, _) => k.SearchWeap());

        // Cards.
        var view = Ui.Box(panel, "ShopView", 70, 76, 1020, 570);
        view.ClipChildren = true;
        view.Add(new Image { Color = Rgba.Clear });
        var cards = Ui.Box(view, "Content", 0, 0, 1020, 10);
        var template = CardParts.Card(b, "ItemHolder", CardW, CardH, horizontal: false);
        knifeshop.cards = cards.Add(new CardList { Template = template, Cell = new(CardW, CardH), Spacing = new(10, 10), Columns = 5, Padding = new Inset(0, 0, 0, 6) });
        // A function rather than a list, so the cards are drawn from the value Ordered has when
        // asked, not from the one it has now.
        knifeshop.cards.Source = () => knifeshop.Ordered;
        tab.pm = view.Add(new ScrollView { Content = cards });
        menu.Content = cards;
        knifeshop.Content = cards;
        // The shop works on copies, so setting a field such as bought on one of them leaves the
        // catalogue's entry as it was.
        knifeshop.knifelist = b.Content.Catalogue.Select(Copy).ToList();
        knifeshop.itemHolderPrefab = template;
        knifeshop.inventorypan = menu.inventorypanel;

        (tab.shop, tab.content1, tab.cont1, tab.casespan, tab.inventorypan) = (panel, view, cards, menu.casepan, menu.inventorypanel);
        b.ShopTab.Clicked.Add(tab, t => t.content1show());

        // The arrows fill the margins beside the view: 10 to 60 on the left and 1100 to 1150 on
        // the right, with the view from 70 to 1090.
        pages.leftb = Arrow(b, panel, "ShopLeft", 10, "arrow_left");
        pages.leftb.Require<Button>().Clicked.Add(pages, p => p.GoLeft());
        pages.rightb = Arrow(b, panel, "ShopRight", 1100, "arrow_right");
        pages.rightb.Require<Button>().Clicked.Add(pages, p => p.GoRight());
        (knifeshop.views.Caption, knifeshop.views.Left, knifeshop.views.Right, knifeshop.views.Field, knifeshop.views.List) =
            (caption, pages.leftb, pages.rightb, knifeshop.IF, knifeshop.cards);

        // Where an opened card's buy panel is placed: the middle of the panel.
        var place = Ui.Box(panel, "Example", 0, 0, BuyW, BuyH).Centered(BuyW, BuyH, 0, BuyLift);
        knifeshop.buyPanel = BuyPanel(b, panel, place);
    }

    /// <summary>
    /// Returns the node, not the button, so callers fetch the button to add their handler. Clicky
    /// is already applied here and need not be repeated.
    /// </summary>
    internal static Node Arrow(SceneParts b, Node panel, string name, float x, string icon)
    {
        var (node, button) = Ui.IconButton(panel, name, x, 300, 50, 90, b.Ui(icon), Theme.Panel2);
        b.Clicky(button);
        return node;
    }

    /// <summary>
    /// Copies field by field. A field added to Knifes must be added here too, or the shop's copies
    /// hold its default value.
    /// </summary>
    private static Knifes Copy(Knifes k) => new()
    {
        knifeID = k.knifeID, SpriteName = k.SpriteName, knifePrice = k.knifePrice, bought = k.bought,
        statrack = k.statrack, type = k.type, weapName = k.weapName,
    };

    /// <summary>The buy panel, hidden until a card opens it; its controls act for the card it is open for.</summary>
    private static CardPanel BuyPanel(SceneParts b, Node shop, Node place)
    {
        var panel = CardParts.Modal(shop, "Buy", BuyW, BuyH);
        var buy = panel.Add(new CardPanel { into = shop, place = place, blockImage = CardParts.Blocker() });
        buy.name = Ui.Text(panel, "weapNametxt2", 24, 12, BuyW - 48, 42, "", 26, Theme.Text, TextAlign.Center, bold: true);
        buy.stat = Ui.Text(panel, "itemStat2", 24, 52, BuyW - 48, 24, "", 17, Theme.Accent, TextAlign.Center, bold: true);
        (buy.back, buy.down, buy.up, buy.large) = CardParts.Stage(panel, 30, 80, BuyW - 60, 230);

        // The quantity with its minus and plus, and the total below.
        var box = Ui.Box(panel, "butbuy", 30, 322, BuyW - 60, 108);
        buy.quantityBox = box;
        // The controls are laid out around this middle, 280: minus 162 to 226, field 234 to 326,
        // plus 334 to 398, with gaps of 8.
        var mid = (BuyW - 60) / 2;
        var minus = Ui.Button(box, "Minus", mid - 118, 0, 64, 52, "-", ButtonStyle.Plain, 30);
        minus.Button.Clicked.Add(buy, p => Control(p)?.MinusWeap(false));
        var field = Ui.Field(box, "Quantity", mid - 46, 0, 92, 52, "", 26);
        buy.quantity = field;
        // Set before the Changed handler is added, so the starting "1" does not trigger it. Two
        // characters at most keep the quantity to 99 or less.
        field.Text = "1";
        field.Align = TextAlign.Center;
        field.MaxLength = 2;
        field.Accepts = Buybutton.IsDigit;
        field.Changed.Add(buy, (p, _) =>
        {
            // With no card open there is no control to update. DelNull goes first, so ShowCost
            // works with what it leaves behind.
            if (Control(p) is not { } c) return;
            c.DelNull();
            c.ShowCost();
        });
        var plus = Ui.Button(box, "Plus", mid + 54, 0, 64, 52, "+", ButtonStyle.Plain, 30);
        plus.Button.Clicked.Add(buy, p => Control(p)?.PlusWeap());
        (buy.cost, _) = CardParts.PriceTag(b, box, "cost", mid - 120, 60, 240, 48);

        var buyButton = Ui.Button(panel, "BuyButton", 30, BuyH - 82, 350, 62, "", ButtonStyle.Accent, 24);
        buy.first = buyButton.Caption;
        buyButton.Button.Clicked.Add(buy, p => Control(p)?.BuyKnife());
        var cancel = Ui.Button(panel, "CancelButton", 396, BuyH - 82, BuyW - 426, 62, "", ButtonStyle.Plain, 22);
        buy.second = cancel.Caption;
        // Cancel goes to the card itself, not to its control as buying does; when the panel has no
        // ItemHolder, the call is skipped.
        b.Clicky(cancel.Button.Closes()).Clicked.Add(buy, p => (p.Card as ItemHolder)?.CancelBuy());
        panel.Hide();
        return buy;
    }

    /// <summary>
    /// Gives null when no card is open or the card is not an ItemHolder, which is why callers use a
    /// null check. Looking it up on each call lets one panel serve whichever card is open.
    /// </summary>
    private static Buybutton? Control(CardPanel panel) => (panel.Card as ItemHolder)?.control;
}
