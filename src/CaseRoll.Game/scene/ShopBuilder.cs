using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The shop: filter bar, the grid of catalogue cards in a scroll view, page arrows.</summary>
internal static class ShopBuilder
{
    public const float CardW = 196, CardH = 184;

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
        labels.showonly2 = Ui.Text(bar, "showonly2", 16, 0, 100, 56, "", 20, Theme.Muted);
        var (drop, caption, showAll) = CardParts.RarityFilter(bar, 120, 5);
        labels.dropdlabel2 = caption;
        labels.showall2 = showAll;
        knifeshop.labeltxt = caption;
        CardParts.BindViews(drop, knifeshop, k => k.ViewAll(), k => k.ViewSimple(), k => k.ViewAqua(), k => k.ViewBlue(), k => k.ViewPurple(), k => k.ViewPink(), k => k.ViewRed());
        labels.search2 = Ui.Text(bar, "search2", 420, 0, 110, 56, "", 20, Theme.Muted, TextAlign.Right);
        knifeshop.IF = Ui.Field(bar, "ShopSearch", 540, 6, 360, 44, b.Content.Texts.Extra("English", "searchPlaceholder"), 20);
        knifeshop.IF.Changed.Add(knifeshop, (k, _) => k.SearchWeap());

        // Cards.
        var view = Ui.Box(panel, "ShopView", 70, 76, 1020, 570);
        view.ClipChildren = true;
        view.Add(new Image { Color = Rgba.Clear });
        var cards = Ui.Box(view, "Content", 0, 0, 1020, 10);
        cards.Add(new GridLayout { Cell = new(CardW, CardH), Spacing = new(10, 10), Columns = 5, FitContent = true, Padding = new Inset(0, 0, 0, 6) });
        tab.pm = view.Add(new ScrollView { Content = cards });
        menu.Content = cards;
        knifeshop.Content = cards;
        knifeshop.knifelist = b.Content.Catalogue.Select(Copy).ToList();
        knifeshop.itemHolderPrefab = CardTemplate(b);
        knifeshop.inventorypan = menu.inventorypanel;

        (tab.shop, tab.content1, tab.cont1, tab.casespan, tab.inventorypan) = (panel, view, cards, menu.casepan, menu.inventorypanel);
        b.ShopTab.Clicked.Add(tab, t => t.content1show());

        pages.leftb = Arrow(b, panel, "ShopLeft", 10, "arrow_left");
        pages.leftb.Require<Button>().Clicked.Add(pages, p => p.GoLeft());
        pages.rightb = Arrow(b, panel, "ShopRight", 1100, "arrow_right");
        pages.rightb.Require<Button>().Clicked.Add(pages, p => p.GoRight());
    }

    internal static Node Arrow(SceneParts b, Node panel, string name, float x, string icon)
    {
        var (node, button) = Ui.IconButton(panel, name, x, 300, 50, 90, b.Ui(icon), Theme.Panel2);
        b.Clicky(button);
        return node;
    }

    private static Knifes Copy(Knifes k) => new()
    {
        knifeID = k.knifeID, SpriteName = k.SpriteName, knifePrice = k.knifePrice, bought = k.bought,
        statrack = k.statrack, type = k.type, weapName = k.weapName,
    };

    private static Node CardTemplate(SceneParts b)
    {
        var card = new Node("ItemHolder") { Size = new(CardW, CardH) };
        var holder = card.Add(new ItemHolder());
        (holder.itemImage, holder.itemImagesec, holder.weapNametxt, holder.itemPrice, holder.itemStat) = CardParts.Vertical(b, card, CardW, CardH);

        // The buy panel lives hidden inside the card until the card is opened.
        holder.buyt = Ui.Panel(card, "Buy", 0, 0, 560, 420, Theme.Panel);
        holder.buyt.Hide();
        holder.weapNametxt2 = Ui.Text(holder.buyt, "weapNametxt2", 20, 16, 520, 40, "", 24, Theme.Text, TextAlign.Center, bold: true);
        holder.buybutton = Ui.Box(holder.buyt, "butbuy", 20, 300, 520, 100);
        var control = holder.buybutton.Add(new Buybutton());
        control.IF = Ui.Field(holder.buybutton, "Quantity", 200, 0, 120, 48, "", 24);
        control.IF.Align = TextAlign.Center;
        control.cost = Ui.Text(holder.buybutton, "cost", 0, 56, 520, 40, "", 22, Theme.Gold, TextAlign.Center);
        return card;
    }
}
