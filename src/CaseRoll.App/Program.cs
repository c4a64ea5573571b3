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
        // The game's content is read on a worker from the first moment (it lies outside the data folder), and the save
        // record's reader and writer are made on another before sign-in needs them.
        var loading = Task.Run(() => GameContent.For(assets));
        _ = Task.Run(SaveLoad.PrepareRecord);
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

        // This thread opens the window at once. Beside it a worker starts the game's own server (listening from the
        // first moment, so nothing waits for it before the game asks something of it), makes the platform, puts a
        // seeded record in place, sends a returning player's sign-in ahead and builds the first scene.
        var reading = Task.Run(() => PlayerSettings.Load(dataDir, log));
        var starting = Task.Run(() => Prepare(options, dataDir, assets, log, reading.GetAwaiter().GetResult(), loading));

        // No await from here on: the window's drawing context belongs to the thread that opens it.
        IWindow window;
        try
        {
            // The window opens hidden, and is placed where the player's settings say once they are read.
            window = options.Headless ? new HeadlessWindow() : new RaylibWindow(Path.Combine(assets, "Fonts"), log, reading);
        }
        catch (InvalidOperationException)
        {
            await Abandon(starting);
            return CannotStart(StartProblem.NoDisplay("the window could not be opened on this display"), options, assets);
        }
        using var shown = window;
        var start = starting.GetAwaiter().GetResult();
        await using var embedded = start.Embedded;
        var (platform, serverBase, seeded, ahead, setup, build) = (start.Platform, start.ServerBase, start.Seeded, start.Ahead, start.Setup, start.Build);
        Task<Scene>? building = start.Building;
        log.Write($"game server: {serverBase}");
        if (window is RaylibWindow desktop)
        {
            platform.Clipboard = desktop.Clipboard;
            platform.TextMeasure = desktop.TextMeasure;
            desktop.SetIcon(Path.Combine(assets, "Ui", "logo.png"));
        }
        // Sound through the sound device where one comes up; silence (recorded) where none does.
        if (!options.Headless) platform.Audio = RaylibAudio.Open(platform.Clock, log);

        var content = loading.GetAwaiter().GetResult();
        using var reachability = new Reachability(setup.ProbeUrl ?? (content.Settings.ProbeUrl.Length > 0 ? content.Settings.ProbeUrl : serverBase + "/health"));
        // Signing in waits for this, the first frames do not: the server up (a damaged database's records put back),
        // a returning player's sign-in sent to it at once, and the connectivity probe's first answer.
        var ready = Task.Run(async () =>
        {
            try
            {
                if (embedded != null && !seeded)
                {
                    var up = await embedded.Up;
                    if (up.DamagedDatabaseMovedTo is { } damaged) await ReseedDatabase(serverBase, damaged, platform);
                    else ahead?.Send();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"the game's server did not start: {e}");
                return;
            }
            reachability.Start(TimeSpan.FromSeconds(2));
        });
        platform.Device.ReachableKnown = () => ready.IsCompleted;
        platform.Device.Reachable = () =>
        {
            ready.GetAwaiter().GetResult();
            return reachability.IsUp;
        };

        // The scene built on the worker is the first; a reload builds anew here.
        var host = new GameLoop(window, platform, p => Interlocked.Exchange(ref building, null)?.GetAwaiter().GetResult() ?? build(p));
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
        embedded?.Stop();
        (platform.Audio as IDisposable)?.Dispose();
        return runner?.ExitCode ?? code;
    }

    /// <summary>What the start makes beside the window: the game's own server, the platform and the first scene's build.</summary>
    private sealed record Prepared(EmbeddedServer? Embedded, Platform Platform, string ServerBase, bool Seeded, SignInAhead? Ahead,
        GameSetup Setup, Func<Platform, Scene> Build, Task<Scene> Building);

    private static Prepared Prepare(AppOptions options, string dataDir, string assets, Log log, PlayerSettings settings, Task<GameContent> loading)
    {
        var embedded = options.Server is null || options.Demo ? EmbeddedServer.Start(Path.Combine(dataDir, "server.db"), GameVersion) : null;
        try
        {
            var serverBase = (options.Server ?? embedded!.BaseAddress).TrimEnd('/');
            var platform = new Platform(assets, dataDir, log, settings: settings);
            platform.Keys.Server = DeviceKeys.NameOf(options.Server);
            if (options.DeviceId != null) platform.Device.IdentifierOverride = options.DeviceId;
            platform.Device.Version = GameVersion;
            if (options.SystemLanguage != null) platform.Device.SystemLanguage = options.SystemLanguage;
            if (platform.Video is InGameVideo video)
            {
                video.LoadDelay = options.VideoLoadSeconds ?? video.LoadDelay;
                video.ClipSeconds = options.VideoSeconds ?? video.ClipSeconds;
            }
            // A record put in place by a tool goes first, as everything the game does comes after it.
            var seeded = options.SeedRecord != null;
            if (seeded)
            {
                if (embedded?.Started.DamagedDatabaseMovedTo is { } damaged) ReseedDatabase(serverBase, damaged, platform).GetAwaiter().GetResult();
                SeedRecord(serverBase, platform.Device.Identifier.ToUpperInvariant(), File.ReadAllText(options.SeedRecord!), platform.Keys).GetAwaiter().GetResult();
            }
            var ahead = embedded != null && !seeded ? SignInAhead.For(platform, serverBase) : null;

            // The first scene is built here too: it touches nothing of the window's.
            var setup = new GameSetup { ServerBase = serverBase, Seed = options.Seed, BuiltInServer = options.Server is null };
            Func<Platform, Scene> build = p => options.Demo ? Demo.Build(p) : GameScene.Build(p, setup);
            var building = Task.Run(() =>
            {
                loading.Wait();
                return build(platform);
            });
            return new Prepared(embedded, platform, serverBase, seeded, ahead, setup, build, building);
        }
        catch
        {
            if (embedded != null) embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
    }

    /// <summary>A start whose window could not open: its server, once up, is stopped again.</summary>
    private static async Task Abandon(Task<Prepared> starting)
    {
        try
        {
            if ((await starting).Embedded is { } embedded) await embedded.DisposeAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The start is given up for the window's sake; that is what the player is told.
        }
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
