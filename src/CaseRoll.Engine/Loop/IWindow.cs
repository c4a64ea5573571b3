namespace CaseRoll.Engine;

/// <summary>Where frames are shown and input comes from: a desktop window, or nothing at all.</summary>
public interface IWindow : IDisposable
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Input of the frame that begins, in canvas units.</summary>
    InputFrame ReadInput();

    /// <summary>Shows the frame; returns after the frame's time slot (the window paces the loop).</summary>
    void Present(DrawList frame);

    void SetTargetFrameRate(int fps);

    /// <summary>While set, frames follow one another as fast as they come, whatever the target frame rate (for measuring).</summary>
    bool FrameCapOff { get => false; set { } }

    /// <summary>Saves what the window shows; false where there is nothing to show.</summary>
    bool SaveScreenshot(string path);

    /// <summary>What the window holds for drawing (nothing where it draws nothing).</summary>
    DrawingMemory Held => new(0, 0, 0, Array.Empty<int>());
}

/// <summary>What a window holds for drawing: the pictures' textures (bytes, count) and the glyph atlases (bytes, their pixel sizes).</summary>
public readonly record struct DrawingMemory(long PictureBytes, int Pictures, long GlyphBytes, IReadOnlyList<int> AtlasSizes);

/// <summary>No window: the same loop in real time, paced to the target frame rate.</summary>
public sealed class HeadlessWindow : IWindow
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    private double nextFrame;
    private double frameSeconds = 1.0 / 60;

    public bool CloseRequested => false;

    /// <summary>Runs as fast as it can (benchmarks) instead of pacing frames.</summary>
    public bool Unpaced { get; set; }

    public bool FrameCapOff
    {
        get => capOff;
        set
        {
            if (capOff == value) return;
            capOff = value;
            // Pacing starts again from now, not from where it stopped.
            nextFrame = watch.Elapsed.TotalSeconds;
        }
    }
    private bool capOff;

    private readonly InputFrame input = new();

    public InputFrame ReadInput()
    {
        input.Reset();
        input.PointerKnown = false;
        return input;
    }

    public void Present(DrawList frame)
    {
        if (Unpaced || capOff) return;
        nextFrame += frameSeconds;
        var wait = nextFrame - watch.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        else if (wait < -0.25) nextFrame = watch.Elapsed.TotalSeconds;
    }

    public void SetTargetFrameRate(int fps) => frameSeconds = 1.0 / Math.Max(1, fps);

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
