using System.Runtime.InteropServices;

namespace CaseRoll.Window.Tests;

/// <summary>
/// What a window manager does when the player presses a window's close button: it sends the window a
/// WM_DELETE_WINDOW message (Xvfb has no window manager, and xdotool can only destroy windows outright).
/// </summary>
internal static class CloseButton
{
    private const int ClientMessage = 33;

    public static void Press(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent inside the 192-byte XEvent union (64-bit layout).
            var e = new byte[192];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(16), 1);            // send_event
            BitConverter.TryWriteBytes(e.AsSpan(24), (long)d);      // display
            BitConverter.TryWriteBytes(e.AsSpan(32), window);       // window
            BitConverter.TryWriteBytes(e.AsSpan(40), protocols);    // message_type
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);           // format
            BitConverter.TryWriteBytes(e.AsSpan(56), delete);       // data.l[0]
            if (XSendEvent(d, window, false, 0, e) == 0) throw new InvalidOperationException("XSendEvent failed");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
