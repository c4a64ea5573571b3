using System.Runtime.InteropServices;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// What the desktop tells of its monitors beyond their size: the work area that panels and task bars leave free,
/// and whether windows get a frame. Where the system cannot be asked, the whole monitor is the work area.
/// </summary>
internal static class WorkAreas
{
    /// <summary>The work area within one monitor's rectangle.</summary>
    public static ScreenRect Of(ScreenRect monitor)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows.WorkArea(monitor) ?? monitor;
            if (OperatingSystem.IsMacOS()) return new ScreenRect(monitor.X, monitor.Y + MacMenuBar, monitor.Width, monitor.Height - MacMenuBar);
            return X11.WorkArea() is { } desktop && monitor.Intersect(desktop) is { Width: > 0 } free ? free : monitor;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return monitor;
        }
    }

    /// <summary>
    /// Room to leave for the window's frame. The frame's real size is known only once the window is shown, so this
    /// is a title bar's height wherever a window manager draws one (none on a bare X server).
    /// </summary>
    public static FrameEdges Frame()
    {
        try
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return new FrameEdges(0, TitleBar, 0, 0);
            return X11.HasWindowManager() ? new FrameEdges(0, TitleBar, 0, 0) : FrameEdges.None;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FrameEdges.None;
        }
    }

    private const int TitleBar = 40;
    private const int MacMenuBar = 25;

    /// <summary>The desktop's own words on X11: the window manager's properties on the root window.</summary>
    private static class X11
    {
        private const string Lib = "libX11.so.6";
        private const long Cardinal = 6, WindowType = 33;

        /// <summary>The current desktop's work area, as the window manager publishes it; null without one.</summary>
        public static ScreenRect? WorkArea()
        {
            return WithDisplay(display =>
            {
                var root = XDefaultRootWindow(display);
                var areas = Longs(display, root, "_NET_WORKAREA", Cardinal);
                if (areas is null || areas.Length < 4) return (ScreenRect?)null;
                var current = Longs(display, root, "_NET_CURRENT_DESKTOP", Cardinal) is [var d, ..] ? (int)d : 0;
                var i = (current + 1) * 4 <= areas.Length ? current * 4 : 0;
                return new ScreenRect((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
            });
        }

        /// <summary>A window manager that follows the desktop conventions announces itself on the root window.</summary>
        public static bool HasWindowManager() =>
            WithDisplay(display => Longs(display, XDefaultRootWindow(display), "_NET_SUPPORTING_WM_CHECK", WindowType) is [_, ..]);

        private static T? WithDisplay<T>(Func<IntPtr, T> ask)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return default;
            try
            {
                return ask(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        /// <summary>A property of 32-bit items (which Xlib hands over as C longs), or null when it is not set.</summary>
        private static long[]? Longs(IntPtr display, IntPtr window, string name, long type)
        {
            var atom = XInternAtom(display, name, true);
            if (atom == IntPtr.Zero) return null;
            if (XGetWindowProperty(display, window, atom, 0, 1024, false, (IntPtr)type, out _, out var format, out var count, out _, out var data) != 0)
                return null;
            try
            {
                if (data == IntPtr.Zero || format != 32) return null;
                var values = new long[(int)count];
                for (var i = 0; i < values.Length; i++) values[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
                return values;
            }
            finally
            {
                if (data != IntPtr.Zero) XFree(data);
            }
        }

        [DllImport(Lib)] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport(Lib)] private static extern int XFree(IntPtr data);

        [DllImport(Lib)]
        private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
            IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    }

    /// <summary>The monitor's work area as Windows reports it (the task bar left out).</summary>
    private static class Windows
    {
        public static ScreenRect? WorkArea(ScreenRect monitor)
        {
            var handle = MonitorFromPoint(new Point(monitor.X + monitor.Width / 2, monitor.Y + monitor.Height / 2), 2);
            var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
            if (handle == IntPtr.Zero || !GetMonitorInfoW(handle, ref info)) return null;
            var w = info.Work;
            return new ScreenRect(w.Left, w.Top, w.Right - w.Left, w.Bottom - w.Top);
        }

        [StructLayout(LayoutKind.Sequential)] private struct Point(int x, int y) { public int X = x, Y = y; }
        [StructLayout(LayoutKind.Sequential)] private struct Rect { public int Left, Top, Right, Bottom; }

        [StructLayout(LayoutKind.Sequential)]
        private struct MonitorInfo
        {
            public int Size;
            public Rect Monitor;
            public Rect Work;
            public uint Flags;
        }

        [DllImport("user32.dll")] private static extern IntPtr MonitorFromPoint(Point point, uint flags);
        [DllImport("user32.dll")] private static extern bool GetMonitorInfoW(IntPtr monitor, ref MonitorInfo info);
    }
}
