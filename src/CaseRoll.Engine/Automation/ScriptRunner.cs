using System.Globalization;

namespace CaseRoll.Engine;

/// <summary>
/// Runs a script against the running game, one step at a time between frames. The run stops with
/// exit code 1 at the first step that fails, saying which; it stops with 0 after "quit" or the last step.
/// </summary>
public sealed class ScriptRunner : IDriver
{
    public const double UntilTimeout = 15;

    private readonly IReadOnlyList<ScriptStep> steps;
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private int index;
    private double stepStarted = double.NaN;
    private int framesLeft = -1;
    private Vec2? releaseAt;
    private string? screenshotPending;
    private bool memoryPending;

    // What a waiting step found by name, kept while the tree does not change.
    private Scene? lookScene;
    private string? lookName;
    private int lookVersion;
    private Node? lookNode;

    // The timing step: frames measured so far of how many, and each frame's milliseconds.
    private double[]? frameMs;
    private int timed = -1;
    private double updateMs;
    private long allocatedBefore;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps, TextWriter output, TextWriter errors)
    {
        this.steps = steps;
        this.output = output;
        this.errors = errors;
    }

    public bool Finished { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Faults the game logged while the script ran (set by the host).</summary>
    public Func<int>? Faults { get; init; }

    private int faultsAtStart = -1;

    public bool BeforeFrame(Scene scene, InputFrame input)
    {
        if (Finished) return false;
        if (faultsAtStart < 0) faultsAtStart = Faults?.Invoke() ?? 0;
        if ((Faults?.Invoke() ?? 0) > faultsAtStart) return Fail(steps[Math.Max(0, index - 1)], "the game failed (see the log)");

        if (releaseAt is { } up)
        {
            input.PointerKnown = true;
            input.Pointer = up;
            input.Released = true;
            input.Held = false;
            releaseAt = null;
            index++;
            return true;
        }

        while (index < steps.Count)
        {
            var step = steps[index];
            try
            {
                switch (Run(step, scene, input))
                {
                    case Outcome.Next: index++; stepStarted = double.NaN; continue;
                    case Outcome.Wait: return true;
                    case Outcome.FrameUsed: stepStarted = double.NaN; return true;
                    case Outcome.Quit: Finished = true; return false;
                }
            }
            catch (AutomationException e) { return Fail(step, e.Message); }
            catch (System.Reflection.TargetInvocationException e) { return Fail(step, e.InnerException?.ToString() ?? e.Message); }
        }
        Finished = true;
        return false;
    }

    public void AfterFrame(Scene scene, IWindow window)
    {
        if (frameMs != null) Timed(scene, window);
        if (memoryPending)
        {
            memoryPending = false;
            output.WriteLine(MemoryLine(window));
        }
        if (screenshotPending is null) return;
        var path = Path.GetFullPath(screenshotPending);
        screenshotPending = null;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        output.WriteLine(window.SaveScreenshot(path) ? $"screenshot {path}" : $"screenshot skipped (no window): {path}");
    }

    /// <summary>
    /// One line of what the process holds, in MB: resident in all, the managed heap's committed memory, and what the
    /// window holds for drawing (the pictures' textures with their mipmaps, the glyph atlases by pixel size).
    /// </summary>
    private static string MemoryLine(IWindow window)
    {
        static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
        var held = window.Held;
        var sizes = string.Join(",", held.AtlasSizes);
        return $"memory resident_mb={Mb(Environment.WorkingSet)} managed_mb={Mb(GC.GetGCMemoryInfo().TotalCommittedBytes)} " +
            $"pictures_mb={Mb(held.PictureBytes)} pictures={held.Pictures} glyphs_mb={Mb(held.GlyphBytes)} glyph_sizes={(sizes.Length > 0 ? sizes : "-")}";
    }

    private enum Outcome { Next, Wait, FrameUsed, Quit }

    private Outcome Run(ScriptStep step, Scene scene, InputFrame input)
    {
        var now = scene.Clock.Now;
        switch (step.Verb)
        {
            case "click":
            {
                var node = Automation.Resolve(scene, step.Name);
                var point = Automation.PointFor(scene, node);
                input.PointerKnown = true;
                input.Pointer = point;
                input.Pressed = true;
                input.Held = true;
                releaseAt = point;
                return Outcome.Wait;
            }
            case "call":
                // As a click's handler runs: what it awaits (a save's upload) goes on in the game loop.
                scene.RunInside(() => Automation.Call(scene, step.Name, step.Text));
                return Outcome.Next;
            case "type":
                Automation.TypeInto(Automation.Resolve(scene, step.Name), step.Text!);
                return Outcome.Next;
            case "wait":
                if (double.IsNaN(stepStarted)) stepStarted = now;
                return now - stepStarted >= double.Parse(step.Name, CultureInfo.InvariantCulture) ? Outcome.Next : Outcome.Wait;
            case "frames":
                if (framesLeft < 0) framesLeft = int.Parse(step.Name, CultureInfo.InvariantCulture);
                if (framesLeft-- > 0) return Outcome.Wait;
                framesLeft = -1;
                return Outcome.Next;
            case "until":
            {
                if (double.IsNaN(stepStarted)) stepStarted = now;
                var node = Lookup(scene, step.Name);
                if (node != null && SafeText(node) == step.Text) return Outcome.Next;
                if (now - stepStarted > UntilTimeout)
                    throw new AutomationException($"'{step.Name}' did not show \"{step.Text}\" within {UntilTimeout} s (it shows \"{(node is null ? "<no node>" : SafeText(node))}\")");
                return Outcome.Wait;
            }
            case "until-shown":
            {
                if (double.IsNaN(stepStarted)) stepStarted = now;
                if (Lookup(scene, step.Name) is { ActiveInTree: true }) return Outcome.Next;
                if (now - stepStarted > UntilTimeout) throw new AutomationException($"'{step.Name}' was not shown within {UntilTimeout} s");
                return Outcome.Wait;
            }
            case "expect":
            {
                var actual = Automation.TextOf(Automation.Resolve(scene, step.Name));
                if (actual != step.Text) throw new AutomationException($"'{step.Name}' shows \"{actual}\", expected \"{step.Text}\"");
                return Outcome.Next;
            }
            case "expect-shown":
                if (!Automation.Resolve(scene, step.Name).ActiveInTree) throw new AutomationException($"'{step.Name}' is hidden, expected shown");
                return Outcome.Next;
            case "expect-hidden":
            {
                var node = TryResolve(scene, step.Name);
                if (node is { ActiveInTree: true }) throw new AutomationException($"'{step.Name}' is shown, expected hidden");
                return Outcome.Next;
            }
            case "store":
                output.WriteLine($"{step.Name}={scene.Platform.Store.Describe(step.Name)}");
                return Outcome.Next;
            case "screenshot":
                screenshotPending = step.Name;
                index++;
                return Outcome.FrameUsed;
            case "timing":
                // Measured from the frame after this one, in AfterFrame, which moves on when all are done.
                if (frameMs is null)
                {
                    frameMs = new double[int.Parse(step.Name, CultureInfo.InvariantCulture)];
                    timed = -1;
                }
                return Outcome.Wait;
            case "key":
            {
                // Down and up again within the frame, as a quick press is; a field with the keyboard gets its character.
                var key = KeyNames.Parse(step.Name)!.Value;
                input.Keys.Add(key);
                input.Typed += KeyNames.Typed(key);
                index++;
                return Outcome.FrameUsed;
            }
            case "memory":
                // After the frame is shown, so what it drew is counted.
                memoryPending = true;
                index++;
                return Outcome.FrameUsed;
            case "clock":
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clock={now:0.000}"));
                return Outcome.Next;
            case "quit":
                return Outcome.Quit;
        }
        throw new AutomationException($"unknown step '{step.Verb}'");
    }

    /// <summary>
    /// A timed frame has been shown: its time ran from the start of its update to now. The first call only
    /// turns the frame cap off and starts counting what the loop thread allocates.
    /// </summary>
    private void Timed(Scene scene, IWindow window)
    {
        var times = frameMs!;
        if (timed < 0)
        {
            window.FrameCapOff = true;
            timed = 0;
            updateMs = 0;
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        times[timed++] = System.Diagnostics.Stopwatch.GetElapsedTime(scene.LastFrameStarted).TotalMilliseconds;
        updateMs += scene.LastUpdateTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        if (timed < times.Length) return;

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        window.FrameCapOff = false;
        var n = times.Length;
        var mean = times.Average();
        Array.Sort(times);
        var p99 = times[(int)Math.Ceiling(n * 0.99) - 1];
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"timing frames={n} frame_ms_mean={mean:0.00} frame_ms_p99={p99:0.00} update_ms_mean={updateMs / n:0.00} alloc_kb_per_frame={allocated / 1024.0 / n:0.00}"));
        frameMs = null;
        index++;
        stepStarted = double.NaN;
    }

    /// <summary>Resolves a name as <see cref="Automation.Resolve"/> does, without searching the tree again while it has not changed.</summary>
    private Node? Lookup(Scene scene, string name)
    {
        if (!ReferenceEquals(scene, lookScene) || name != lookName || scene.TreeVersion != lookVersion)
        {
            lookScene = scene;
            lookName = name;
            lookVersion = scene.TreeVersion;
            lookNode = Automation.FindInTree(scene, name);
        }
        return lookNode ?? Automation.FindField(scene, name);
    }

    private static Node? TryResolve(Scene scene, string name)
    {
        try { return Automation.Resolve(scene, name); }
        catch (AutomationException) { return null; }
    }

    private static string SafeText(Node node)
    {
        try { return Automation.TextOf(node); }
        catch (AutomationException) { return "<no text>"; }
    }

    private bool Fail(ScriptStep step, string message)
    {
        errors.WriteLine($"script line {step.Line} failed: {step.Source.Trim()}: {message}");
        ExitCode = 1;
        Finished = true;
        return false;
    }
}
