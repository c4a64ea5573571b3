using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Hears every press and release of the left button as the window system reports it. The window library only
/// keeps the button's state at each frame, so a press and a release between two frames (a touchpad tap, a
/// quick click) would leave no trace at all; this stands in front of its own handler and passes every event on.
/// On Linux and macOS that handler is found in the library's symbol table; on Windows, whose library has none,
/// the watch stands in front of the window's own message handler instead and hears the button's messages.
/// </summary>
internal static unsafe class ClickWatch
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> passOn;
    private static readonly ButtonEvents Left = new();

    /// <summary>Whether the events are heard (false where the library's own functions could not be found).</summary>
    public static bool Watching { get; private set; }

    /// <summary>Puts the watch in front of the window's button handler; call once the window is open.</summary>
    public static string? Install()
    {
        if (Watching) return null;
        if (OperatingSystem.IsWindows()) return InstallOnWindows();
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return "the window library is not loaded";
        IReadOnlyList<IntPtr>? found;
        try
        {
            found = NativeSymbols.Find(library, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return e.Message;
        }
        if (found is null) return "its button handler cannot be found";
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)found[0])();
        if (window == IntPtr.Zero) return "no window is open";
        var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)found[1];
        passOn = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, &Heard);
        Watching = true;
        return null;
    }

    private const int WindowProcedureSlot = -4; // GWLP_WNDPROC
    private const uint LeftDown = 0x0201, LeftUp = 0x0202, LeftDoubleDown = 0x0203;
    private static IntPtr windowProcedureBefore;

    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    private static extern IntPtr SetWindowProcedure(IntPtr window, int slot, IntPtr procedure);

    [DllImport("user32.dll", EntryPoint = "DefWindowProcW")]
    private static extern IntPtr DefaultWindowProcedure(IntPtr window, uint message, IntPtr w, IntPtr l);

    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static extern IntPtr CallWindowProcedure(IntPtr procedure, IntPtr window, uint message, IntPtr w, IntPtr l);

    /// <summary>Windows: the window's message handler replaced by one that hears the left button and hands every message on.</summary>
    private static string? InstallOnWindows()
    {
        if (!Environment.Is64BitProcess) return "only the 64-bit game watches the window's messages";
        var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "no window is open";
        IntPtr before;
        try
        {
            before = SetWindowProcedure(window, WindowProcedureSlot, (IntPtr)(delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&HeardMessage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
        if (before == IntPtr.Zero) return $"the window's message handler cannot be replaced (error {Marshal.GetLastPInvokeError()})";
        windowProcedureBefore = before;
        Watching = true;
        return null;
    }

    [UnmanagedCallersOnly]
    private static IntPtr HeardMessage(IntPtr window, uint message, IntPtr w, IntPtr l)
    {
        if (message is LeftDown or LeftDoubleDown) Left.Heard(down: true);
        else if (message == LeftUp) Left.Heard(down: false);
        var before = windowProcedureBefore;
        return before == IntPtr.Zero ? DefaultWindowProcedure(window, message, w, l) : CallWindowProcedure(before, window, message, w, l);
    }

    /// <summary>Whether the button went down, and went up, since the last call (both may be true: a click inside one frame).</summary>
    public static (bool Pressed, bool Released) Take() => Left.Take();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Heard(IntPtr window, int button, int action, int mods)
    {
        if (button == 0) Left.Heard(down: action == 1);
        if (passOn != null) passOn(window, button, action, mods);
    }
}

/// <summary>
/// One button's presses and releases between two frames, as a frame takes them: a press then a release is a
/// click in that frame; a release then a press (a quick second click) ends the first press now and starts the
/// second in the next frame, so both clicks count. Heard and taken on the window's thread alone (the window
/// library calls its handlers while it reads the events, between frames).
/// </summary>
internal sealed class ButtonEvents
{
    private bool pressed, released, pressedAfterRelease;

    public void Heard(bool down)
    {
        if (down)
        {
            if (released) pressedAfterRelease = true;
            pressed = true;
        }
        else released = true;
    }

    public (bool Pressed, bool Released) Take()
    {
        var taken = (pressed && !pressedAfterRelease, released);
        // The press that came after the release waits for the next frame.
        pressed = pressedAfterRelease;
        released = pressedAfterRelease = false;
        return taken;
    }
}
