namespace CaseRoll.Engine;

/// <summary>
/// Turns pointer and keyboard input into widget actions: presses and clicks on the topmost node under
/// the pointer, text entry into the focused field, wheel and drag scrolling, taps on colliders.
/// </summary>
public sealed class InputRouter
{
    private const float DragThreshold = 8;

    private readonly Scene scene;
    private Node? pressed;
    private Vec2 pressPoint;
    private Vec2 lastPointer;
    private ScrollView? dragging;
    private bool dragMoved;
    private Slider? sliding;

    internal InputRouter(Scene scene) => this.scene = scene;

    public TextField? Focus { get; private set; }

    /// <summary>The node that took the current press (drawn darker while held).</summary>
    public Node? PressedNode => pressed;

    /// <summary>The node a press would go to now (drawn lighter).</summary>
    public Node? Hovered { get; private set; }

    public void FocusOn(TextField? field) => Focus = field;

    /// <summary>Whether the router keeps this node (pressed, hovered, focused or dragged), so it must hear of its end.</summary>
    internal bool Holds(Node node) => pressed == node || Hovered == node || Focus?.Node == node || dragging?.Node == node || sliding?.Node == node;

    internal void Forget(Node node)
    {
        if (pressed == node) pressed = null;
        if (Hovered == node) Hovered = null;
        if (Focus?.Node == node) Focus = null;
        if (dragging?.Node == node) dragging = null;
        if (sliding?.Node == node) sliding = null;
    }

    internal void Handle(InputFrame input)
    {
        if (input.PointerKnown)
        {
            var hit = HitTest.Topmost(scene.Root, input.Pointer);
            Hovered = hit is null ? null : Target(hit);
            if (input.Wheel != 0 && hit != null && ScrollerOf(hit) is { } wheelView)
                wheelView.ScrollBy(new Vec2(0, -input.Wheel * wheelView.WheelStep) * (wheelView.Vertical ? 1 : 0)
                    + new Vec2(-input.Wheel * wheelView.WheelStep, 0) * (wheelView.Vertical ? 0 : 1));
            if (input.Pressed) Press(hit, input.Pointer);
            if (input.Held && dragging != null) Drag(input.Pointer);
            if (input.Held && sliding is { Enabled: true } && !sliding.Node.IsDestroyed && sliding.Node.ActiveInTree) sliding.PointAt(input.Pointer);
            if (input.Released) Release(input.Pointer);
            lastPointer = input.Pointer;
        }
        Keyboard(input);
    }

    private void Press(Node? hit, Vec2 point)
    {
        pressPoint = lastPointer = point;
        dragMoved = false;
        pressed = hit is null ? null : Target(hit);
        dragging = hit is null ? null : ScrollerOf(hit);
        // A slider follows the pointer from the press on, and a press is no click on it.
        sliding = pressed?.Get<Slider>() is { Enabled: true } slider ? slider : null;
        if (sliding != null) dragging = null;
        sliding?.PointAt(point);

        var field = pressed?.Get<TextField>();
        if (Focus != null && Focus != field) Unfocus();
        if (field != null && field.Enabled)
        {
            Focus = field;
            field.MoveCaret(CaretAt(field, point), extend: false);
        }

        if (hit is null) return;
        // A tap on a collider's node (cards of the memory game) reaches its behaviours.
        for (var n = hit; n != null; n = n.Parent)
        {
            if (n.Get<Collider>() is { IsLive: true })
            {
                foreach (var c in n.Components.ToArray())
                    if (c is Behaviour { Started: true, Enabled: true } b) b.RunPointerDown();
                break;
            }
        }
    }

    private void Drag(Vec2 point)
    {
        if (!dragMoved && (point - pressPoint).Length < DragThreshold) return;
        dragMoved = true;
        var delta = point - lastPointer;
        dragging!.ScrollBy(new Vec2(dragging.Horizontal ? -delta.X : 0, dragging.Vertical ? -delta.Y : 0));
    }

    private void Release(Vec2 point)
    {
        var target = pressed;
        pressed = null;
        sliding = null;
        var wasDrag = dragMoved;
        dragging = null;
        dragMoved = false;
        if (target is null || wasDrag || target.IsDestroyed || !target.ActiveInTree) return;
        var hit = HitTest.Topmost(scene.Root, point);
        if (hit is null || Target(hit) != target) return;
        Click(target);
    }

    /// <summary>Does what a click on the node does (a button's handlers, opening a drop-down).</summary>
    internal static void Click(Node target)
    {
        if (target.Get<Button>() is { } button) button.Press();
        else if (target.Get<Dropdown>() is { Enabled: true } dropdown) dropdown.Toggle();
    }

