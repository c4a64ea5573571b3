/*
 * Checks how key presses reach buttons, text fields and the fullscreen setting. Button builds a
 * clickable node that writes its name into a shared journal, and Press runs one frame holding just
 * the given keys. The tests then compare the journal, so the order and number of entries show
 * which buttons took a key.
 */
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

/// <summary>Keys press the buttons that name them: only the topmost one the pointer could press, never while a field types.</summary>
public sealed class ShortcutTests
{
    /// <summary>
    /// The returned list is the journal passed in, not a new one. The node is returned so that a
    /// test can disable it later.
    /// </summary>
    private static (Node Node, List<string> Pressed) Button(Node parent, string name, float x, float y, List<string> journal, params Key[] keys)
    {
        var node = parent.Add(new Node(name) { Anchor = Vec2.Zero, Position = new(x, y), Size = new(100, 40) });
        node.Add(new Image());
        node.Add(new Button { Shortcuts = keys }).Clicked.Add(() => journal.Add(name));
        return (node, journal);
    }

    private static void Press(TestScene t, params Key[] keys)
    {
        // With the pointer unknown, reach has to be judged at the button's own place and not at
        // where a pointer happens to be.
        var frame = new InputFrame { PointerKnown = false };
        frame.Keys.AddRange(keys);
        t.Scene.Frame(1f / 60, frame);
    }

    [Fact]
    public void A_key_presses_the_topmost_button_that_names_it_and_the_pointer_could_reach()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        Button(t.Root, "Open", 100, 100, journal, Key.Space, Key.Enter);
        // This panel is drawn after Open and lies over its place, yet it has no Image, so it does
        // not keep keys from Open.
        var panel = t.Root.Add(new Node("Panel") { Anchor = Vec2.Zero, Position = new(0, 0), Size = new(400, 300) });
        Button(t.Root, "Back", 600, 100, journal, Key.Escape);
        t.Frames(1);

        // One frame may carry several keys: Enter and Escape each press their button, in that
        // order, and K, which no button names, does nothing.
        Press(t, Key.Enter, Key.Escape, Key.K);
        Assert.Equal(new[] { "Open", "Back" }, journal);

        // A shade over the screen (a confirmation's): what lies under it is out of reach; the dialog's own buttons are not.
        var shade = t.Root.Add(new Node("Shade") { Fill = Inset.None });
        shade.Add(new Image());
        Button(shade, "Yes", 200, 400, journal, Key.Enter);
        Button(shade, "No", 400, 400, journal, Key.Escape);
        journal.Clear();
        Press(t, Key.Enter);
        Press(t, Key.Escape);
        // Only Open names Space, and the shade covers it, so this press must leave no entry.
        Press(t, Key.Space);
        Assert.Equal(new[] { "Yes", "No" }, journal);

        // Two reachable buttons with one key: the one drawn last; a hidden or disabled one never.
        shade.Destroy();
        // Later is made last but sits inside Panel, which comes before Back among the root's
        // children. Back is therefore drawn after it and takes Escape, with Later enabled or not.
        var later = Button(panel, "Later", 250, 200, journal, Key.Escape).Node;
        journal.Clear();
        Press(t, Key.Escape);
        later.Get<Button>()!.Enabled = false;
        Press(t, Key.Escape);
        Assert.Equal(new[] { "Back", "Back" }, journal);
        t.Root.Child("Back")!.Hide();
        Press(t, Key.Escape);
        // Back is now hidden and Later disabled, so the third Escape finds no button and the count
        // stays at 2.
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void While_a_field_has_the_keyboard_keys_edit_it_and_Escape_only_leaves_it()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        Button(t.Root, "Open", 100, 100, journal, Key.Space, Key.Escape, Key.S);
        var field = t.Root.Add(new Node("Field") { Anchor = Vec2.Zero, Position = new(100, 300), Size = new(200, 40) }).Add(new TextField());
        t.Frames(1);
        t.Scene.Input.FocusOn(field);

        var typing = new InputFrame { PointerKnown = false, Typed = "s " };
        // The frame carries both the typed text and the keys behind it. The field must take the
        // text once, giving "s " and not a doubled s, and Open must not hear S or Space.
        typing.Keys.AddRange(new[] { Key.S, Key.Space });
        t.Scene.Frame(1f / 60, typing);
        Press(t, Key.Escape);
        Assert.Equal("s ", field.Text);
        Assert.Null(t.Scene.Input.Focus);
        Assert.Empty(journal);

        // The first Escape was used up by leaving the field; only this second one reaches the
        // button.
        Press(t, Key.Escape);
        Assert.Equal(new[] { "Open" }, journal);
    }

    [Fact]
    public void F11_switches_the_fullscreen_setting_even_while_a_field_types()
    {
        using var t = new TestScene();
        var field = t.Root.Add(new Node("Field") { Anchor = Vec2.Zero, Size = new(200, 40) }).Add(new TextField());
        t.Frames(1);
        Press(t, Key.F11);
        Assert.True(t.Platform.Settings.Fullscreen);
        t.Scene.Input.FocusOn(field);
        Press(t, Key.F11);
        Assert.False(t.Platform.Settings.Fullscreen);
        Assert.Equal("", field.Text);
    }
}
