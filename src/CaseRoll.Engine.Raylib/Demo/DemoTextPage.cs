/*
 * Builds one page of text samples under a root node and returns the page. Three paragraph panels
 * fill the top row; below them sit a word too long for its box and a rotated card. The boxes come
 * from DemoParts, and Paragraph adds the padded label for the top row.
 */
namespace CaseRoll.Engine.Raylib;

/// <summary>The showcase's second tab: wrapped Arabic and Japanese paragraphs, text shrunk to fit, turned text.</summary>
internal static class DemoTextPage
{
    public const string Arabic = "افتح الصناديق واجمع السكاكين النادرة، ثم بع ما لا تحتاجه واربح 250 قطعة نقدية كل يوم.";
    public const string Japanese = "ケースを開けて、レアなナイフを集めよう。いらないアイテムは売って、毎日コインを手に入れよう。";
    public const string Long = "Donaudampfschifffahrtsgesellschaftskapitän";
    public const string Mixed = "Русский, English, Türkçe – 中文, 한국어: one wrapped line after another.";

    public static Node Build(Node root)
    {
        var page = DemoParts.Box(root, "Text", 0, 64, 1280, 656);
        // The columns share 1280 units with gaps of 16: 16 + 400 + 16 = 432, 432 + 400 + 16 = 848,
        // and 848 + 416 ends at 1264.
        Paragraph(page, "Arabic", Arabic, 16, 16, 400, 300, TextAlign.Right);
        Paragraph(page, "Japanese", Japanese, 432, 16, 400, 300, TextAlign.Left);
        Paragraph(page, "Mixed", Mixed, 848, 16, 416, 300, TextAlign.Center);

        var small = DemoParts.Box(page, "Shrunk", 16, 332, 400, 90, DemoParts.Panel, 10);
        var inner = DemoParts.Box(small, "Label", 12, 8, 376, 74);
        inner.Add(new Label { Text = Long, Size = 40, Wrap = true, Shrink = true, Color = DemoParts.Ink });

        var card = DemoParts.Box(page, "Turned Card", 432, 332, 400, 300, DemoParts.Panel, 10);
        // The pivot is the node's middle and the position is the middle of the 400 by 300 card, so
        // the rotation leaves it centred.
        var turned = card.Add(new Node("Turned") { Anchor = Vec2.Zero, Pivot = Vec2.Half, Position = new(200, 150), Size = new(320, 60), Rotation = 20 });
        turned.Add(new Image { Color = DemoParts.PanelEdge, Corner = 12 });
        turned.Add(new Outline { Color = DemoParts.Accent, Width = 2 });
        // The label sits on its own child node, so its black outline is kept apart from the accent
        // outline of the panel behind it.
        var text = turned.Add(new Node("Label") { Fill = Inset.None });
        text.Add(new Label { Text = "Epic ★ 史诗 ★ 에픽", Size = 28, Bold = true, Color = DemoParts.Ink });
        text.Add(new Outline { Color = Rgba.Black, Width = 2 });
        return page;
    }

    private static void Paragraph(Node page, string name, string text, float x, float y, float w, float h, TextAlign align)
    {
        var panel = DemoParts.Box(page, name, x, y, w, h, DemoParts.Panel, 10);
        // Takes the margin off both sides: a 400 by 300 panel leaves 368 by 276 for the text.
        var label = DemoParts.Box(panel, "Label", 16, 12, w - 32, h - 24);
        label.Add(new Label { Text = text, Size = 26, Align = align, VAlign = TextVAlign.Top, Wrap = true, Shrink = true, Color = DemoParts.Ink });
    }
}
