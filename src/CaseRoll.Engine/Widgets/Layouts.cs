namespace CaseRoll.Engine;

/// <summary>Places the shown children one after another, left to right (or top to bottom).</summary>
public sealed class RowLayout : Component
{
    public bool Downward { get => downward; set { if (downward != value) { downward = value; LayoutChanged(); } } }
    private bool downward;
    public float Spacing { get => spacing; set { if (spacing != value) { spacing = value; LayoutChanged(); } } }
    private float spacing = 8;
    public Inset Padding { get => padding; set { if (padding != value) { padding = value; LayoutChanged(); } } }
    private Inset padding = Inset.None;

    /// <summary>Centres the children across the row instead of aligning them to its start.</summary>
    public bool CenterAcross { get => centerAcross; set { if (centerAcross != value) { centerAcross = value; LayoutChanged(); } } }
    private bool centerAcross = true;

    /// <summary>Grows the node along the row to hold all children.</summary>
    public bool FitContent { get => fitContent; set { if (fitContent != value) { fitContent = value; LayoutChanged(); } } }
    private bool fitContent;

    internal void Arrange()
    {
        var node = Node;
        var along = Downward ? Padding.Top : Padding.Left;
        var children = node.ChildList;
        for (var k = 0; k < children.Count; k++)
        {
            var child = children[k];
            if (!child.Active) continue;
            var size = child.Size * child.Scale;
            float x, y;
            if (Downward)
            {
                x = CenterAcross ? (node.Width - size.X) / 2 : Padding.Left;
                y = along;
                along += size.Y + Spacing;
            }
            else
            {
                x = along;
                y = CenterAcross ? (node.Height - size.Y) / 2 : Padding.Top;
                along += size.X + Spacing;
            }
            Layout.PlaceTopLeft(child, new Vec2(x, y));
        }
        if (!FitContent) return;
        var end = along - (along > (Downward ? Padding.Top : Padding.Left) ? Spacing : 0) + (Downward ? Padding.Bottom : Padding.Right);
        node.Size = Downward ? node.Size with { Y = end } : node.Size with { X = end };
    }
}

/// <summary>Places the shown children in a grid of equal cells, row by row.</summary>
public sealed class GridLayout : Component
{
    public Vec2 Cell { get => cell; set { if (cell != value) { cell = value; LayoutChanged(); } } }
    private Vec2 cell = new(100, 100);
    public Vec2 Spacing { get => spacing; set { if (spacing != value) { spacing = value; LayoutChanged(); } } }
    private Vec2 spacing = new(8, 8);
    public Inset Padding { get => padding; set { if (padding != value) { padding = value; LayoutChanged(); } } }
    private Inset padding = Inset.None;

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get => columns; set { if (columns != value) { columns = value; LayoutChanged(); } } }
    private int columns;

    /// <summary>Centres each row's block of cells in the width.</summary>
    public bool CenterRows { get => centerRows; set { if (centerRows != value) { centerRows = value; LayoutChanged(); } } }
    private bool centerRows = true;

    /// <summary>Grows the node's height to hold all rows.</summary>
    public bool FitContent { get => fitContent; set { if (fitContent != value) { fitContent = value; LayoutChanged(); } } }
    private bool fitContent;

    internal void Arrange()
    {
        var node = Node;
        var inner = node.Width - Padding.Left - Padding.Right;
        var columns = Columns > 0 ? Columns : Math.Max(1, (int)((inner + Spacing.X) / (Cell.X + Spacing.X)));
        var rowWidth = columns * Cell.X + (columns - 1) * Spacing.X;
        var left = Padding.Left + (CenterRows ? MathF.Max(0, (inner - rowWidth) / 2) : 0);
        var i = 0;
        var children = node.ChildList;
        for (var k = 0; k < children.Count; k++)
        {
            var child = children[k];
            if (!child.Active) continue;
            var col = i % columns;
            var row = i / columns;
            child.Size = Cell;
            Layout.PlaceTopLeft(child, new Vec2(left + col * (Cell.X + Spacing.X), Padding.Top + row * (Cell.Y + Spacing.Y)));
            i++;
        }
        if (!FitContent) return;
        var rows = (i + columns - 1) / columns;
        node.Height = Padding.Top + Padding.Bottom + rows * Cell.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }
}

/// <summary>The layout pass: fills, rows and grids, scroll views. Runs before input, physics and drawing.</summary>
public static class Layout
{
    public static void Run(Node root)
    {
        Visit(root);
    }

    private static void Visit(Node node)
    {
        if (!node.Active) return;
        if (node.Fill is { } inset && node.Parent is { } parent)
        {
            node.Anchor = Vec2.Zero;
            node.Size = new(parent.Width - inset.Left - inset.Right, parent.Height - inset.Top - inset.Bottom);
            node.Position = new Vec2(inset.Left, inset.Top) + node.Pivot * node.Size;
        }
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case RowLayout row: row.Arrange(); break;
                case GridLayout grid: grid.Arrange(); break;
            }
        }
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
        // Scroll views place their content after it has been laid out.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ScrollView { Enabled: true } view) view.Arrange();
    }

    /// <summary>Puts a child's rectangle with its top-left corner at a point of the parent's rectangle.</summary>
    public static void PlaceTopLeft(Node child, Vec2 topLeft)
    {
        child.Anchor = Vec2.Zero;
        child.Position = topLeft + child.Pivot * child.Size * child.Scale;
    }
}