    /// <summary>The node that handles a press landing on <paramref name="hit"/>: the nearest button, field, drop-down or slider above it.</summary>
    internal static Node Target(Node hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n.Get<Button>() is { Enabled: true } || n.Get<TextField>() is { Enabled: true } || n.Get<Dropdown>() is { Enabled: true }
                || n.Get<Slider>() is { Enabled: true })
                return n;
        return hit;
    }

    private static ScrollView? ScrollerOf(Node hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n.Get<ScrollView>() is { Enabled: true } v) return v;
        return null;
    }

    private void Unfocus()
    {
        var f = Focus;
        Focus = null;
        if (f != null && !f.Node.IsDestroyed) f.Submitted.Fire(f.Text);
    }

    private int CaretAt(TextField field, Vec2 point)
    {
        var measure = scene.Platform.TextMeasure;
        var local = field.Node.WorldMatrix.Inverse().Apply(point) - new Vec2(field.Node.LocalBox.X, 0);
        var room = field.Node.Width - 2 * field.Padding;
        var width = measure.Width(field.Text, field.Size);
        var start = field.Align switch
        {
            TextAlign.Center => MathF.Max(0, (room - width) / 2),
            TextAlign.Right => MathF.Max(0, room - width),
            _ => 0,
        };
        var x = local.X - field.Padding - start + field.Scroll;
        var best = field.Text.Length;
        for (var i = 0; i <= field.Text.Length; i++)
        {
            if (i < field.Text.Length && char.IsLowSurrogate(field.Text[i])) continue;
            if (measure.Width(field.Text[..i], field.Size) >= x) { best = i; break; }
        }
        return best;
    }

    private void Keyboard(InputFrame input)
    {
        // Fullscreen is the window's, whatever has the keyboard: the window follows the setting.
        foreach (var key in input.Keys)
            if (key == Key.F11) scene.Platform.Settings.Fullscreen = !scene.Platform.Settings.Fullscreen;
        var f = Focus;
        if (f is null || f.Node.IsDestroyed || !f.Node.ActiveInTree)
        {
            Focus = null;
            foreach (var key in input.Keys) PressShortcut(key);
            return;
        }
        foreach (var key in input.Keys)
        {
            switch (key)
            {
                case Key.Backspace: f.Erase(forward: false); break;
                case Key.Delete: f.Erase(forward: true); break;
                case Key.Left: f.MoveCaretBy(-1, input.Shift); break;
                case Key.Right: f.MoveCaretBy(+1, input.Shift); break;
                case Key.Home: f.MoveCaret(0, input.Shift); break;
                case Key.End: f.MoveCaret(f.Text.Length, input.Shift); break;
                case Key.SelectAll: f.SelectAll(); break;
                case Key.Copy: if (f.HasSelection) scene.Platform.Clipboard.Text = f.SelectedText; break;
                case Key.Cut:
                    if (f.HasSelection && !f.ReadOnly) { scene.Platform.Clipboard.Text = f.SelectedText; f.Erase(forward: true); }
                    break;
                case Key.Paste: f.Type(scene.Platform.Clipboard.Text.ReplaceLineEndings(" ")); break;
                // Every way out of a field ends its editing alike, so its check always runs.
                case Key.Enter or Key.Escape: Unfocus(); return;
            }
        }
        if (input.Typed.Length > 0) f.Type(input.Typed);
    }

    /// <summary>Presses the topmost button the key is a shortcut of, if the pointer could press it now.</summary>
    private void PressShortcut(Key key)
    {
        if (key == Key.F11) return;
        Button? topmost = null;
        Look(scene.Root);
        topmost?.Press();

        // In drawing order, so the last one found is drawn over the others.
        void Look(Node node)
        {
            if (!node.Active) return;
            if (node.Get<Button>() is { Enabled: true, Interactable: true } button && button.Shortcuts.Contains(key) && Reachable(scene.Root, node))
                topmost = button;
            var children = node.ChildList;
            for (var i = 0; i < children.Count; i++) Look(children[i]);
        }
    }

    /// <summary>Whether a press at the node's middle would reach it (nothing drawn over it takes the pointer there).</summary>
    internal static bool Reachable(Node root, Node node) => Covering(root, node, out var hit) is null && hit != null;

    /// <summary>What takes the pointer at the node's middle instead of it, or null; <paramref name="hit"/> is what the pointer meets there.</summary>
    internal static Node? Covering(Node root, Node node, out Node? hit)
    {
        hit = HitTest.Topmost(root, node.WorldCenter);
        if (hit is null) return null;
        return hit.IsInside(node) || node.IsInside(Target(hit)) ? null : hit;
    }
}
