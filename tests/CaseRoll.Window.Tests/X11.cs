using System.Runtime.InteropServices;

namespace CaseRoll.Window.Tests;

/// <summary>What a desktop's window manager would publish on a bare X server.</summary>
internal static class X11
{
    /// <summary>
    /// The work area panels leave free, as the root window's _NET_WORKAREA (one desktop), for as long as the returned
    /// connection is open: an X server with no client left starts over and forgets it.
    /// </summary>
    public static IDisposable SetWorkArea(string display, int x, int y, int width, int height)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        var atom = XInternAtom(d, "_NET_WORKAREA", false);
        // 32-bit items travel as C longs.
        var items = new long[] { x, y, width, height };
        XChangeProperty(d, XDefaultRootWindow(d), atom, (IntPtr)6 /* CARDINAL */, 32, 0 /* replace */, items, items.Length);
        XFlush(d);
        return new Connection(d);
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        public void Dispose() => XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long[] data, int elements);

    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
