using System.Runtime.InteropServices;
using CaseRoll.Engine;
using CaseRoll.Engine.Raylib;
using CaseRoll.Game;
using CaseRoll.Server;

namespace CaseRoll.App;

public static class Program
{
    /// <summary>The installed version, which the embedded server also reports, so a default game has no update prompt.</summary>
    private static string GameVersion => typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static async Task<int> Main(string[] args)
    {
        // The game's process too: SQLite copies each save record the built-in server stores or reads, and at 20,000
        // items those copies would otherwise stay in every thread's C heap.
        CaseRoll.Server.Forms.NativeBlocks.ReturnedAtOnce();
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        IReadOnlyList<ScriptStep>? steps = null;
        if (options.Script is { } script)
        {
            try
            {
                steps = ScriptStep.Parse(File.ReadAllText(script));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"script {script}: {e.Message}");
                return 1;
            }
        }
        var dataDir = Path.GetFullPath(options.DataDir ?? AppOptions.DefaultDataDir());
        var assets = Path.GetFullPath(options.Assets ?? Platform.FindAssets());
        DataFolder folder;
        try
        {
            // Nothing in the data folder is read or written before it is ours.
            folder = DataFolder.Take(dataDir);
            if (!options.Headless && Display.Missing() is { } why) throw StartProblem.NoDisplay(why);
        }
        catch (StartProblem problem)
        {
            return CannotStart(problem, options, assets);
        }
        using var held = folder;
        var log = new Log(Console.Out);

        // The embedded server and the game's content come up on workers while this thread opens the window.
        var starting = options.Server is null || options.Demo
            ? Task.Run(() => GameServer.StartAsync(GameServerOptions.ForGame(Path.Combine(dataDir, "server.db"), GameVersion)))
            : null;
        await using var server = new StartingServer(starting);
        var loading = Task.Run(() => GameContent.For(assets));

        // The window opens where the player's settings say, so they are read first.
        var settings = PlayerSettings.Load(dataDir, log);
        // No await from here on: the window's drawing context belongs to the thread that opens it.
        IWindow window;
        try
        {
            window = options.Headless ? new HeadlessWindow() : new RaylibWindow(Path.Combine(assets, "Fonts"), log, settings: settings);
        }
        catch (InvalidOperationException)
        {
            return CannotStart(StartProblem.NoDisplay("the window could not be opened on this display"), options, assets);
        }
        using var shown = window;
        var embedded = server.Started;
        var serverBase = (options.Server ?? embedded!.BaseAddress.ToString()).TrimEnd('/');
        log.Write($"game server: {serverBase}");

        var platform = new Platform(assets, dataDir, log, settings: settings);
        platform.Keys.Server = DeviceKeys.NameOf(options.Server);
        if (embedded?.DamagedDatabaseMovedTo is { } damaged) ReseedDatabase(serverBase, damaged, platform).GetAwaiter().GetResult();
        if (options.DeviceId != null) platform.Device.IdentifierOverride = options.DeviceId;
        if (options.SeedRecord != null)
            SeedRecord(serverBase, platform.Device.Identifier.ToUpperInvariant(), File.ReadAllText(options.SeedRecord), platform.Keys).GetAwaiter().GetResult();

        platform.Device.Version = GameVersion;
        if (options.SystemLanguage != null) platform.Device.SystemLanguage = options.SystemLanguage;
        if (window is RaylibWindow desktop)
        {
            platform.Clipboard = desktop.Clipboard;
            platform.TextMeasure = desktop.TextMeasure;
            desktop.SetIcon(Path.Combine(assets, "Ui", "logo.png"));
        }
        // Sound through the sound device where one comes up; silence (recorded) where none does.
        if (!options.Headless) platform.Audio = RaylibAudio.Open(platform.Clock, log);
        if (platform.Video is InGameVideo video)
        {
            video.LoadDelay = options.VideoLoadSeconds ?? video.LoadDelay;
            video.ClipSeconds = options.VideoSeconds ?? video.ClipSeconds;
        }

        var setup = new GameSetup { ServerBase = serverBase, Seed = options.Seed, BuiltInServer = options.Server is null };
        var content = loading.GetAwaiter().GetResult();
        using var reachability = new Reachability(setup.ProbeUrl ?? (content.Settings.ProbeUrl.Length > 0 ? content.Settings.ProbeUrl : serverBase + "/health"));
        // The first answer comes while the scene is built; a question asked before it waits for it.
        var firstAnswer = Task.Run(() => reachability.Start(TimeSpan.FromSeconds(2)));
        platform.Device.Reachable = () =>
        {
            firstAnswer.GetAwaiter().GetResult();
            return reachability.IsUp;
        };

