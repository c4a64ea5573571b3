using System.Collections.Concurrent;
using System.Diagnostics;

namespace CaseRoll.Window.Tests;

/// <summary>
/// A program with a window, run on the test display and driven as a player would: the pointer moved and
/// pressed with xdotool, keys typed, the window's pixels read back through a screenshot.
/// </summary>
public sealed class WindowProgram : IDisposable
{
    private const float CanvasWidth = 1280, CanvasHeight = 720;
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly string display;
    private readonly string shots = Directory.CreateTempSubdirectory("caseroll-window-").FullName;
    private int shotCount;

    private WindowProgram(string display, string program, IEnumerable<string> args, IDictionary<string, string>? env)
    {
        this.display = display;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) info.Environment[k] = v;
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The showcase of the window layer (bench/frame's demo mode).</summary>
    public static WindowProgram Demo(Display display, params string[] extra) =>
        new(display.Name, "CaseRoll.FrameBench.dll", new[] { "demo" }.Concat(extra), null);

    /// <summary>The game's program (src/CaseRoll.App) with its options.</summary>
    public static WindowProgram App(Display display, params string[] args) => new(display.Name, "CaseRoll.dll", args, null);

    /// <summary>The game's program with its options and more environment.</summary>
    public static WindowProgram App(Display display, IDictionary<string, string> env, params string[] args) => new(display.Name, "CaseRoll.dll", args, env);

    public static WindowProgram Bench(Display display, string mode, IDictionary<string, string>? env = null) =>
        new(display.Name, "CaseRoll.FrameBench.dll", new[] { mode }, env);

    public string WindowId { get; private set; } = "";

    public IReadOnlyCollection<string> Output => lines;

    /// <summary>Waits for the program's window to be mapped.</summary>
    public WindowProgram WaitForWindow()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (process.HasExited) throw new InvalidOperationException($"the program ended ({process.ExitCode}):\n{string.Join('\n', lines)}");
            try
            {
                var ids = Tools.Run(display, "xdotool", "search", "--onlyvisible", "--pid", process.Id.ToString(), "--name", "^CaseRoll$")
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0) { WindowId = ids[0].Trim(); return this; }
            }
            catch (InvalidOperationException) { } // xdotool search fails while nothing matches
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window appeared:\n" + string.Join('\n', lines));
    }

    public (int Width, int Height) WindowSize()
    {
        var (_, _, w, h) = WindowPlace();
        return (w, h);
    }

    /// <summary>The window's inside on the screen: where it is and how large.</summary>
    public (int X, int Y, int Width, int Height) WindowPlace()
    {
        var shell = Tools.Run(display, "xdotool", "getwindowgeometry", "--shell", WindowId);
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Waits until the window has this place (the window system applies a change a moment later).</summary>
    public void WaitForPlace((int X, int Y, int Width, int Height) place)
    {
        var watch = Stopwatch.StartNew();
        while (WindowPlace() != place)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15))
                throw new TimeoutException($"the window is at {WindowPlace()}, not {place}:\n{string.Join('\n', lines)}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Where a canvas point lies in the window, as the game's letterbox puts it.</summary>
    public (int X, int Y) ToWindow(float canvasX, float canvasY)
    {
        var (w, h) = WindowSize();
        var k = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        return ((int)MathF.Round((w - CanvasWidth * k) / 2 + canvasX * k), (int)MathF.Round((h - CanvasHeight * k) / 2 + canvasY * k));
    }

    /// <summary>A press and a release at a canvas point, far enough apart in time to fall in different frames.</summary>
    public void Click(float canvasX, float canvasY)
    {
        var (x, y) = ToWindow(canvasX, canvasY);
        Tools.Run(display, "xdotool", "mousemove", "--window", WindowId, x.ToString(), y.ToString(), "mousedown", "1");
        // Long enough that a frame falls between them even on a busy machine (drawing is in software here).
        Thread.Sleep(300);
        Tools.Run(display, "xdotool", "mouseup", "1");
    }

    /// <summary>A press and a release sent back to back, as a touchpad tap: the window sees both between two frames.</summary>
    public void Tap(float canvasX, float canvasY)
    {
        var (x, y) = ToWindow(canvasX, canvasY);
        Tools.Run(display, "xdotool", "mousemove", "--window", WindowId, x.ToString(), y.ToString(), "click", "1");
    }

    /// <summary>
    /// Types text. A character the keyboard has no key for is typed alone and slowly: xdotool lends it a key only
    /// while typing it, and a frame must read the key before the key is taken back.
    /// </summary>
    public void Type(string text)
    {
        var plain = new System.Text.StringBuilder();
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value < 0x80) { plain.Append(r.ToString()); continue; }
            TypeRun(plain.ToString(), 100);
            plain.Clear();
            TypeRun(r.ToString(), 400);
        }
        TypeRun(plain.ToString(), 100);
    }

    private void TypeRun(string text, int delayMs)
    {
        if (text.Length > 0) Tools.Run(display, "xdotool", "type", "--delay", delayMs.ToString(), "--window", WindowId, text);
    }

    /// <summary>A key (or a chord such as ctrl+a) held long enough that a frame sees it down with its modifiers.</summary>
    public void Key(string key)
    {
        Tools.Run(display, "xdotool", "keydown", "--window", WindowId, key);
        Thread.Sleep(150);
        Tools.Run(display, "xdotool", "keyup", "--window", WindowId, key);
    }

    public void Resize(int width, int height)
    {
        Tools.Run(display, "xdotool", "windowsize", "--sync", WindowId, width.ToString(), height.ToString());
        Thread.Sleep(300);
    }

    /// <summary>Takes the window off the screen (as minimising does) and puts it back after a while.</summary>
    public void HideFor(TimeSpan time)
    {
        Tools.Run(display, "xdotool", "windowminimize", WindowId);
        Tools.Run(display, "xdotool", "windowunmap", "--sync", WindowId);
        Thread.Sleep(time);
        Tools.Run(display, "xdotool", "windowmap", "--sync", WindowId);
        Thread.Sleep(200);
    }

    /// <summary>What the window's close button does.</summary>
    public void Close() => CloseButton.Press(display, ulong.Parse(WindowId));

    public Png Screenshot()
    {
        var path = Path.Combine(shots, $"shot{++shotCount}.png");
        Tools.Run(display, "import", "-window", WindowId, "PNG24:" + path);
        return Png.Load(path);
    }

    /// <summary>Takes screenshots until one shows what the test waits for.</summary>
    public Png ScreenshotUntil(Func<Png, bool> shows, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var shot = Screenshot();
            if (shows(shot)) return shot;
            if (watch.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException($"the window never showed {what}");
            Thread.Sleep(100);
        }
    }

    public void WaitForLine(string line)
    {
        var watch = Stopwatch.StartNew();
        while (!lines.Contains(line))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15))
                throw new TimeoutException($"the program never printed '{line}':\n{string.Join('\n', lines)}");
            Thread.Sleep(50);
        }
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(60_000)) throw new TimeoutException("the program did not end:\n" + string.Join('\n', lines));
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
        Directory.Delete(shots, recursive: true);
    }
}
