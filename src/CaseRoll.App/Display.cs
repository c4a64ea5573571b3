using System.Runtime.InteropServices;

namespace CaseRoll.App;

/// <summary>Whether a window can open at all: without a display the window library would end the program outright.</summary>
internal static class Display
{
    /// <summary>Null when a display answers (or cannot be asked); else why there is none, for the player.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display was found (DISPLAY is not set); --headless plays without a window";
        try
        {
            // The window library makes the X library thread-safe before its first call; so must this first call.
            XInitThreads();
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the display {display} does not answer";
            XCloseDisplay(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask with: the window library finds out for itself.
        }
        return null;
    }

    /// <summary>Whether a small window can be shown for a start-up problem.</summary>
    public static bool Available(bool headless) => !headless && Missing() is null;

    [DllImport("libX11.so.6")]
    private static extern int XInitThreads();

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
