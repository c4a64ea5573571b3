namespace CaseRoll.Engine;

/// <summary>A rectangle of the desktop in pixels (monitors, work areas, the window).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(ScreenRect r) => r.X >= X && r.Y >= Y && r.Right <= Right && r.Bottom <= Bottom;

    /// <summary>The part both share; an empty rectangle where they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect r)
    {
        var x = Math.Max(X, r.X);
        var y = Math.Max(Y, r.Y);
        var w = Math.Min(Right, r.Right) - x;
        var h = Math.Min(Bottom, r.Bottom) - y;
        return w > 0 && h > 0 ? new ScreenRect(x, y, w, h) : default;
    }

    public override string ToString() => $"{Width}x{Height}+{X}+{Y}";
}

/// <summary>One monitor: its name, its whole rectangle and the part not taken by panels and task bars.</summary>
public sealed record MonitorArea(string Name, ScreenRect Bounds, ScreenRect WorkArea);

/// <summary>What the window manager's frame adds around the window's inside (title bar, borders).</summary>
public readonly record struct FrameEdges(int Left, int Top, int Right, int Bottom)
{
    public static readonly FrameEdges None = default;
}

/// <summary>
/// Where the game's window opens: at the first start the largest 16:9 inside that fits the monitor's work area
/// (at most 1280×720, or 1920×1080 on a screen larger than 2560×1440), centred; afterwards where it was closed,
/// moved back inside the screen when its monitor is gone or smaller.
/// </summary>
public static class WindowPlacement
{
    public const int SmallestWidth = 320, SmallestHeight = 180;

    /// <summary>The size a first start opens at on a monitor with this much room.</summary>
    public static (int Width, int Height) FirstSize(ScreenRect room, ScreenRect screen)
    {
        var large = screen.Width > 2560 || screen.Height > 1440;
        var cap = large ? 1920 : 1280;
        // Widths that are a multiple of 16 keep the height whole, so the canvas fills the window with no bars.
        var fit = Math.Min(Math.Min(room.Width, room.Height * 16 / 9), cap) / 16 * 16;
        var width = Math.Max(SmallestWidth, fit);
        return (width, width / 16 * 9);
    }

    /// <summary>The window's inside at the first start: the first size, centred in the monitor's work area.</summary>
    public static ScreenRect FirstStart(MonitorArea monitor, FrameEdges frame)
    {
        var room = Room(monitor, frame);
        var (w, h) = FirstSize(room, monitor.Bounds);
        return new ScreenRect(room.X + (room.Width - w) / 2, room.Y + (room.Height - h) / 2, w, h);
    }

    /// <summary>
    /// The window's inside for a later start: where it was, on the monitor of that name. When that monitor is gone
    /// the window keeps its size (shrunk to fit) and is centred on the first monitor; when the window no longer
    /// fits its monitor it is shrunk to fit and moved inside.
    /// </summary>
    public static ScreenRect Restore(WindowPlace saved, IReadOnlyList<MonitorArea> monitors, FrameEdges frame)
    {
        if (monitors.Count == 0) return new ScreenRect(saved.X, saved.Y, saved.Width, saved.Height);
        var same = monitors.Where(m => m.Name == saved.Monitor).ToList();
        var centre = (X: saved.X + saved.Width / 2, Y: saved.Y + saved.Height / 2);
        var monitor = same.FirstOrDefault(m => m.Bounds.Contains(new ScreenRect(centre.X, centre.Y, 1, 1))) ?? same.FirstOrDefault();
        var room = Room(monitor ?? monitors[0], frame);
        var w = Math.Clamp(saved.Width, Math.Min(SmallestWidth, room.Width), room.Width);
        var h = Math.Clamp(saved.Height, Math.Min(SmallestHeight, room.Height), room.Height);
        if (monitor is null) return new ScreenRect(room.X + (room.Width - w) / 2, room.Y + (room.Height - h) / 2, w, h);
        return new ScreenRect(Math.Clamp(saved.X, room.X, room.Right - w), Math.Clamp(saved.Y, room.Y, room.Bottom - h), w, h);
    }

    /// <summary>The work area less the frame: where the window's inside may go.</summary>
    private static ScreenRect Room(MonitorArea monitor, FrameEdges frame)
    {
        var work = monitor.WorkArea.Width > 0 ? monitor.WorkArea : monitor.Bounds;
        return new ScreenRect(work.X + frame.Left, work.Y + frame.Top,
            Math.Max(1, work.Width - frame.Left - frame.Right), Math.Max(1, work.Height - frame.Top - frame.Bottom));
    }
}
