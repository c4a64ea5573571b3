using System.Diagnostics;

namespace CaseRoll.Engine;

/// <summary>Something that steers the game from outside between frames (a script, a test).</summary>
public interface IDriver
{
    /// <summary>Called before each frame; may add input to it. Returns false once it wants the game to stop.</summary>
    bool BeforeFrame(Scene scene, InputFrame input);

    /// <summary>Called after each frame has been shown.</summary>
    void AfterFrame(Scene scene, IWindow window);
}

/// <summary>
/// The game loop: builds the scene, then reads input, runs a frame, shows it, and keeps the store
/// written, until the window closes or a driver stops. Rebuilds the scene when the game asks for it.
/// </summary>
public sealed class GameLoop
{
    private readonly IWindow window;
    private readonly Platform platform;
    private readonly Func<Platform, Scene> build;
    private readonly Painter painter = new();
    private readonly List<IDriver> drivers = new();

    public GameLoop(IWindow window, Platform platform, Func<Platform, Scene> build)
    {
        this.window = window;
        this.platform = platform;
        this.build = build;
    }

    public Scene? Scene { get; private set; }

    public void AddDriver(IDriver driver) => drivers.Add(driver);

    /// <summary>Runs until the window closes or a driver says stop. Returns the exit code.</summary>
    public int Run()
    {
        Start();
        RunWhile(() => !window.CloseRequested);
        return ExitCode;
    }

    /// <summary>
    /// Runs frames while the condition holds (and no driver stops): the game loop, or a last word after the
    /// window's close button, which stays pressed once pressed.
    /// </summary>
    public void RunWhile(Func<bool> more)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        while (more())
        {
            var now = watch.Elapsed.TotalSeconds;
            var delta = FrameTime ?? (float)Math.Min(now - last, 0.25);
            last = now;
            if (!Step(delta)) break;
        }
        // A driver's last step (a script's call before its quit) may have asked for work the frame would have done.
        Scene?.RunEndOfFrame();
        platform.Store.Flush();
    }

    /// <summary>When set, every frame advances game time by exactly this much, whatever the real time.</summary>
    public float? FrameTime { get; set; }

    /// <summary>Set by a driver that failed (a script step that did not hold).</summary>
    public int ExitCode { get; set; }

    public void Start()
    {
        Scene = build(platform);
        Scene.Begin();
        window.SetTargetFrameRate(Scene.TargetFrameRate);
    }

    /// <summary>One frame of the loop; false when a driver asks to stop.</summary>
    public bool Step(float delta)
    {
        var scene = Scene ?? throw new InvalidOperationException("not started");
        var input = window.ReadInput();
        var go = true;
        foreach (var d in drivers) go &= d.BeforeFrame(scene, input);
        if (!go) return false;
        scene.Frame(delta, input);
        platform.Store.Flush();
        window.SetTargetFrameRate(scene.TargetFrameRate);
        window.Present(painter.Paint(scene));
        foreach (var d in drivers) d.AfterFrame(scene, window);
        if (scene.ReloadRequested)
        {
            Scene = build(platform);
            Scene.Begin();
        }
        return true;
    }
}
