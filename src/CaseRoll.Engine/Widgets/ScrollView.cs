namespace CaseRoll.Engine;

/// <summary>
/// A clipped window onto a larger content node; the wheel and dragging move the content.
/// The content's top-left corner is kept at the view's top-left minus the scroll offset.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>The node that scrolls (a child of the view).</summary>
    public Node? Content { get => content; set { if (content != value) { content = value; LayoutChanged(); } } }
    private Node? content;

    public bool Vertical { get => vertical; set { if (vertical != value) { vertical = value; LayoutChanged(); } } }
    private bool vertical = true;

    public bool Horizontal { get => horizontal; set { if (horizontal != value) { horizontal = value; LayoutChanged(); } } }
    private bool horizontal;

    /// <summary>How far the content has moved: 0 shows its start.</summary>
    public Vec2 Offset { get => offset; set { if (offset != value) { offset = value; LayoutChanged(); } } }
    private Vec2 offset;

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    public Vec2 MaxOffset
    {
        get
        {
            if (Content is null) return Vec2.Zero;
            var view = Node.Size;
            var content = Content.Size * Content.Scale;
            return new(Horizontal ? MathF.Max(0, content.X - view.X) : 0, Vertical ? MathF.Max(0, content.Y - view.Y) : 0);
        }
    }

    public void ScrollBy(Vec2 delta)
    {
        var max = MaxOffset;
        Offset = new(Math.Clamp(Offset.X + delta.X, 0, max.X), Math.Clamp(Offset.Y + delta.Y, 0, max.Y));
    }

    public void ScrollToStart() => Offset = Vec2.Zero;

    /// <summary>Places the content for the current offset; part of the layout pass.</summary>
    internal void Arrange()
    {
        if (Content is null) return;
        var max = MaxOffset;
        Offset = new(Math.Clamp(Offset.X, 0, max.X), Math.Clamp(Offset.Y, 0, max.Y));
        Content.Anchor = Vec2.Zero;
        Content.Pivot = Vec2.Zero;
        Content.Position = -Offset;
    }
}
