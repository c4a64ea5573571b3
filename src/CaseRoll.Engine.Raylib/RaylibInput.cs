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

    /// <param name="fullscreenKey">F11 or Alt+Enter was pressed: the window switches fullscreen (no field sees that Enter).</param>
    public static InputFrame Read(Letterbox view, out bool fullscreenKey)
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
        frame.Pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        frame.Released = RL.IsMouseButtonReleased(MouseButton.Left);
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
        fullscreenKey = Pressed(KeyboardKey.F11) || (alt && enter);
        foreach (var (key, k) in Repeating)
            if (Pressed(key) || RL.IsKeyPressedRepeat(key)) frame.Keys.Add(k);
        foreach (var (key, k) in Single)
            if (Pressed(key) && !(alt && k == Key.Enter)) frame.Keys.Add(k);
        if (Down(KeyboardKey.LeftControl) || Down(KeyboardKey.RightControl))
            foreach (var (key, k) in WithControl)
                if (Pressed(key)) frame.Keys.Add(k);
        frame.Shift = Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift);
        return frame;
    }
}
