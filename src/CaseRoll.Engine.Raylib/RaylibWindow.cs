using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// The desktop window: shows the 1280×720 design canvas scaled to fit (bars around it) in a window or borderless
/// fullscreen, reads the mouse and keyboard in canvas units, and owns every texture and font it loads. Frames are
/// drawn into an offscreen target of the window's size first, so a screenshot can be taken of the frame last shown.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;
    public static readonly Rgba BarColor = Rgba.Hex("#0b0d12");

    private readonly TextureCache textures;
    private readonly FramePainter painter;
    private readonly Log? log;
    private RenderTexture2D target;
    private bool hasFrame;
    private int fps = -1;
    private Letterbox view;
    private readonly WindowKeeper? keeper;

    /// <param name="fontFolder">The folder with the game's fonts (assets/Fonts).</param>
    /// <param name="log">Where loading problems are written (missing glyphs, pictures that do not load).</param>
    public RaylibWindow(string fontFolder, Log? log = null, int width = DesignWidth, int height = DesignHeight, string title = "CaseRoll")
        : this(fontFolder, log, width, height, title, null)
    {
    }

    /// <summary>The game's window, opened while the player's settings are still being read: it is placed once they are in.</summary>
    public RaylibWindow(string fontFolder, Log? log, Task<PlayerSettings> settings)
        : this(fontFolder, log, DesignWidth, DesignHeight, "CaseRoll", settings)
    {
    }

    private RaylibWindow(string fontFolder, Log? log, int width, int height, string title, Task<PlayerSettings>? settings)
    {
        this.log = log;
        // The font files are read while the window opens.
        var fonts = Task.Run(() => new FontSet(fontFolder, line => log?.Write(line)));
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // A window that places itself opens hidden, so it is never seen at the wrong size first.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (settings is null ? 0 : ConfigFlags.HiddenWindow));
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        // Escape belongs to the game (it leaves text fields), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowPlacement.SmallestWidth, WindowPlacement.SmallestHeight);
        if (ClickWatch.Install() is { } why) log?.Write($"quick clicks within one frame are not heard: {why}");
        if (settings != null)
        {
            keeper = new WindowKeeper(settings.GetAwaiter().GetResult(), log);
            keeper.Open();
        }
        Fonts = fonts.GetAwaiter().GetResult();
        TextLayout = new TextLayout(Fonts);
        textures = new TextureCache(line => log?.Write(line));
        painter = new FramePainter(textures, Fonts, TextLayout);
        TextMeasure = new RaylibTextMeasure(Fonts);
        Clipboard = new RaylibClipboard();
        view = Letterbox.Fit(RL.GetRenderWidth(), RL.GetRenderHeight(), DesignWidth, DesignHeight);
    }

    /// <summary>A window for the game's platform: fonts from its assets, and its text measure and clipboard set to this window's.</summary>
    public static RaylibWindow Open(Platform platform)
    {
        var window = new RaylibWindow(Path.Combine(platform.AssetRoot, "Fonts"), platform.Log);
        platform.TextMeasure = window.TextMeasure;
        platform.Clipboard = window.Clipboard;
        return window;
    }

    /// <summary>Gives the window the game's icon (taskbar, window list); a missing or unreadable picture is a packaging fault.</summary>
    public bool SetIcon(string pngPath)
    {
        var image = File.Exists(pngPath) ? RL.LoadImage(pngPath) : default;
        if (!RL.IsImageValid(image))
        {
            log?.Error($"window icon could not be loaded from {pngPath}");
            return false;
        }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
        log?.Write($"window icon: {Path.GetFileName(pngPath)} {image.Width}x{image.Height}");
        return true;
    }

    public FontSet Fonts { get; }

    public TextLayout TextLayout { get; }

    /// <summary>Measures text as this window draws it; give it to the platform for text fields.</summary>
    public ITextMeasure TextMeasure { get; }

    public IClipboard Clipboard { get; }

    public DrawingMemory Held => new(textures.Bytes, textures.Count, Fonts.Atlases.Sum(a => a.Bytes),
        Fonts.Atlases.Select(a => a.PixelSize).Distinct().Order().ToArray());

    /// <summary>Textures loaded so far.</summary>
    public int TextureCount => textures.Count;

    /// <summary>Pictures drawn whose textures are still being made.</summary>
    public int TexturesPending => textures.Pending;

    public bool CloseRequested => RL.WindowShouldClose();

    public InputFrame ReadInput()
    {
        keeper?.Frame();
        return RaylibInput.Read(view);
    }

    /// <summary>Glyphs new to the screen that are rasterised on the frame that shows them; more go to a worker.</summary>
    public const int GlyphsOnTheFrame = 64;

    public void Present(DrawList frame)
    {
        if (Fonts.CollectBuilt() is var built and > 0) log?.Write($"fonts: {built} new characters");
        textures.UploadDecoded();

        var w = RL.GetRenderWidth();
        var h = RL.GetRenderHeight();
        if (RL.IsWindowMinimized() || w <= 0 || h <= 0)
        {
            // Nothing to draw into; still keep the pace and the events going.
            RL.BeginDrawing();
            RL.EndDrawing();
            return;
        }
        view = Letterbox.Fit(w, h, DesignWidth, DesignHeight);
        EnsureTarget(w, h);

        var skipped = Draw(frame);
        var again = false;
        if (Fonts.Waiting > 0)
        {
            // A few glyphs new to the screen are rasterised at once (drawn again if they were left out);
            // a new language's many go to a worker, and their text shows when it is done.
            if (Fonts.Waiting <= GlyphsOnTheFrame || !hasFrame)
            {
                if (Fonts.BuildWaiting() is var added and > 0) log?.Write($"fonts: {added} new characters");
                again = skipped > 0;
            }
            else Fonts.BuildWaitingInBackground();
        }
        // The first frame waits for its pictures; later ones show a new picture when it is decoded.
        if (!hasFrame && textures.Pending > 0)
        {
            textures.UploadAll();
            again = true;
        }
        if (again) Draw(frame);

        RL.BeginDrawing();
        RL.ClearBackground(BarColor.ToColor());
        RL.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Color.White);
        RL.EndDrawing();
        hasFrame = true;
    }

    /// <summary>Draws the frame into the target; returns how many glyphs had no atlas yet and were left out.</summary>
    private int Draw(DrawList frame)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(BarColor.ToColor());
        // Colours blend as usual; coverage adds up, so the target stays opaque and a screenshot has no holes.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        var skipped = painter.Paint(frame, view);
        RL.EndBlendMode();
        RL.EndTextureMode();
        return skipped;
    }

    private void EnsureTarget(int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(w, h);
    }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        var next = Math.Max(0, framesPerSecond);
        if (next == fps) return;
        fps = next;
        if (!frameCapOff) RL.SetTargetFPS(next);
    }

    /// <summary>While set, no frame waits for its time slot (0 is raylib's "no target").</summary>
    public bool FrameCapOff
    {
        get => frameCapOff;
        set
        {
            frameCapOff = value;
            RL.SetTargetFPS(value ? 0 : Math.Max(0, fps));
        }
    }
    private bool frameCapOff;

    public bool SaveScreenshot(string path)
    {
        if (!hasFrame || target.Id == 0) return false;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(ref image);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!ok) log?.Error($"screenshot could not be written to {full}");
        return ok;
    }


    public void Dispose()
    {
        textures.Dispose();
        Fonts.Dispose();
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
