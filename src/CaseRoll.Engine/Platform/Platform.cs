namespace CaseRoll.Engine;

/// <summary>
/// Everything the game stands on besides the scene: clocks, store, web, sound, pictures, device,
/// the rewarded-video service and the game-services client. One per run of the game; it outlives
/// scene reloads.
/// </summary>
public sealed class Platform
{
    public Platform(string assetRoot, string dataFolder, Log? log = null, IWallClock? wallClock = null, IAudioOutput? audio = null,
        WebLink? web = null, KeyValueStore? store = null, PlayerSettings? settings = null)
    {
        Log = log ?? new Log(Console.Out);
        Clock = new FrameClock();
        WallClock = wallClock ?? new SystemWallClock();
        AssetRoot = assetRoot;
        DataFolder = dataFolder;
        Store = store ?? new KeyValueStore(Path.Combine(dataFolder, "store.json"), Log, NoteSetAside);
        Settings = settings ?? PlayerSettings.Load(dataFolder, Log);
        if (Settings.DamagedMovedTo is { } moved) NoteSetAside(new SetAsideFile("settings", moved));
        Web = web ?? new WebLink();
        Keys = new DeviceKeys(dataFolder, Log, () => DateTime.UtcNow, NoteSetAside);
        Outbox = new Outbox(dataFolder, Web, Log, () => DateTime.UtcNow, NoteSetAside);
        Audio = audio ?? new SilentAudio(Clock);
        Pictures = new PictureLibrary(assetRoot);
        Clips = new ClipLibrary(assetRoot);
        Device = new Device(dataFolder, Log, () => WallClock)
        {
            EverRegistered = () => Keys.Count > 0 || Outbox.KnownSlots().Count > 0,
            SetAside = NoteSetAside,
        };
        Video = new InGameVideo();
        Services = new GameServicesClient(dataFolder, Log, () => WallClock.Now.ToUniversalTime());
    }

    public Log Log { get; }
    public FrameClock Clock { get; }
    public IWallClock WallClock { get; set; }
    public string AssetRoot { get; }
    public string DataFolder { get; }
    public KeyValueStore Store { get; }

    /// <summary>The player's settings kept across starts (window, fullscreen, volume, quick open).</summary>
    public PlayerSettings Settings { get; }

    public WebLink Web { get; }

    /// <summary>The keys the game server issued to this device, by account.</summary>
    public DeviceKeys Keys { get; }

    /// <summary>Uploads kept in the data folder until the server has them.</summary>
    public Outbox Outbox { get; }

    private readonly List<SetAsideFile> setAside = new();

    /// <summary>Files of the data folder found damaged and moved aside this run, for telling the player.</summary>
    public IReadOnlyList<SetAsideFile> SetAside
    {
        get { lock (setAside) return setAside.ToArray(); }
    }

    /// <summary>How many of <see cref="SetAside"/> the player has been told of (the game counts; a reload tells no one twice).</summary>
    public int SetAsideTold { get; set; }

    /// <summary>Choices the player made in this run that a reloaded scene keeps (a list's order), by name; gone at quit.</summary>
    public Dictionary<string, int> RunChoices { get; } = new();

    /// <summary>Records a damaged file moved aside (the program adds the embedded server's database).</summary>
    public void NoteSetAside(SetAsideFile file)
    {
        lock (setAside) setAside.Add(file);
    }

    /// <summary>
    /// What quitting waits for: the upload in flight and any waiting behind it, at most <paramref name="uploads"/>,
    /// and the store's last write. Whatever was not sent stays in the data folder for the next launch.
    /// </summary>
    public bool Quit(TimeSpan uploads)
    {
        var sent = Outbox.Drain(uploads);
        if (!sent) Log.Write($"quit: uploads still unsent after {uploads.TotalSeconds:0.#} s stay in the data folder for the next launch");
        Store.Flush();
        Settings.Flush();
        Store.WaitForWrites(TimeSpan.FromSeconds(10));
        Settings.WaitForWrites(TimeSpan.FromSeconds(5));
        return sent;
    }
    public IAudioOutput Audio { get; set; }
    public PictureLibrary Pictures { get; }
    public ClipLibrary Clips { get; }
    public Device Device { get; }
    public IRewardedVideo Video { get; set; }
    public GameServicesClient Services { get; }
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public ITextMeasure TextMeasure { get; set; } = new EstimatedTextMeasure();

    /// <summary>
    /// Finds the game's asset folder: next to the program (an unpacked download), in Contents/Resources when the
    /// program sits in a macOS bundle's Contents/MacOS, or in a parent folder of it (a build inside the repo).
    /// </summary>
    public static string FindAssets(string? start = null)
    {
        var home = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        if (IsAssets(Path.Combine(home.FullName, "assets"))) return Path.Combine(home.FullName, "assets");
        if (home.Name == "MacOS" && home.Parent is { Name: "Contents" } contents
            && IsAssets(Path.Combine(contents.FullName, "Resources", "assets")))
            return Path.Combine(contents.FullName, "Resources", "assets");
        for (var dir = home.Parent; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (IsAssets(candidate)) return candidate;
        }
        return Path.Combine(home.FullName, "assets");
    }

    private static bool IsAssets(string folder) =>
        Directory.Exists(Path.Combine(folder, "Sprites")) || File.Exists(Path.Combine(folder, "catalogue.json"));
}
