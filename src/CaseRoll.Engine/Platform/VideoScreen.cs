/*
 * Builds the clip's node tree and runs its countdown. Build creates the nodes, then adds the
 * behaviour with its private fields already set, because OnFrame, Tick and Close all read them.
 * From then on OnFrame counts the remaining seconds down and Tick derives both the countdown text
 * and the shapes' motion from that one number. The close button and Escape lead to Close at any
 * moment, and the finished flag decides whether the service hears of a completed clip or only of a
 * closed one.
 */
namespace CaseRoll.Engine;

/// <summary>The full-screen clip of the in-game video service: moving colours, a countdown and a close control.</summary>
internal sealed class VideoScreen : Behaviour
{
    public const string NodeName = "Rewarded Video";

    private InGameVideo video = null!;
    private Label countdown = null!;
    private Node[] shapes = Array.Empty<Node>();
    private double left;
    /// <summary>
    /// Goes from false to true once and is not reset; from then on the time left stays put, so the
    /// shapes stand still.
    /// </summary>
    private bool finished;

    public static Node Build(Scene scene, InGameVideo video)
    {
        var root = scene.Root.Add(new Node(NodeName) { Fill = Inset.None });
        root.Add(new Image { Color = Rgba.Hex("#0b0d12") });
        var stage = root.Add(new Node("Clip") { Fill = new Inset(80, 90, 80, 90), ClipChildren = true });
        stage.Add(new Image { Color = Rgba.Hex("#161a26"), Corner = 18 });
        stage.Add(new Button { PressedShade = 1, HoverShade = 1, PressInset = 0 }).Clicked.Add(video.Clicked);
        var colors = new[] { "#ff8a1f", "#8847ff", "#3fd0d8", "#d32ce6", "#f5c542", "#4b69ff" };
        var shapes = new Node[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            shapes[i] = stage.Add(new Node($"Shape {i}") { Size = new(140, 140) });
            shapes[i].Add(new Image { Color = Rgba.Hex(colors[i]).WithAlpha(0.85f), Corner = 40, BlocksPointer = false });
        }
        var title = root.Add(new Node("Video Title") { Anchor = new(0.5f, 0), Position = new(0, 45), Size = new(900, 50) });
        title.Add(new Label { Text = video.Title, Size = 30, Color = Rgba.Hex("#e8eaf0") });
        var count = root.Add(new Node("Video Countdown") { Anchor = new(0.5f, 1), Position = new(0, -45), Size = new(600, 50) });
        var close = root.Add(new Node("Video Close") { Anchor = new(1, 0), Position = new(-90, 45), Size = new(140, 50) });
        close.Add(new Image { Color = Rgba.Hex("#30374a"), Corner = 10 });
        close.Add(new Node("Video Close Label") { Fill = Inset.None })
            .Add(new Label { Text = video.CloseText, Size = 22, Color = Rgba.Hex("#e8eaf0") });
        var screen = root.Add(new VideoScreen
        {
            video = video,
            countdown = count.Add(new Label { Size = 26, Color = Rgba.Hex("#e8eaf0") }),
            shapes = shapes,
            left = video.ClipSeconds,
        });
        close.Add(new Button { Shortcuts = new[] { Key.Escape } }).Clicked.Add(screen, s => s.Close());
        // Fills in the countdown and places the shapes now, so they do not sit unset until the
        // first OnFrame.
        screen.Tick();
        return root;
    }

    protected override void OnFrame()
    {
        if (!finished)
        {
            left -= DeltaTime;
            if (left <= 0) finished = true;
        }
        Tick();
    }

    /// <summary>
    /// The reward is handed over as the player leaves a finished clip, so whatever it pays for (a free
    /// case's strip) starts in view rather than behind the clip: finished first, then closed as watched.
    /// </summary>
    private void Close()
    {
        if (finished) video.Finished();
        video.Closed(finished);
    }

    private void Tick()
    {
        // Rounds up, so 4.2 seconds left reads 5, and the tick replaces the number as soon as the
        // time runs out.
        countdown.Text = finished ? "✓" : $"{video.RewardIn} {Math.Ceiling(Math.Max(0, left)):0}";
        var t = (float)(video.ClipSeconds - left);
        for (var i = 0; i < shapes.Length; i++)
        {
            // Each shape has its own speed, starting angle and smaller path: shape 0 turns at 0.6
            // radians a second within 300 by 150, shape 5 at 1.35 within 150 by 90.
            var a = t * (0.6f + 0.15f * i) + i;
            shapes[i].Position = new Vec2(MathF.Cos(a) * (300 - 30 * i), MathF.Sin(a * 1.3f) * (150 - 12 * i));
            shapes[i].Rotation = t * 40 * (i % 2 == 0 ? 1 : -1);
        }
    }
}
