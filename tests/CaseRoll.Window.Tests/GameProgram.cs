using System.Diagnostics;

namespace CaseRoll.Window.Tests;

/// <summary>
/// The game's program run as a process of its own with these options, its output collected line by line (stderr
/// lines marked "stderr: "). <paramref name="asPlayer"/> runs it without the administrator's right to write
/// anywhere; without <paramref name="withDisplay"/> it gets no display to open a window on.
/// </summary>
public sealed class GameProgram : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    public GameProgram(IEnumerable<string> args, bool asPlayer = false, bool withDisplay = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Root writes through any file mode; without those two rights it meets them as a player would.
        var root = Environment.UserName == "root";
        var info = new ProcessStartInfo(asPlayer && root ? "setpriv" : dotnet)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (asPlayer && root)
            foreach (var a in new[] { "--bounding-set=-dac_override,-dac_read_search", "--inh-caps=-all", "--", dotnet }) info.ArgumentList.Add(a);
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CaseRoll.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The program headless on <paramref name="data"/>, playing <paramref name="script"/> (written into that folder) in English.</summary>
    public static GameProgram Headless(string data, string script, params string[] args)
    {
        var file = Path.Combine(data, $"steps-{Guid.NewGuid():N}.script");
        File.WriteAllText(file, script);
        return new GameProgram(new[] { "--headless", "--data-dir", data, "--system-language", "English", "--script", file }.Concat(args), withDisplay: true);
    }

    public IReadOnlyList<string> Output
    {
        get { lock (lines) return lines.ToList(); }
    }

    public string Printed => string.Join('\n', Output);

    public void WaitForLine(Func<string, bool> line, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!Output.Any(line))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30) || process.HasExited) throw new TimeoutException($"never printed {what}:\n{Printed}");
            Thread.Sleep(20);
        }
    }

    public int WaitForExit(double seconds = 60)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("the program did not end:\n" + Printed);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Terminate() => Process.Start("kill", new[] { "-TERM", process.Id.ToString() })!.WaitForExit();

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}
