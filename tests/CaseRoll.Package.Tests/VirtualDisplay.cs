using System.Diagnostics;
using CaseRoll.Window.Tests;

namespace CaseRoll.Package.Tests;

/// <summary>
/// The X display the published game draws on: the desktop's when DISPLAY is set, else a private Xvfb that picks
/// a free display number itself (-displayfd), so it never lands on the display of a test run beside it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    public VirtualDisplay()
    {
        foreach (var tool in new[] { "xdotool", "xprop" })
            if (Tools.Find(tool) is null)
                throw new InvalidOperationException($"'{tool}' is missing: the published game's tests need xvfb, xdotool and x11-utils installed");
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Name = existing; return; }

        var server = Tools.Find("Xvfb") ?? throw new InvalidOperationException("DISPLAY is not set and Xvfb is missing: install xvfb");
        xvfb = Process.Start(new ProcessStartInfo(server, "-displayfd 1 -screen 0 1600x900x24 -nolisten tcp")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        xvfb.BeginErrorReadLine();
        // Xvfb writes the number it took once it accepts clients.
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var n))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = $":{n}";
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        if (xvfb is { HasExited: false }) xvfb.Kill();
        xvfb?.Dispose();
    }
}
