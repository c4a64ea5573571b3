/*
 * Builds nodes for the demo pages, each helper going through Box so that x and y count from the
 * parent's top-left corner.
 */
namespace CaseRoll.Engine.Raylib;

/// <summary>Small builders for the showcase: boxes, labels, buttons placed by their top-left corner.</summary>
internal static class DemoParts
{
    public static readonly Rgba Panel = Rgba.Hex("#1b2030");
    public static readonly Rgba PanelEdge = Rgba.Hex("#2f3850");
    public static readonly Rgba Accent = Rgba.Hex("#f0a830");
    public static readonly Rgba Ink = Rgba.Hex("#e8eaf0");
    public static readonly Rgba Dim = Rgba.Hex("#8a93a8");

    /// <summary>
    /// Without a colour the node gets no Image and only positions what is added to it.
    /// </summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h, Rgba? color = null, float corner = 0)
    {
        var n = parent.Add(new Node(name) { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(x, y), Size = new(w, h) });
        if (color is { } c) n.Add(new Image { Color = c, Corner = corner });
        return n;
    }

    /// <summary>
    /// Returns the Label rather than its node, so a caller can keep it and change Text later, as
    /// the click counter does.
    /// </summary>
    public static Label Text(Node parent, string name, string text, float x, float y, float w, float h, float size = 20,
        TextAlign align = TextAlign.Left, Rgba? color = null, bool bold = false)
    {
        var n = Box(parent, name, x, y, w, h);
        return n.Add(new Label { Text = text, Size = size, Align = align, Color = color ?? Ink, Bold = bold, Wrap = false, Shrink = true });
    }

    public static Button Button(Node parent, string name, string caption, float x, float y, float w, float h, Rgba color)
    {
        var n = Box(parent, name, x, y, w, h, color, 8);
        // The caption gets a child node of the button's size; the background Image stays on the
        // button's own node, where the probe's click handler looks it up.
        var label = Box(n, "Label", 0, 0, w, h);
        label.Add(new Label { Text = caption, Size = 20, Color = Ink, Bold = true, Wrap = false });
        return n.Add(new Button());
    }
}
