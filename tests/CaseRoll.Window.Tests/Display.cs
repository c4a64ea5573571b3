using System.Diagnostics;

namespace CaseRoll.Window.Tests;

/// <summary>
/// The X display the window tests draw on: the desktop's when DISPLAY is set, else a private Xvfb on a display
/// number it picks itself. Missing tools fail the tests with a message saying what to install.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly Process? xvfb;

    public Display()
    {
        foreach (var tool in new[] { "xdotool", "import" })
            if (Tools.Find(tool) is null)
                throw new InvalidOperationException($"'{tool}' is missing: the window tests need xvfb, xdotool and imagemagick installed");
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Name = existing; return; }
        (xvfb, Name) = Start(1600, 900, "");
    }

    private Display(int width, int height)
    {
        // Its programs come and go one after another: a server that started over each time the last one left
        // could turn the next away while it does.
        (xvfb, Name) = Start(width, height, " -noreset");
        Width = width;
        Height = height;
    }

    /// <summary>A private virtual screen of this size, whatever display the desktop has.</summary>
    public static Display Sized(int width, int height) => new(width, height);

    /// <summary>The size of a private screen (0 on the desktop's own display).</summary>
    public int Width { get; }
    public int Height { get; }

    private static (Process, string) Start(int width, int height, string more)
    {
        var server = Tools.Find("Xvfb") ?? throw new InvalidOperationException(
            "DISPLAY is not set and Xvfb is missing: the window tests need xvfb, xdotool and imagemagick installed");
        // Xvfb takes the first free display number itself and writes it once it accepts clients: no race with
        // a test run beside this one, and the sockets and locks that a killed server left behind are reclaimed.
        var p = Process.Start(new ProcessStartInfo(server, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp{more}")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var n))
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return (p, $":{n}");
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        // Asked to stop, Xvfb removes its socket and lock; killed outright it would leave them behind.
        if (xvfb is { HasExited: false } && (Signal(xvfb.Id, 15) != 0 || !xvfb.WaitForExit(5000))) xvfb.Kill();
        xvfb?.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int pid, int signal);
}

[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<Display> { }
