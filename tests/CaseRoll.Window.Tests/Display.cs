using System.Diagnostics;

namespace CaseRoll.Window.Tests;

/// <summary>
/// The X display the window tests draw on: the desktop's when DISPLAY is set, else a private Xvfb started on
/// the first free display number from :90. Missing tools fail the tests with a message saying what to install.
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

        var server = Tools.Find("Xvfb") ?? throw new InvalidOperationException(
            "DISPLAY is not set and Xvfb is missing: the window tests need xvfb, xdotool and imagemagick installed");
        for (var n = 90; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(server, $":{n} -screen 0 1600x900x24 -nolisten tcp")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var ready = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && ready.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            xvfb = p;
            Name = $":{n}";
            return;
        }
        throw new InvalidOperationException("Xvfb could not be started on any display from :90 to :159");
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        // Asked to stop, the server removes its lock file and socket; killed, it leaves them and uses up a display number.
        if (xvfb is { HasExited: false } && (kill(xvfb.Id, 15) != 0 || !xvfb.WaitForExit(3000))) xvfb.Kill();
        xvfb?.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);
}

[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<Display> { }
