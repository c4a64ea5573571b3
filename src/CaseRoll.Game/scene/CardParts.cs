using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>What a shop or inventory card template shows: its tier background, the item, name, price, StatTrack mark.</summary>
internal static class CardParts
{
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

    public static (Image Back, Image Item, Label Name, Label Price, Label Stat) Horizontal(SceneParts b, Node card, float w, float h)
    {
        card.Add(new Image { Color = Theme.Panel2, Corner = 10 });
        var pw = (h - 12) / 0.75f;
        var back = Ui.Picture(card, "itemImage", 6, 6, pw, h - 12, null, keepAspect: false);
        var item = Ui.Picture(card, "itemImagesec", 10, 10, pw - 8, h - 20, null);
        var x = pw + 16;
        var stat = Ui.Text(card, "itemStat", x, 8, w - x - 8, 20, "", 14, Theme.Accent, bold: true);
        var name = Ui.Text(card, "weapNametxt", x, 28, w - x - 8, h - 66, "", 16, Theme.Text);
        Ui.Picture(card, "Coin", x, h - 34, 22, 22, b.Ui("coin"));
        var price = Ui.Text(card, "itemPrice", x + 28, h - 38, w - x - 36, 30, "0", 19, Theme.Gold, bold: true);
        price.Wrap = false;
        return (back, item, name, price, stat);
    }

    /// <summary>The rarity filter: a caption label, the drop-down, and its hidden show-all entry label.</summary>
    public static (Dropdown Drop, Label Caption, Label ShowAll) RarityFilter(Node parent, float x, float y)
    {
        var (drop, caption) = Ui.DropDown(parent, "RarityDropdown", x, y, 260, 46, new[] { "Show All" }.Concat(Rarity.All.Select(t => t.Label)));
        // The caption takes each rarity's colour (black for all): a light face keeps every one of them readable.
        drop.Node.Require<Image>().Color = Rgba.Hex("#eef0f5");
        drop.Node.Child("Arrow")!.Require<Label>().Color = Theme.Ink;
        caption.Color = Rgba.Black;
        caption.Bold = true;
        caption.Node.Add(new Outline { Color = new Rgba(0, 0, 0, 0.35f), Width = 1 });
        var showAll = Ui.Text(drop.Node, "showall", 0, 0, 1, 1, "Show All", 1);
        showAll.Node.Hide();
        drop.Opening.Add(() => drop.Options[0] = showAll.Text);
        drop.Value = 0;
        return (drop, caption, showAll);
    }

    /// <summary>Calls one of the seven view handlers for the drop-down entry picked (0 all, 1 simple … 6 red).</summary>
    public static void BindViews<T>(Dropdown drop, T controller, Action<T> all, params Action<T>[] tiers) where T : class =>
        drop.Changed.Add(controller, (c, index) =>
        {
            if (index == 0) all(c);
            else tiers[index - 1](c);
        });
}
