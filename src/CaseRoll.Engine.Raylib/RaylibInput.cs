using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>Reads the mouse and keyboard of one frame into the engine's input, in canvas units.</summary>
internal static class RaylibInput
{
    // Keys that repeat while held, as they do in any text box.
    private static readonly (KeyboardKey Key, Key As)[] Repeating =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
    };

    private static readonly (KeyboardKey Key, Key As)[] Single =
    {
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
    };

    private static readonly (KeyboardKey Key, Key As)[] WithControl =
    {
        (KeyboardKey.A, Key.SelectAll), (KeyboardKey.C, Key.Copy), (KeyboardKey.V, Key.Paste), (KeyboardKey.X, Key.Cut),
    };

    /// <summary>Reads the frame's input; F11 and Alt+Enter come as <see cref="Key.F11"/> (no field sees that Enter).</summary>
    public static InputFrame Read(Letterbox view)
    {
        var frame = new InputFrame();
        var mouse = RL.GetMousePosition();
        // The mouse is in screen units; the canvas was placed in framebuffer pixels (they differ on high-density screens).
        var sw = RL.GetScreenWidth();
        var sh = RL.GetScreenHeight();
        var fx = sw > 0 ? RL.GetRenderWidth() / (float)sw : 1;
        var fy = sh > 0 ? RL.GetRenderHeight() / (float)sh : 1;
        var (point, inside) = view.ToCanvas(mouse.X * fx, mouse.Y * fy);
        frame.Pointer = point;
        frame.PointerKnown = inside;
        // A press and a release inside one frame show only in the watched events: together they are a click.
        var (down, up) = ClickWatch.Take();
        frame.Pressed = RL.IsMouseButtonPressed(MouseButton.Left) || down;
        frame.Released = RL.IsMouseButtonReleased(MouseButton.Left) || up;
        frame.Held = RL.IsMouseButtonDown(MouseButton.Left);
        frame.Wheel = RL.GetMouseWheelMove();

        var typed = new StringBuilder();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        frame.Typed = typed.ToString();

        // The queue of presses also holds keys that went down and up again within the frame.
        var pressed = new HashSet<KeyboardKey>();
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed()) pressed.Add((KeyboardKey)key);
        bool Pressed(KeyboardKey key) => pressed.Contains(key) || RL.IsKeyPressed(key);
        // A modifier counts as held in the frame it was let go, so a quick Ctrl+C is not lost between frames.
        bool Down(KeyboardKey key) => pressed.Contains(key) || RL.IsKeyDown(key) || RL.IsKeyReleased(key);

        var alt = Down(KeyboardKey.LeftAlt) || Down(KeyboardKey.RightAlt);
        var enter = Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter);
        if (Pressed(KeyboardKey.F11) || (alt && enter)) frame.Keys.Add(Key.F11);
        foreach (var (key, k) in Repeating)
            if (Pressed(key) || RL.IsKeyPressedRepeat(key)) frame.Keys.Add(k);
        foreach (var (key, k) in Single)
            if (Pressed(key) && !(alt && k == Key.Enter)) frame.Keys.Add(k);
        var control = Down(KeyboardKey.LeftControl) || Down(KeyboardKey.RightControl);
        if (control)
        {
            foreach (var (key, k) in WithControl)
                if (Pressed(key)) frame.Keys.Add(k);
        }
        else if (!alt)
        {
            // The keys a button's shortcut may name; with Ctrl or Alt held they are the system's, not the game's.
            if (Pressed(KeyboardKey.Space)) frame.Keys.Add(Key.Space);
            for (var i = 0; i < 26; i++)
                if (Pressed(KeyboardKey.A + i)) frame.Keys.Add(Key.A + i);
            for (var i = 0; i < 10; i++)
                if (Pressed(KeyboardKey.Zero + i) || Pressed(KeyboardKey.Kp0 + i)) frame.Keys.Add(Key.D0 + i);
        }
        frame.Shift = Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift);
        return frame;
    }
}
