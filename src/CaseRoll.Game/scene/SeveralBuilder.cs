/*
 * Builds the two views used when several cases are opened at once: the strips while they run and
 * the summary of the drops afterwards. Both make all ten bands or cards once and keep them, and
 * hand over a function (placeOf, layout) that arranges them for a given count later. They meet in
 * b.Case.several, which BuildStrips creates and SummaryBuilder.Build then writes its summary into,
 * so BuildStrips must run first.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Openings of several cases: the view of their strips over the preview (stacked bands under one pointer line; ten
/// in two columns) and the summary of their drops.
/// </summary>
internal static class SeveralBuilder
{
    /// <summary>
    /// SummaryBuilder has its own Most with the same value. Raise them together, since each band's
    /// drop needs a card.
    /// </summary>
    private const int Most = 10;
    /// <summary>
    /// The bands share the 584 between Top and Bottom; the title above them ends at 54.
    /// </summary>
    private const float Top = 64, Bottom = 648, ViewW = 1160;

    /// <summary>The scale of the single strip each count draws its strips at, and how many columns they take.</summary>
    private static (float Scale, int Columns) Fit(int count) => count switch
    {
        <= 2 => (1f, 1),
        3 => (0.8f, 1),
        <= 5 => (0.58f, 1),
        _ => (0.55f, 2),
    };

    public static void BuildStrips(SceneParts b, Node openView)
    {
        var cs = b.Case;
        var view = Ui.Panel(openView, "multistrips", 0, 0, ViewW, 656, Theme.Background, 0);
        var several = view.Add(new MultiOpening { cs = cs, view = view });
        cs.several = several;
        // The button sits on the view itself, so the whole area is the skip target. Shades of 1
        // and no inset keep the view from changing its look under the pointer.
        several.skipbttn = view.Add(new Button { HoverShade = 1, PressedShade = 1, PressInset = 0, Shortcuts = new[] { Key.Space } });
        several.skipbttn.Clicked.Add(cs, c => c.Skip());
        several.skipbttn.Enabled = false;
        several.title = Ui.Text(view, "multititle", 40, 14, ViewW - 80, 40, "", 26, Theme.Text, TextAlign.Center, bold: true);
        several.title.Wrap = false;

        // Bands are made at 0, 0 in full size; Place supplies the real position and scale once the
        // count is known.
        var bands = new StripBand[Most];
        for (var i = 0; i < Most; i++) bands[i] = Band(view, i);
        several.bands = bands;
        several.placeOf = Place;
        view.Hide();
    }

    /// <summary>Band <paramref name="i"/> of <paramref name="count"/>: stacked down the middle, ten in two columns of five.</summary>
    private static (Vec2 At, float Scale) Place(int count, int i)
    {
        var (scale, columns) = Fit(count);
        var size = StripBand.FullSize * scale;
        // Rounds up, so a last column may be short: 7 bands in 2 columns give (7 + 1) / 2 = 4
        // rows, four on the left and three on the right. The count must be at least 1, because
        // rows is a divisor below.
        var rows = (count + columns - 1) / columns;
        var gapX = 20f;
        // Gaps are 24 at most and shrink when the rows need the room. The inner Max avoids
        // dividing by zero for a single row. If the scaled bands were taller than the area
        // together, the gap would turn negative and they would overlap, so check the scales in Fit
        // when FullSize changes.
        var gapY = Math.Min(24f, (Bottom - Top - rows * size.Y) / Math.Max(1, rows - 1));
        var height = rows * size.Y + (rows - 1) * gapY;
        var width = columns * size.X + (columns - 1) * gapX;
        // Fills down the columns, not across: with 10 bands and 5 rows, band 7 lands in column 1,
        // row 2.
        var (column, row) = (i / rows, i % rows);
        return (new Vec2((ViewW - width) / 2 + column * (size.X + gapX), Top + (Bottom - Top - height) / 2 + row * (size.Y + gapY)), scale);
    }

    private static StripBand Band(Node view, int i)
    {
        var band = Ui.Box(view, "multiband" + (i + 1), 0, 0, StripBand.FullSize.X, StripBand.FullSize.Y);
        band.ClipChildren = true;
        band.Add(new Image { Color = Theme.Ink, Corner = 10, BlocksPointer = false });
        // Cells and fades go into the holder, while the glow and the pointer hang on the band
        // itself, so moving or hiding the holder leaves those two alone.
        var holder = Ui.Box(band, "Holder", 0, 0, StripBand.FullSize.X, StripBand.FullSize.Y);
        // The width of 10 is only a start; FitContent makes the row as wide as its cells.
        var cells = Ui.Box(holder, "multisp" + (i + 1), 0, 7, 10, CasesBuilder.CellH);
        cells.Add(new RowLayout { Spacing = CasesBuilder.CellGap, FitContent = true, CenterAcross = false });
        // The ends fade into the band, as the single strip's do.
        const int steps = 8;
        for (var s = 0; s < steps; s++)
        {
            // Opacity falls from 0.95 at the edge (s = 0) to about 0.34 at s = 4 and 0.04 at s =
            // 7. The cast matters: whole-number division would give 0 for each step and a solid
            // block instead of a fade.
            var a = 0.95f * MathF.Pow(1 - s / (float)steps, 1.5f);
            foreach (var (side, x) in new[] { ("Left", s * 14f), ("Right", StripBand.FullSize.X - (s + 1) * 14f) })
                Ui.Box(holder, "Fade" + side + s, x, 0, 14, StripBand.FullSize.Y).Add(new Image { Color = Theme.Ink.WithAlpha(a), BlocksPointer = false });
        }
        var glow = Ui.Box(band, "Glow", 0, 0, CasesBuilder.CellW, CasesBuilder.CellH);
        // Placed by its middle, so it can be centred on a cell. The fill is clear, which leaves
        // just the outline to see.
        glow.Pivot = Vec2.Half;
        glow.Add(new Image { Color = Rgba.Clear, Corner = 10, BlocksPointer = false });
        glow.Add(new Outline { Width = 3 });
        glow.Hide();
        var pointer = Ui.Box(band, "Pointer", 0, 0, 4, StripBand.FullSize.Y);
        pointer.Add(new Image { Color = Theme.Accent, Corner = 2, BlocksPointer = false });
        band.Hide();
        return new StripBand(band, holder, cells, pointer, glow);
    }
}

/// <summary>The summary of an opening of several cases, over everything but the notices.</summary>
internal static class SummaryBuilder
{
    /// <summary>
    /// Five cards with their gaps take 5 * 206 + 4 * 12 = 1078 of the card's 1160, so a sixth would
    /// not fit in a row.
    /// </summary>
    private const int Most = 10, PerRow = 5;
    private const float CardW = 206, CardH = 224, Gap = 12, Head = 60, Foot = 72, Margin = 16;

    /// <summary>The card's middle: the middle of the canvas under the top bar, where the notices show.</summary>
    private const float MiddleAt = 392;

    public static void Build(SceneParts b)
    {
        var cs = b.Case;
        var (shade, card) = StripBuilder.DropLayer(b.Canvas, "multishade", "multidrops", 1160, 620, shadeBlocks: true);
        var summary = card.Add(new MultiDrops { cs = cs, shade = shade });
        cs.several.summary = summary;
        summary.title = Ui.Text(card, "multidropstitle", 30, 10, 1100, 44, "", 28, Theme.Text, TextAlign.Center, bold: true);
        summary.title.Wrap = false;

        var cards = new DropCard[Most];
        for (var i = 0; i < Most; i++) cards[i] = Card(b, card, summary, i + 1);
        summary.cards = cards;

        var foot = Ui.Box(card, "multifoot", 0, 0, 1160, Foot);
        var totalCaption = b.Extra(Ui.Text(foot, "multitotalcaption", 30, 6, 200, 60, "", 22, Theme.Muted, TextAlign.Right, bold: true), "dropsTotal");
        totalCaption.Wrap = false;
        Ui.Picture(foot, "Coin", 242, 23, 26, 26, b.Ui("coin"));
        summary.total = Ui.Text(foot, "multitotal", 274, 6, 140, 60, "0", 28, Theme.Gold, TextAlign.Left, bold: true);

        var sell = Ui.Button(foot, "sellallbttn", 560, 0, 270, Foot, "", ButtonStyle.Plain, 18);
        // The caption is moved into the upper part of the button to leave the lower part for the
        // coin and the sum.
        sell.Caption.Node.At(10, 4, 250, 28);
        b.Extra(sell.Caption, "sellAll");
        Ui.Picture(sell.Node, "Coin", 84, 37, 26, 26, b.Ui("coin"));
        summary.sellallcost = Ui.Text(sell.Node, "sellallcost", 116, 31, 140, 38, "0", 26, Theme.Gold, bold: true);
        summary.sellallcost.Align = TextAlign.Left;
        sell.Button.Shortcuts = new[] { Key.S };
        b.Clicky(sell.Button).Clicked.Add(summary, s => s.SellAll());
        summary.sellall = sell.Button;
        var keep = Ui.Button(foot, "keepallbttn", 850, 0, 270, Foot, "", ButtonStyle.Accent, 26);
        b.Extra(keep.Caption, "keepAll");
        keep.Button.Shortcuts = new[] { Key.K };
        b.Clicky(keep.Button).Clicked.Add(summary, s => s.KeepAll());
        summary.keepall = keep.Button;

        summary.layout = count => Lay(card, foot, cards, count);
        card.Hide();
    }

    /// <summary>The card fits its drops: a row of up to five cards, ten in two rows, the foot under them.</summary>
    private static void Lay(Node card, Node foot, DropCard[] cards, int count)
    {
        // Even a count of 0 keeps the height of one row, 388; seven drops take two rows and 624.
        var rows = Math.Max(1, (count + PerRow - 1) / PerRow);
        var height = Head + rows * CardH + (rows - 1) * Gap + Margin + Foot + Margin;
        card.Size = new Vec2(1160, height);
        card.Position = new Vec2(0, MiddleAt - 360);
        for (var i = 0; i < count; i++)
        {
            var row = i / PerRow;
            // A short last row is centred on its own. Of 7 drops the second row holds 2, so left
            // is (1160 - 424) / 2 = 368, while the full row above starts at 41.
            var inRow = Math.Min(PerRow, count - row * PerRow);
            var left = (1160 - (inRow * CardW + (inRow - 1) * Gap)) / 2;
            var x = left + (i % PerRow) * (CardW + Gap);
            var y = Head + row * (CardH + Gap);
            // Half a card is added because the cards have their pivot in the middle. Cards past
            // the count are not touched, and a count above Most would run off the array.
            cards[i].Node.Position = new Vec2(x + CardW / 2, y + CardH / 2);
        }
        foot.Position = new Vec2(0, height - Margin - Foot);
    }

    /// <summary>
    /// The number n counts from 1 and is a parameter, so each card's button handlers keep their own
    /// value; capturing the caller's loop variable would give them all its last one.
    /// </summary>
    private static DropCard Card(SceneParts b, Node parent, MultiDrops summary, int n)
    {
        var node = Ui.Box(parent, "drop" + n, 0, 0, CardW, CardH);
        node.Pivot = Vec2.Half;
        node.Add(new Image { Color = Theme.Panel2, Corner = 14 });
        node.Add(new Outline { Width = 2 });
        var c = new DropCard
        {
            Node = node,
            Backgrounds = b.Case.sec,
            SoldIcon = b.Ui("coin"),
            KeptIcon = b.Ui("check"),
            ItemPicture = name => b.Sprite(name),
        };
        var face = Ui.Box(node, "Face", 6, 6, CardW - 12, 100);
        c.Back = face.Add(new Image { Corner = 10, BlocksPointer = false });
        c.Item = Ui.Picture(face, "Item", 8, 5, CardW - 28, 90, null);
        c.Name = Ui.Text(node, "Name", 8, 108, CardW - 16, 38, "", 15, Theme.Text, TextAlign.Center, bold: true);
        c.Tier = Ui.Text(node, "Tier", 8, 146, CardW - 16, 20, "", 16, Theme.Text, TextAlign.Center, bold: true);
        c.Tier.Wrap = false;
        Ui.Picture(node, "Coin", 64, 171, 20, 20, b.Ui("coin"));
        c.Price = Ui.Text(node, "Price", 88, 167, 100, 28, "0", 19, Theme.Gold, TextAlign.Left, bold: true);

        // The buttons start 2 above this box of no height, at 194, exactly where Done lies. The
        // two share that strip, which is why Done starts hidden.
        c.Buttons = Ui.Box(node, "Choice", 8, 196, CardW - 16, 0);
        var sell = Ui.Button(c.Buttons, "dropsell" + n, 0, -2, 92, 26, "", ButtonStyle.Plain, 15);
        b.Extra(sell.Caption, "dropSell");
        b.Clicky(sell.Button).Clicked.Add(summary, s => s.SellOne(n));
        var keep = Ui.Button(c.Buttons, "dropkeep" + n, CardW - 16 - 92, -2, 92, 26, "", ButtonStyle.Accent, 15);
        b.Extra(keep.Caption, "dropKeep");
        b.Clicky(keep.Button).Clicked.Add(summary, s => s.KeepOne(n));

        c.Done = Ui.Box(node, "Done", 8, 194, CardW - 16, 26);
        c.DoneIcon = Ui.Picture(c.Done, "DoneIcon", 54, 2, 22, 22, null);
        c.DoneText = Ui.Text(c.Done, "DoneText", 80, 0, 100, 26, "", 18, Theme.Gold, TextAlign.Left, bold: true);
        c.Done.Hide();
        return c;
    }
}
