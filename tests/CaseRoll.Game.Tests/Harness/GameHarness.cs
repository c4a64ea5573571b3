using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>
/// The real game scene, headless: a test clock, silent audio, the scripted video service and the real
/// server. Tests press nodes through the pointer's path, type, step frames and read what the player sees.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60;
    private static readonly string Assets = Platform.FindAssets();

    private readonly TestWindow window = new();
    private readonly GameLoop host;
    private readonly bool ownsFolder;

    public GameHarness(string serverBase, string? deviceId = null, string systemLanguage = "English", string? dataFolder = null,
        HttpMessageHandler? transport = null, bool begin = true, string? probe = null, Action<Scene>? configure = null,
        IRewardedVideo? video = null, int? seed = null, bool builtInServer = false)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("caseroll-game-").FullName;
        Log = new Log();
        Audio = new SilentAudio();
        Platform = new Platform(Assets, DataFolder, Log, audio: Audio, web: new WebLink(transport));
        Clock = new TestWallClock(Platform.Clock, new DateTime(2026, 12, 22, 12, 0, 0));
        Platform.WallClock = Clock;
        Video = new ScriptedVideo();
        Platform.Video = video ?? Video;
        Platform.Device.SystemLanguage = systemLanguage;
        Platform.Device.IdentifierOverride = deviceId ?? "test-" + Guid.NewGuid().ToString("N")[..12];
        Platform.Device.Reachable = () => Online;
        Platform.Device.Opener = url => OpenedLinks.Add(url);
        host = new GameLoop(window, Platform, p =>
        {
            var scene = GameScene.Build(p, new GameSetup { ServerBase = serverBase, ProbeUrl = probe, Seed = seed, BuiltInServer = builtInServer });
            configure?.Invoke(scene);
            return scene;
        });
        if (begin) host.Start();
    }

    public Platform Platform { get; }
    public Log Log { get; }
    public SilentAudio Audio { get; }
    public ScriptedVideo Video { get; }
    public TestWallClock Clock { get; }
    public string DataFolder { get; }
    public bool Online { get; set; } = true;
    public List<string> OpenedLinks { get; } = new();

    public Scene Scene => host.Scene ?? throw new InvalidOperationException("not started");
    public KeyValueStore Store => Platform.Store;

    /// <summary>The game's link to its server: how each request path was last answered.</summary>
    public ServerLink Server => Scene.Root.Require<GameContext>().Server;

    /// <summary>What the last upload of this game's account came to (null before any reply).</summary>
    public UploadReport? LastUpload => Platform.Outbox.Last(Store.ReadText("googleid"));

    /// <summary>Waits for the next reply to this account's uploads after <paramref name="replies"/> of them.</summary>
    public UploadReport UploadAfter(int replies, string what = "the upload's reply")
    {
        Until(() => LastUpload is { } last && last.Replies > replies, what);
        return LastUpload!;
    }

    public void Start() => host.Start();

    /// <summary>Lets a driver (a script) steer the frames that follow.</summary>
    public void Drive(IDriver driver) => host.AddDriver(driver);

    public void Frames(int count = 1, float seconds = FrameSeconds)
    {
        for (var i = 0; i < count; i++) host.Step(seconds);
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public void Seconds(double seconds, float frame = FrameSeconds)
    {
        var frames = (int)Math.Ceiling(seconds / frame);
        Frames(frames, frame);
    }

    /// <summary>The longest frame a jump makes: the loop's own cap, so fixed steps keep their count.</summary>
    private const float LongestFrame = 0.25f;

    /// <summary>Steps frames until the condition holds (the server answers in real time); fails after a while.</summary>
    public void Until(Func<bool> condition, string what, double realSeconds = 15) =>
        Until(condition, what, realSeconds, jump: false);

    private void Until(Func<bool> condition, string what, double realSeconds, bool jump)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException($"waited {realSeconds} s for {what}");
            if (Platform.Web.InFlight > 0)
            {
                // Only the server's reply can move things on: give it real time instead of racing game time ahead.
                Frames();
                Thread.Sleep(1);
            }
            else if (jump) Frames(1, NextWake());
            else Frames();
        }
    }

    /// <summary>
    /// A frame's length that lands on the next routine's wake: one frame when something goes on next frame,
    /// else the gap to the earliest delay, at most a long frame.
    /// </summary>
    private float NextWake()
    {
        var routines = Scene.Routines;
        if (routines.Ready > 0 || routines.NextDue is not { } due) return FrameSeconds;
        var gap = due - Platform.Clock.Now;
        return gap <= FrameSeconds ? FrameSeconds : (float)Math.Min(gap, LongestFrame);
    }

    /// <summary>
    /// Waits until no request to the server is outstanding and every routine has gone on (notices run
    /// their time out); while nothing is in flight the clock jumps from wake to wake.
    /// </summary>
    public void Settle(double realSeconds = 15)
    {
        Frames(3);
        try
        {
            Until(() => Platform.Web.InFlight == 0 && Scene.Routines.Waiting == 0, "the game's requests to finish", realSeconds, jump: true);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}:  {Platform.Web.InFlight} in flight ({string.Join(", ", Platform.Web.Pending)}), {Scene.Routines.Waiting} routines waiting; log: {string.Join(" | ", Log.Lines.TakeLast(12))}");
        }
        Frames(2);
    }

    /// <summary>Signed in and loaded: the sign-in panel is gone.</summary>
    public GameHarness SignedIn()
    {
        Until(() => Store.ReadInt("GoToTimer") == 1 && !Node("autpan").ActiveInTree, "sign-in and load");
        Settle();
        return this;
    }

    /// <summary>A new player who has typed a name and saved it.</summary>
    public GameHarness NamedAs(string name)
    {
        SignedIn();
        Type("NameField", name);
        Click("savebtn");
        Settle();
        if (Shown("dailypan")) Click("CloseDaily");
        if (Shown("policy")) Click("PolicyAccept");
        Settle();
        return this;
    }

    public Node Node(string name) => Automation.Resolve(Scene, name);

    public string Text(string name) => Automation.TextOf(Node(name));

    public bool Shown(string name) => Node(name).ActiveInTree;

    /// <summary>Presses and releases a node as the pointer would (two frames).</summary>
    public void Click(string name) => Click(Node(name));

    public void Click(Node node, float frame = FrameSeconds)
    {
        var point = Automation.PointFor(Scene, node);
        window.Input.Enqueue(new InputFrame { Pointer = point, Pressed = true, Held = true });
        window.Input.Enqueue(new InputFrame { Pointer = point, Released = true });
        Frames(2, frame);
    }

    /// <summary>Presses a slider at a share of its width (0 its left end, 1 its right) and lets go (two frames).</summary>
    public void PressAlong(string name, float share)
    {
        var node = Node(name);
        Automation.PointFor(Scene, node);
        var box = node.LocalBox;
        var point = node.WorldMatrix.Apply(new Vec2(box.X + share * box.W, box.Y + box.H / 2));
        window.Input.Enqueue(new InputFrame { Pointer = point, Pressed = true, Held = true });
        window.Input.Enqueue(new InputFrame { Pointer = point, Released = true });
        Frames(2);
    }

    public void Type(string name, string text)
    {
        Automation.TypeInto(Node(name), text);
        Frames();
    }

    /// <summary>Types on the keyboard into the focused field (a frame), then presses the keys (another).</summary>
    public void Keyboard(string typed, params Key[] keys)
    {
        if (typed.Length > 0) window.Input.Enqueue(new InputFrame { PointerKnown = false, Typed = typed });
        var frame = new InputFrame { PointerKnown = false };
        frame.Keys.AddRange(keys);
        window.Input.Enqueue(frame);
        Frames(2);
    }

    /// <summary>Presses and lets go of keys in one frame, as the script's key step does (a letter, digit or blank types itself into a field).</summary>
    public void Key(params Key[] keys)
    {
        var frame = new InputFrame { PointerKnown = false, Typed = string.Concat(keys.Select(KeyNames.Typed)) };
        frame.Keys.AddRange(keys);
        window.Input.Enqueue(frame);
        Frames();
    }

    /// <summary>Runs game code from the test as a button would.</summary>
    public void Do(Action action)
    {
        Scene.RunInside(action);
        Frames();
    }

    public IEnumerable<string> Played => Audio.Played.Select(p => p.Clip);

    public void Dispose()
    {
        Platform.Web.Dispose();
        // The store writes on a thread of its own: a write still in flight would land in a folder being removed.
        Platform.Store.WaitForWrites(TimeSpan.FromSeconds(5));
        Platform.Settings.WaitForWrites(TimeSpan.FromSeconds(5));
        if (!ownsFolder) return;
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
