/*
 * Fills the right column of a demo page with widgets that react or move. Build lays out four
 * blocks from top to bottom, wiring handlers to the button and the text field as it goes. After
 * that the nested behaviours drive the motion: Spin rotates the picture's node and Pulse rewrites
 * the fill of the bars made by FillBar, both once per frame. The click count lives in a local
 * captured by the button's handler, so each Build call starts its own.
 */
namespace CaseRoll.Engine.Raylib;

/// <summary>The showcase's right column: a turning picture, a click probe, fill bars, a field, a drop-down, a scroll view.</summary>
internal static class DemoWidgets
{
    public static readonly Rgba ProbeOff = Rgba.Hex("#c03030");
    public static readonly Rgba ProbeOn = Rgba.Hex("#30c050");

    public static void Build(Node page, Picture picture)
    {
        // The blocks are stacked by hand with gaps of 16: the card ends at 232, the field spans
        // 248 to 300, the drop-down 316 to 368, and the view 384 to 624, the column's full height.
        // Changing one height means moving the blocks below it.
        var col = DemoParts.Box(page, "Widgets Column", 792, 16, 472, 624);

        var card = DemoParts.Box(col, "Picture Card", 0, 0, 472, 232, DemoParts.Panel, 12);
        var turning = card.Add(new Node("Picture")
        {
            Anchor = Vec2.Zero, Pivot = Vec2.Half, Position = new(116, 116), Size = new(180, 180), Rotation = 12,
        });
        turning.Add(new Image { Picture = picture, KeepAspect = true });
        turning.Add(new Spin());

        var probe = DemoParts.Button(card, "Probe", "Click me", 244, 16, 212, 56, ProbeOff);
        var clicks = DemoParts.Text(card, "Clicks", "Clicks: 0", 244, 78, 212, 30, 18, TextAlign.Center, DemoParts.Dim);
        var count = 0;
        probe.Clicked.Add(() =>
        {
            count++;
            // Relies on DemoParts.Button having put a coloured Image on the button's own node. Odd
            // counts show ProbeOn, even ones ProbeOff.
            probe.Node.Get<Image>()!.Color = count % 2 == 1 ? ProbeOn : ProbeOff;
            clicks.Text = $"Clicks: {count}";
            probe.Scene?.Platform.Log.Write($"Probe clicked {count}");
        });
        FillBar(card, "Fill Left", 244, 124, 212, 22, FillFrom.Left, 0.7f);
        FillBar(card, "Fill Bottom", 244, 156, 22, 60, FillFrom.Bottom, 0.45f);
        var fade = DemoParts.Box(card, "Fade", 278, 156, 178, 60);
        fade.Add(new Image { Color = DemoParts.Accent, FadeTo = Rgba.Hex("#803010"), Corner = 10 });
        fade.Add(new Outline { Color = DemoParts.Ink, Width = 2 });
        var outlined = DemoParts.Box(fade, "Outlined", 0, 0, 178, 60);
        outlined.Add(new Label { Text = "Legendary", Size = 24, Bold = true, Color = DemoParts.Ink });
        outlined.Add(new Outline { Color = Rgba.Black, Width = 2 });

        var field = DemoParts.Box(col, "Promo Field", 0, 248, 472, 52, Rgba.Hex("#0f121a"), 8);
        field.Add(new Outline { Color = DemoParts.PanelEdge, Width = 2 });
        var promo = field.Add(new TextField { Placeholder = "Type a promo code…", Size = 22, Color = DemoParts.Ink, Padding = 14 });
        promo.Changed.Add(text => promo.Scene?.Platform.Log.Write($"Promo Field: {text}"));

        var drop = DemoParts.Box(col, "Language Dropdown", 0, 316, 472, 52, DemoParts.PanelEdge, 8);
        // The caption is written by hand from entry 1, so the index here and the Value set below
        // must agree, and Demo.Languages needs at least two entries.
        var caption = DemoParts.Text(drop, "Caption", Demo.Languages[1].Name + "  ↓", 14, 0, 444, 52, 22);
        var dropdown = drop.Add(new Dropdown { Caption = caption, EntryHeight = 40, TextSize = 20, MaxVisibleEntries = 6 });
        dropdown.Options.AddRange(Demo.Languages.Select(l => l.Name));
        dropdown.Value = 1;

        var view = DemoParts.Box(col, "Scroll View", 0, 384, 472, 240, DemoParts.Panel, 12);
        // The rows are far taller than the view: 24 rows of 40, 23 gaps of 6 and 24 of padding
        // make 1122 units against 240, so the overflow has to be clipped.
        view.ClipChildren = true;
        var content = DemoParts.Box(view, "Content", 0, 0, 472, 100);
        content.Add(new RowLayout { Downward = true, Spacing = 6, Padding = new Inset(12, 12, 12, 12), CenterAcross = false, FitContent = true });
        for (var i = 1; i <= 24; i++)
        {
            // The width is the content's 472 less the 12 of padding on either side.
            var entry = DemoParts.Box(content, $"Entry {i}", 0, 0, 448, 40, i % 2 == 0 ? Rgba.Hex("#262d40") : Rgba.Hex("#2d3550"), 6);
            // The remainder wraps the index, so the rows repeat the samples when there are fewer
            // languages than rows.
            DemoParts.Text(entry, "Label", $"Case #{i:00}  ✓  {Demo.Languages[i % Demo.Languages.Length].Sample}", 12, 0, 424, 40, 18);
        }
        view.Add(new ScrollView { Content = content });
    }

    private static void FillBar(Node parent, string name, float x, float y, float w, float h, FillFrom from, float amount)
    {
        var back = DemoParts.Box(parent, name, x, y, w, h, Rgba.Hex("#0f121a"), 4);
        var bar = DemoParts.Box(back, "Bar", 0, 0, w, h);
        bar.Add(new Image { Color = DemoParts.Accent, FillFrom = from, FillAmount = amount, Corner = 4 });
        // Pulse reads the Image from its own node, so it must sit on the bar and not on the dark
        // background.
        bar.Add(new Pulse { Base = amount });
    }

    /// <summary>Turns its node slowly, to show rotated drawing.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by DeltaTime keeps the speed the same at any frame rate.
        /// </summary>
        protected override void OnFrame() => Node.Rotation += 15 * DeltaTime;
    }

    /// <summary>Moves a fill bar up and down around its amount.</summary>
    private sealed class Pulse : Behaviour
    {
        /// <summary>
        /// The fixed middle of the swing; FillAmount can't serve, since OnFrame overwrites it.
        /// </summary>
        public float Base { get; init; }

        protected override void OnFrame()
        {
            var img = Node.Get<Image>()!;
            // Swings 0.25 either way: a Base of 0.7 moves between 0.45 and 0.95. The clamp only
            // matters for a Base below 0.25 or above 0.75.
            img.FillAmount = Math.Clamp(Base + 0.25f * MathF.Sin((float)Now * 1.5f), 0, 1);
        }
    }
}
