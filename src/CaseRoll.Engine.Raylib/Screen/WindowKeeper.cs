using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Opens the game's window where it belongs (the first start's size, or where the player left it), switches
/// borderless fullscreen on the window's monitor in and out as the settings say, and notes in the settings where
/// the player moves and sizes the window.
/// </summary>
internal sealed class WindowKeeper
{
    /// <summary>How long the window must stay put before its place is written (a drag moves it every frame).</summary>
    private static readonly TimeSpan Still = TimeSpan.FromSeconds(0.5);

    /// <summary>Frames between looks at the window's place (asking for it is a round trip to the display server).</summary>
    private const int LookEvery = 10;

    private readonly PlayerSettings settings;
    private readonly Log? log;
    private readonly Stopwatch sinceMoved = new();
    private string[] monitorNames = Array.Empty<string>();
    private int frames;
    private bool fullscreen;

    public WindowKeeper(PlayerSettings settings, Log? log)
    {
        this.settings = settings;
        this.log = log;
    }

    /// <summary>Every monitor, with its work area.</summary>
    public static IReadOnlyList<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            var bounds = new ScreenRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            list.Add(new MonitorArea(RL.GetMonitorName_(i) ?? "", bounds, WorkAreas.Of(bounds)));
        }
        return list;
    }

    /// <summary>Places the still hidden window, shows it, and goes fullscreen if the player left it so.</summary>
    public void Open()
    {
        var monitors = Monitors();
        monitorNames = monitors.Select(m => m.Name).ToArray();
        var frame = WorkAreas.Frame();
        var first = settings.Window is null;
        var at = RL.GetWindowPosition();
        var place = monitors.Count == 0 ? new ScreenRect((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight())
            : settings.Window is { } saved ? WindowPlacement.Restore(saved, monitors, frame)
            : WindowPlacement.FirstStart(monitors[Math.Clamp(RL.GetCurrentMonitor(), 0, monitors.Count - 1)], frame);
        RL.SetWindowSize(place.Width, place.Height);
        RL.SetWindowPosition(place.X, place.Y);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        var on = MonitorAt(monitors, place);
        settings.RememberWindow(new WindowPlace(place.X, place.Y, place.Width, place.Height, on));
        log?.Write($"window: {place} on {(on.Length > 0 ? on : "the screen")} ({(first ? "first start" : "as it was left")}), work area {string.Join(", ", monitors.Select(m => m.WorkArea))}");
        if (settings.Fullscreen) Switch(true);
    }

    /// <summary>Once a frame: a fullscreen setting the game changed (its switch, F11, Alt+Enter), and where the window is.</summary>
    public void Frame()
    {
        if (settings.Fullscreen != fullscreen) Switch(settings.Fullscreen);
        if (fullscreen || ++frames % LookEvery != 0 || RL.IsWindowMinimized()) return;

        var at = RL.GetWindowPosition();
        var monitor = RL.GetCurrentMonitor();
        var name = monitor >= 0 && monitor < monitorNames.Length ? monitorNames[monitor] : NameOf(monitor);
        var now = new WindowPlace((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), name);
        if (now.Width > 0 && now.Height > 0 && now != settings.Window)
        {
            settings.RememberWindow(now);
            sinceMoved.Restart();
        }
        else if (settings.WindowUnsaved && sinceMoved.Elapsed >= Still) settings.Flush();
    }

    private void Switch(bool on)
    {
        if (on == RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) { fullscreen = on; return; }
        RL.ToggleBorderlessWindowed();
        fullscreen = on;
        // Back in a window: exactly where it was before, whatever the window system made of the switch.
        if (!on && settings.Window is { } p)
        {
            RL.SetWindowSize(p.Width, p.Height);
            RL.SetWindowPosition(p.X, p.Y);
        }
        log?.Write(on ? $"fullscreen: on, monitor {RL.GetCurrentMonitor()}" : "fullscreen: off");
    }

    private string NameOf(int monitor)
    {
        // A monitor plugged in while the game runs: learn the names again (rare, so the text is made only then).
        monitorNames = Enumerable.Range(0, RL.GetMonitorCount()).Select(i => RL.GetMonitorName_(i) ?? "").ToArray();
        return monitor >= 0 && monitor < monitorNames.Length ? monitorNames[monitor] : "";
    }

    private static string MonitorAt(IReadOnlyList<MonitorArea> monitors, ScreenRect place)
    {
        var centre = new ScreenRect(place.X + place.Width / 2, place.Y + place.Height / 2, 1, 1);
        return (monitors.FirstOrDefault(m => m.Bounds.Contains(centre)) ?? monitors.FirstOrDefault())?.Name ?? "";
    }
}
