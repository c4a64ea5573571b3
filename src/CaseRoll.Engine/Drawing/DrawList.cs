namespace CaseRoll.Engine;

public enum DrawKind : byte { Quad, Text }

/// <summary>
/// One thing to draw, already placed on the canvas: a rectangle whose top-left corner is at
/// <see cref="Origin"/>, of <see cref="Size"/>, turned by <see cref="Rotation"/> degrees
/// (counter-clockwise) about that corner.
/// </summary>
public sealed class DrawItem
{
    public DrawKind Kind;
    public Vec2 Origin;
    public Vec2 Size;
    public float Rotation;
    public Rgba Color;
    /// <summary>Where the items are clipped (canvas units), or null.</summary>
    public Box? Clip;

    // Quads
    public Picture? Picture;
    public float Fill = 1;
    public FillFrom FillFrom;
    public float Corner;
    public Rgba? FadeTo;

    // Text
    public string Text = "";
    public float FontSize;
    public TextAlign Align;
    public TextVAlign VAlign;
    public bool Wrap;
    public bool Shrink;
    public bool Bold;
    /// <summary>Text field caret (UTF-16 index) or -1; selection from/to.</summary>
    public int Caret = -1;
    public int SelectFrom;
    public int SelectTo;
    public Rgba SelectionColor;
    public float PadLeft;
    public float PadRight;

    // Both
    public float OutlineWidth;
    public Rgba OutlineColor;
}

/// <summary>The frame's drawing, in back-to-front order.</summary>
public sealed class DrawList
{
    private readonly List<DrawItem> items = new();
    private int used;

    public int Count => used;

    public DrawItem this[int i] => items[i];

    public IEnumerable<DrawItem> Items
    {
        get { for (var i = 0; i < used; i++) yield return items[i]; }
    }

    internal void Reset() => used = 0;

    private readonly List<int> dropped = new();

    /// <summary>Marks an item to leave the frame (indices from the back to the front).</summary>
    internal void Drop(int index) => dropped.Add(index);

    /// <summary>Takes the marked items out, keeping the order of the rest; their objects are kept for later frames.</summary>
    internal void RemoveDropped()
    {
        if (dropped.Count == 0) return;
        // Marked from the back, so the list of marks runs from the highest index down.
        var next = dropped.Count - 1;
        var write = 0;
        for (var read = 0; read < used; read++)
        {
            if (next >= 0 && dropped[next] == read) { next--; continue; }
            if (write != read) (items[write], items[read]) = (items[read], items[write]);
            write++;
        }
        used = write;
        dropped.Clear();
    }

    internal DrawItem Next()
    {
        if (used == items.Count) items.Add(new DrawItem());
        var item = items[used++];
        item.Picture = null;
        item.Fill = 1;
        item.FillFrom = FillFrom.Left;
        item.Corner = 0;
        item.FadeTo = null;
        item.Text = "";
        item.Shrink = item.Bold = item.Wrap = false;
        item.SelectionColor = Rgba.Clear;
        item.Caret = -1;
        item.SelectFrom = item.SelectTo = 0;
        item.OutlineWidth = 0;
        item.PadLeft = item.PadRight = 0;
        item.Clip = null;
        return item;
    }
}