        var host = new GameLoop(window, platform, p => options.Demo ? Demo.Build(p) : GameScene.Build(p, setup));
        // SIGTERM ends the game as closing the window does, so the save in flight still reaches the server.
        var quit = new QuitRequest();
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            quit.Requested = true;
        });
        host.AddDriver(quit);
        host.FrameTime = options.FrameTime;
        // A repeatable run: the device's clock moves with game time too, from the moment of starting.
        if (options.FrameTime != null) platform.WallClock = new TestWallClock(platform.Clock, DateTime.Now);
        ScriptRunner? runner = null;
        if (steps != null)
        {
            runner = new ScriptRunner(steps, Console.Out, Console.Error) { Faults = () => log.ErrorCount };
            host.AddDriver(runner);
        }
        var code = host.Run();
        platform.Quit(QuitWait);
        TellUnkept(platform, host, window, runner);
        (platform.Audio as IDisposable)?.Dispose();
        return runner?.ExitCode ?? code;
    }

    /// <summary>
    /// Quitting with a save that is neither on the server nor on disk (a full disk): the log says so, and in the
    /// window the player is told before it closes.
    /// </summary>
    private static void TellUnkept(Platform platform, GameLoop host, IWindow window, ScriptRunner? runner)
    {
        var lost = platform.Outbox.NotOnDisk();
        if (lost.Count == 0) return;
        platform.Log.Write($"quit: the latest save of {string.Join(", ", lost)} could not be written to the data folder and has not reached the server: it is lost");
        if (window is not RaylibWindow || runner != null || host.Scene is not { } scene || DBManager.dBManager is not { } db) return;
        scene.RunInside(db.QuitNotKept);
        host.RunWhile(() => db.quitpan.ActiveInTree);
    }

    /// <summary>Says why the game cannot start, on stderr and, where a window can open, in one; returns the exit code.</summary>
    private static int CannotStart(StartProblem problem, AppOptions options, string assets)
    {
        Console.Error.WriteLine(problem.Message);
        if (problem.Key is { } key && Display.Available(options.Headless))
        {
            try
            {
                StartupWindow.Show(assets, options.SystemLanguage ?? Device.LanguageOf(System.Globalization.CultureInfo.CurrentUICulture), key, problem.Place);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                // The sentence is on stderr; a window that cannot open adds nothing.
            }
        }
        return problem.ExitCode;
    }

    /// <summary>The embedded server while it starts beside the window; stopped at the end if it came up.</summary>
    private sealed class StartingServer(Task<GameServer>? start) : IAsyncDisposable
    {
        /// <summary>The server once it is up (waits for it); null when the game uses a server elsewhere.</summary>
        public GameServer? Started => start?.GetAwaiter().GetResult();

        public async ValueTask DisposeAsync()
        {
            if (start is null) return;
            GameServer up;
            try
            {
                up = await start;
            }
            catch (Exception)
            {
                // A server that never came up has nothing to stop; its failure surfaced where it was needed.
                return;
            }
            await up.DisposeAsync();
        }
    }

    /// <summary>How long quitting waits for the upload in flight (and one waiting behind it).</summary>
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(3);

    /// <summary>Stops the game loop before the next frame once a quit was asked for from outside (a signal).</summary>
    private sealed class QuitRequest : IDriver
    {
        private volatile bool requested;

        public bool Requested { get => requested; set => requested = value; }

        public bool BeforeFrame(Scene scene, InputFrame input) => !requested;

        public void AfterFrame(Scene scene, IWindow window) { }
    }

    /// <summary>
    /// The embedded server's database was damaged and a new one made: it gets back the last record the server
    /// acknowledged for every account of this data folder, and the player is told at sign-in.
    /// </summary>
    private static async Task ReseedDatabase(string serverBase, string damaged, Platform platform)
    {
        platform.NoteSetAside(new SetAsideFile("server.db", damaged));
        var slots = platform.Outbox.AcknowledgedSlots();
        platform.Log.Write($"server database was damaged and is kept as {damaged}; restoring the last acknowledged record of {slots.Count} account(s)");
        using var client = new HttpClient();
        foreach (var slot in slots)
        {
            if (platform.Outbox.Acknowledged(slot) is not { } form) continue;
            try
            {
                using var reply = await PutRecord(client, serverBase, slot, form, platform.Keys);
                if (!reply.IsSuccessStatusCode) platform.Log.Write($"record of {slot} not restored: {(int)reply.StatusCode} {reply.ReasonPhrase}");
            }
            catch (HttpRequestException e)
            {
                platform.Log.Write($"record of {slot} not restored: {e.Message}");
            }
        }
    }

    /// <summary>Uploads a save record for an account, as the game itself does after a save.</summary>
    private static async Task SeedRecord(string serverBase, string account, string record, DeviceKeys keys)
    {
        using var client = new HttpClient();
        (string, string)[] form = [("Id", account), ("SaveFile", record), ("LastSeen", ""), ("Coins", "0")];
        using var reply = await PutRecord(client, serverBase, account, form, keys);
        reply.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Registers the account (the server makes accounts only so) and uploads the form with the account's key: the
    /// one the registration hands out, kept for the game, or the one already held.
    /// </summary>
    private static async Task<HttpResponseMessage> PutRecord(HttpClient client, string serverBase, string account, IEnumerable<(string Name, string Value)> form, DeviceKeys keys)
    {
        using (var registration = await client.PostAsync(serverBase + ServerLink.Register, Form([("Id", account), ("SaveFile", "")])))
        {
            if (registration.Headers.TryGetValues(ServerLink.DeviceKeyHeader, out var issued)) keys.Keep(account, issued.Single());
        }
        var upload = new HttpRequestMessage(HttpMethod.Post, serverBase + ServerLink.Upload) { Content = Form(form) };
        if (keys.For(account) is { } key) upload.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", key);
        return await client.SendAsync(upload);
    }

    private static FormUrlEncodedContent Form(IEnumerable<(string Name, string Value)> fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
}
