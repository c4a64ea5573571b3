/*
 * Checks the widgets from pointer and keyboard input through to what is drawn. Each test lays out
 * nodes at known canvas points, begins the scene and feeds it InputFrames, either directly or
 * through ClickAt, which takes one frame to press and one to release. Outcomes are read from
 * widget state, from lists filled by the widgets' events, or from the items Painter makes of the
 * scene. Expected numbers follow from the sizes and positions set at the top of each test, so
 * those must change together.
 */
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class WidgetTests
{
    /// <summary>
    /// Builds a begun scene with one drop-down 200 by 40, centred on (300, 100). The caller owns
    /// the returned TestScene and must dispose it. Picked gathers the index from each Changed
    /// event.
    /// </summary>
    private static (TestScene T, Dropdown Drop, Label Caption, List<int> Picked) DropdownScene()
    {
        var t = new TestScene();
        var node = t.Root.Add(new Node("Language") { Anchor = Vec2.Zero, Position = new(300, 100), Size = new(200, 40) });
        node.Add(new Image());
        var caption = node.Add(new Node("Label")).Add(new Label { Text = "English" });
        var drop = node.Add(new Dropdown { Caption = caption });
        drop.Options.AddRange(new[] { "English", "Русский", "Deutsch" });
        var picked = new List<int>();
        drop.Changed.Add(picked.Add);
        t.Scene.Begin();
        return (t, drop, caption, picked);
    }

    [Fact]
    public void Opening_a_drop_down_adds_its_list_and_blocker_by_name_and_destroying_them_closes_it()
    {
        var (t, drop, _, _) = DropdownScene();
        using var _t = t;
        t.ClickAt(new Vec2(300, 100));
        Assert.True(drop.IsOpen);
        var list = t.Scene.Find(Dropdown.ListName);
        var blocker = t.Scene.Find(Dropdown.BlockerName);
        Assert.NotNull(list);
        Assert.NotNull(blocker);
        // The list has to be drawn after the blocker; otherwise the blocker would lie over the
        // entries and take their clicks.
        Assert.True(blocker!.SiblingIndex < list!.SiblingIndex);

        // Game code closes it by destroying the two nodes by name.
        t.Scene.Find("Dropdown List")!.Destroy();
        t.Scene.Find("Blocker")!.Destroy();
        // No frame has run since the nodes were destroyed, so IsOpen must follow their removal at
        // once.
        Assert.False(drop.IsOpen);
        t.ClickAt(new Vec2(300, 100));
        Assert.True(drop.IsOpen);
    }

    [Fact]
    public void Picking_an_entry_fires_the_change_updates_the_caption_and_closes()
    {
        var (t, drop, caption, picked) = DropdownScene();
        using var _t = t;
        drop.Open();
        t.Frames(1);
        // Entry names hold the option's index counted from zero and its text, so Deutsch, the
        // third option, is Item 2.
        var entry = t.Scene.Find("Item 2: Deutsch")!;
        t.ClickAt(entry.WorldCenter);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("Deutsch", caption.Text);
        Assert.Null(t.Scene.Find("Dropdown List"));
        Assert.Null(t.Scene.Find("Blocker"));

        drop.Open();
        t.ClickAt(new Vec2(1000, 600)); // outside: the blocker takes it and closes the list
        Assert.False(drop.IsOpen);
        // Closing through the blocker is not a pick: the list still holds just the earlier 2.
        Assert.Single(picked);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_uncovered_button()
    {
        using var t = new TestScene();
        var clicks = 0;
        var button = t.Root.Add(new Node("Buy") { Anchor = Vec2.Zero, Position = new(200, 200), Size = new(100, 50) });
        button.Add(new Image());
        button.Add(new Button()).Clicked.Add(() => clicks++);
        t.Scene.Begin();

        t.ClickAt(new Vec2(200, 200));
        Assert.Equal(1, clicks);
        // Pressed on the button, released beside it: no click.
        t.Scene.Frame(0.016f, new InputFrame { Pointer = new(200, 200), Pressed = true, Held = true });
        t.Scene.Frame(0.016f, new InputFrame { Pointer = new(600, 600), Released = true });
        Assert.Equal(1, clicks);
        // A modal blocker laid over it takes the press.
        var blocker = t.Root.Add(new Node("blockimage") { Fill = Inset.None });
        // Being half transparent does not let presses through; the blocker covers the whole screen
        // and takes them.
        blocker.Add(new Image { Color = new Rgba(0, 0, 0, 0.5f) });
        t.ClickAt(new Vec2(200, 200));
        Assert.Equal(1, clicks);
        // Automation must refuse a point that a player could not press. Once the blocker is
        // hidden, the same call gives the button's centre.
        Assert.Throws<AutomationException>(() => Automation.PointFor(t.Scene, button));
        blocker.Hide();
        Assert.Equal(new Vec2(200, 200), Automation.PointFor(t.Scene, button));
    }

    [Fact]
    public void Clipped_children_outside_a_scroll_view_take_no_press_and_draw_nothing()
    {
        using var t = new TestScene();
        var view = t.Root.Add(new Node("View") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Size = new(300, 200), ClipChildren = true });
        var content = view.Add(new Node("Content") { Size = new(300, 10) });
        // Three rows of 90 with two gaps of 10 make 290, and FitContent replaces the starting
        // height of 10 with that.
        content.Add(new GridLayout { Cell = new(90, 90), Spacing = new(10, 10), Columns = 3, FitContent = true, CenterRows = false });
        var clicked = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            // The loop variable is shared by all the lambdas, so without this copy every cell
            // would report 9.
            var index = i;
            var cell = content.Add(new Node($"cell{i}"));
            cell.Add(new Image());
            cell.Add(new Button()).Clicked.Add(() => clicked.Add(index));
        }
        var scroll = view.Add(new ScrollView { Content = content });
        t.Scene.Begin();
        t.Frames(1);

        Assert.Equal(290, content.Height);
        // Cell 6 opens the third row: x is 90 / 2 = 45, and y is 2 * (90 + 10) + 45 = 245, beyond
        // the view's height of 200.
        Assert.Equal(new Vec2(45, 245), t.Scene.Find("cell6")!.WorldCenter); // third row, below the view
        t.ClickAt(new Vec2(45, 245));
        Assert.Empty(clicked);
        var painted = new Painter().Paint(t.Scene);
        // Counts only items that overlap their clip: two rows of three. The third row starts at
        // 200, exactly on the view's edge, and must not count. View and Content have no Image and
        // add nothing.
        Assert.Equal(6, painted.Items.Count(i => i.Clip is { } c && c.Overlaps(new Box(i.Origin.X, i.Origin.Y, i.Size.X, i.Size.Y))));

        // The wheel brings the third row into view.
        t.Scene.Frame(0.016f, new InputFrame { Pointer = new(150, 100), Wheel = -2 });
        t.Frames(1);
        // 90 is the whole way the content can go, 290 - 200. Cell 6 then shows at 245 - 90 = 155,
        // where the next click hits it.
        Assert.Equal(new Vec2(0, 90), scroll.Offset);
        t.ClickAt(new Vec2(45, 245 - 90));
        Assert.Equal(new[] { 6 }, clicked);
    }

    [Fact]
    public void A_text_field_edits_at_its_caret_and_reports_each_change()
    {
        using var t = new TestScene();
        var node = t.Root.Add(new Node("IF") { Anchor = Vec2.Zero, Position = new(300, 300), Size = new(300, 50) });
        var field = node.Add(new TextField { MaxLength = 8 });
        var changes = new List<string>();
        field.Changed.Add(changes.Add);
        t.Scene.Begin();

        t.ClickAt(new Vec2(440, 300)); // focus
        Assert.True(field.Focused);
        t.Scene.Frame(0.016f, new InputFrame { PointerKnown = false, Typed = "Zoë" });
        var frame = new InputFrame { PointerKnown = false };
        // Keys work in list order within one frame: Left takes the caret from 3 to 2, then
        // Backspace removes the o before it.
        frame.Keys.AddRange(new[] { Key.Left, Key.Backspace });
        t.Scene.Frame(0.016f, frame);
        Assert.Equal("Zë", field.Text);
        // One report for each edit, not for each character: the three typed letters came in one
        // frame, and Left, which changes no text, reports nothing.
        Assert.Equal(new[] { "Zoë", "Zë" }, changes);

        var copy = new InputFrame { PointerKnown = false };
        copy.Keys.AddRange(new[] { Key.SelectAll, Key.Copy });
        t.Scene.Frame(0.016f, copy);
        Assert.Equal("Zë", t.Platform.Clipboard.Text);
        // Nine characters against a limit of 8: the input is dropped whole and not cut to fit. The
        // selection made by SelectAll must survive this, or the next input would be added to the
        // old text and not replace it.
        t.Scene.Frame(0.016f, new InputFrame { PointerKnown = false, Typed = "123456789" }); // over the limit: refused
        Assert.Equal("Zë", field.Text);
        t.Scene.Frame(0.016f, new InputFrame { PointerKnown = false, Typed = "1234" }); // replaces the selection
        Assert.Equal("1234", field.Text);
    }

    /// <summary>
    /// A panel with a picture and a text under a cover drawn later: left out only when the cover is an opaque,
    /// unturned plain rectangle that holds them wholly.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("translucent", true)]
    [InlineData("turned", true)]
    [InlineData("picture", true)]
    [InlineData("rounded", true)]
    [InlineData("partly filled", true)]
    [InlineData("small", true)]
    [InlineData("below", true)]
    [InlineData("hidden", true)]
    public void What_an_opaque_rectangle_drawn_later_covers_is_left_out(string cover, bool panelDrawn)
    {
        using var t = new TestScene();
        var panel = t.Root.Add(new Node("Panel") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(100, 100), Size = new(600, 400) });
        panel.Add(new Image { Color = new Rgba(0.2f, 0.2f, 0.3f) });
        panel.Add(new Node("Item") { Size = new(100, 60) }).Add(new Image { Picture = new Picture("knife", 64, 32) });
        panel.Add(new Node("Name") { Position = new(0, 100), Size = new(200, 30) }).Add(new Label { Text = "Ok", Size = 12 });
        // The cover runs from (40, 20) to (1240, 700) and so holds the panel, which runs from
        // (100, 100) to (700, 500). The cases below each spoil one condition.
        var top = t.Root.Add(new Node("Cover") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(40, 20), Size = new(1200, 680) });
        var image = top.Add(new Image { Color = new Rgba(0.2f, 0.2f, 0.3f) });
        switch (cover)
        {
            case "translucent": image.Color = image.Color with { A = 0.98f }; break;
            case "turned": top.Rotation = 1; break;
            case "picture": image.Picture = new Picture("wall", 1200, 680); break;
            // Rounding leaves the corners open, so the rectangle no longer counts as a full cover,
            // even though the panel lies far from them.
            case "rounded": image.Corner = 8; break;
            case "partly filled": image.FillAmount = 0.99f; break;
            // Now the cover ends at (540, 320), short of the panel's far corner.
            case "small": top.Size = new(500, 300); break;
            // As the root's first child the cover is drawn before the panel and hides nothing.
            case "below": top.SiblingIndex = 0; break;
            case "hidden": top.Hide(); break;
        }
        t.Scene.Begin();
        t.Frames(1);

        var painted = new Painter().Paint(t.Scene);
        // The cover's pivot is its zero corner, so its draw item starts at its position, even when
        // turned. Nothing in the panel starts there, which lets the origin tell the two groups
        // apart.
        var coverAt = new Vec2(40, 20);
        // Three items are the panel's background, the picture and the text; with a full cover all
        // of them must go, not just the background.
        Assert.Equal(panelDrawn ? 3 : 0, painted.Items.Count(i => i.Origin != coverAt));
        Assert.Equal(cover == "hidden" ? 0 : 1, painted.Items.Count(i => i.Origin == coverAt));
        // What is left keeps its order: the panel's background, its picture, its text, then the cover.
        if (panelDrawn && cover != "below" && cover != "hidden")
            Assert.Equal(new[] { DrawKind.Quad, DrawKind.Quad, DrawKind.Text, DrawKind.Quad }, painted.Items.Select(i => i.Kind));
    }

    [Fact]
    public void A_button_lights_up_under_the_pointer_and_sinks_in_while_held_even_on_the_darkest_face()
    {
        using var t = new TestScene();
        // Red is 16 / 255 = 0.063 and blue 26 / 255 = 0.102. A tenth of the way to white adds
        // about 0.094 and 0.090, so both pass the 0.08 asked for below; multiplying such small
        // values by a shade would hardly show.
        var dark = Rgba.Hex("#10131a");
        var node = t.Root.Add(new Node("Tab") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(100, 100), Size = new(120, 100) });
        node.Add(new Image { Color = dark });
        node.Add(new Button());
        var blocker = t.Root.Add(new Node("Blocker") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(400, 100), Size = new(100, 100) });
        blocker.Add(new Image { Color = dark });
        blocker.Add(new Button { HoverShade = 1, PressedShade = 1, PressInset = 0 });
        t.Scene.Begin();
        // Runs one frame with the pointer at the given place and returns the button's background
        // as painted after it.
        DrawItem Face(Vec2 pointer, bool held, Node? of = null)
        {
            t.Scene.Frame(0.016f, new InputFrame { Pointer = pointer, Pressed = held, Held = held });
            var left = (of ?? node).Position.X;
            // The face is found by its left edge. The margin of 10 allows for a pressed face that
            // has moved inwards and is still far too small to confuse the two buttons, 300 apart.
            return new Painter().Paint(t.Scene).Items.First(i => i.Kind == DrawKind.Quad && Math.Abs(i.Origin.X - left) < 10);
        }

        var rest = Face(new Vec2(700, 500), held: false);
        var hover = Face(new Vec2(160, 150), held: false);
        Assert.Equal((dark, new Vec2(120, 100)), (rest.Color, rest.Size));
        // Brighter by a tenth of the way to white: well over what the eye takes for a change on a dark face.
        Assert.True(hover.Color.R - dark.R > 0.08f && hover.Color.B - dark.B > 0.08f, hover.Color.ToString());
        var held = Face(new Vec2(160, 150), held: true);
        Assert.True(held.Color.R < dark.R && held.Color.G < dark.G, held.Color.ToString());
        // Pressing draws the face 3 in from each side: the origin goes from 100 to 103, and the
        // size from 120 by 100 to 114 by 94.
        Assert.Equal((new Vec2(103, 103), new Vec2(114, 94)), (held.Origin, held.Size));

        // A blocker keeps its face whatever the pointer does.
        Assert.Equal(dark, Face(new Vec2(450, 150), held: false, blocker).Color);
        // A PressInset of 0 and shades of 1 must leave colour and size as they are at rest.
        var pressed = Face(new Vec2(450, 150), held: true, blocker);
        Assert.Equal((dark, new Vec2(100, 100)), (pressed.Color, pressed.Size));
    }

    [Fact]
    public void A_slider_follows_the_press_and_the_drag_in_whole_steps_and_stays_in_range()
    {
        using var t = new TestScene();
        var node = t.Root.Add(new Node("volume") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(100, 100), Size = new(200, 20) });
        node.Add(new Image());
        var fill = node.Add(new Node("Fill") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Size = new(200, 20) });
        var knob = node.Add(new Node("Knob") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Size = new(20, 20) });
        // The track is 200 wide for values up to 100, so one unit of value is 2 wide and one step
        // of 5 is 10.
        var slider = node.Add(new Slider { Max = 100, Step = 5, Fill = fill, Knob = knob });
        var heard = new List<int>();
        slider.Changed.Add(heard.Add);
        t.Scene.Begin();
        slider.SetValue(100);
        Assert.Empty(heard); // set by the game, not moved by the player

        t.Scene.Frame(1f / 60, new InputFrame { Pointer = new(151, 110), Pressed = true, Held = true });
        // The press is 51 along the track, which is 25.5, and goes to the nearest step, 25.
        Assert.Equal(25, slider.Value);
        t.Scene.Frame(1f / 60, new InputFrame { Pointer = new(249, 140), Held = true }); // off the track, still held
        // 149 along the track is 74.5, which rounds up to 75. The pointer is below the track by
        // now, so a drag that began on it follows the horizontal place alone.
        Assert.Equal(75, slider.Value);
        // At 75 the fill is 150 wide, and the knob, 20 wide, starts at 140 so that its middle sits
        // on the fill's end.
        Assert.Equal((150f, 140f), (fill.Size.X, knob.Position.X));
        t.Scene.Frame(1f / 60, new InputFrame { Pointer = new(900, 110), Held = true });
        t.Scene.Frame(1f / 60, new InputFrame { Pointer = new(900, 110), Released = true });
        t.Scene.Frame(1f / 60, new InputFrame { Pointer = new(120, 110) }); // moving after the release changes nothing
        Assert.Equal(100, slider.Value);
        // A value is reported when it changes: the release at 900 leaves 100 as it is and adds no
        // second entry.
        Assert.Equal(new[] { 25, 75, 100 }, heard);

        t.ClickAt(new Vec2(100, 110));
        Assert.Equal(0, slider.Value);
    }
}
