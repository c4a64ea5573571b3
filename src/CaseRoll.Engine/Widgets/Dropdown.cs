namespace CaseRoll.Engine;

/// <summary>
/// A drop-down list. Opening it puts two nodes at the top of the scene: "Blocker" (catches a press anywhere
/// else and closes the list) and "Dropdown List" (the entries). Destroying them closes it, whoever does it.
/// </summary>
public sealed class Dropdown : Component
{
    public const string ListName = "Dropdown List";
    public const string BlockerName = "Blocker";

    private Node? list;
    private Node? blocker;

    public List<string> Options { get; private set; } = new();

    /// <summary>The chosen entry.</summary>
    public int Value { get; set; }

    /// <summary>The label that shows the chosen entry (the caption).</summary>
    public Label? Caption { get; set; }

    /// <summary>Writes the chosen entry's text into the caption when an entry is picked.</summary>
    public bool CaptionFollowsChoice { get; set; } = true;

    /// <summary>Fired just before the list opens, so entries can be brought up to date.</summary>
    public Signal Opening { get; private set; } = new();

    /// <summary>An entry was picked, with its index.</summary>
    public Signal<int> Changed { get; private set; } = new();

    public float EntryHeight { get; set; } = 44;
    public float TextSize { get; set; } = 22;
    public int MaxVisibleEntries { get; set; } = 8;
    public Rgba ListColor { get; set; } = Rgba.Hex("#272d3d");
    public Rgba EntryColor { get; set; } = Rgba.Hex("#30374a");
    public Rgba ChosenColor { get; set; } = Rgba.Hex("#3d4660");
    public Rgba TextColor { get; set; } = Rgba.Hex("#e8eaf0");

    public bool IsOpen => list is { IsDestroyed: false } && list.Scene != null;

    protected internal override void OnCopied()
    {
        Options = new List<string>(Options);
        list = null;
        blocker = null;
    }

    public void Open()
    {
        var scene = Scene ?? throw new InvalidOperationException("drop-down is not in a scene");
        if (IsOpen) return;
        Opening.Fire();
        var root = scene.Root;

        blocker = root.Add(new Node(BlockerName) { Fill = Inset.None });
        blocker.Add(new Image { Color = Rgba.Clear });
        blocker.Add(new Button { PressedShade = 1, HoverShade = 1, PressInset = 0 }).Clicked.Add(this, d => d.Close());

        var corners = Node.WorldCorners();
        var box = Box.Around(corners);
        var visible = Math.Min(Options.Count, MaxVisibleEntries);
        var height = visible * EntryHeight;
        var below = box.Bottom + height <= scene.CanvasSize.Y;
        list = root.Add(new Node(ListName)
        {
            Anchor = Vec2.Zero,
            Pivot = Vec2.Zero,
            Size = new(box.W, height),
            Position = new(box.X, below ? box.Bottom : box.Y - height),
            ClipChildren = true,
        });
        list.Add(new Image { Color = ListColor, Corner = 6 });
        var content = list.Add(new Node("Content") { Size = new(box.W, Options.Count * EntryHeight) });
        content.Add(new RowLayout { Downward = true, Spacing = 0, CenterAcross = false, FitContent = true });
        list.Add(new ScrollView { Content = content });
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var entry = content.Add(new Node($"Item {i}: {Options[i]}") { Size = new(box.W, EntryHeight) });
            entry.Add(new Image { Color = i == Value ? ChosenColor : EntryColor });
            entry.Add(new Button()).Clicked.Add(() => Pick(index));
            var text = entry.Add(new Node("Item Label") { Fill = new Inset(12, 0, 12, 0) });
            text.Add(new Label { Text = Options[i], Size = TextSize, Color = TextColor, Align = TextAlign.Left, Wrap = false });
        }
    }

    /// <summary>Closes the list by destroying its two nodes.</summary>
    public void Close()
    {
        list?.Destroy();
        blocker?.Destroy();
        list = blocker = null;
    }

    /// <summary>Chooses an entry as a click on it would.</summary>
    public void Pick(int index)
    {
        if (index < 0 || index >= Options.Count) return;
        Value = index;
        if (CaptionFollowsChoice && Caption != null) Caption.Text = Options[index];
        Changed.Fire(index);
        if (IsOpen) Close();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }
}
