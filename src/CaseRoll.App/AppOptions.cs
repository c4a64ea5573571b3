/*
 * Turns the game's command line into typed settings and works out the default folder for its data.
 * Parse walks the arguments once, fills in a fresh AppOptions and throws an ArgumentException on
 * the first one it cannot accept. Choosing the data folder is separate: Parse leaves DataDir null
 * when the option is absent, and DefaultDataDir derives a path from the desktop, the environment
 * and the home folder.
 */
namespace CaseRoll.App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    public string? Script { get; private set; }
    public string? Server { get; private set; }
    public string? DataDir { get; private set; }
    public string? SystemLanguage { get; private set; }
    public string? DeviceId { get; private set; }
    public string? Assets { get; private set; }
    public bool Demo { get; private set; }
    /// <summary>
    /// Null means the option was not given, which differs from a given 0: "--video-load 0" yields
    /// 0.
    /// </summary>
    public double? VideoLoadSeconds { get; private set; }
    public double? VideoSeconds { get; private set; }
    public bool Help { get; private set; }
    public string? SeedRecord { get; private set; }
    public int? Seed { get; private set; }
    public float? FrameTime { get; private set; }

    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option needs both. The video defaults
    /// named here are not set in this class; those properties stay null.
    /// </summary>
    public const string Usage = """
        CaseRoll — open cases, collect knives.

        Options:
          --headless               run without a window (the same game loop, in real time)
          --script FILE            run the steps of a script file, then quit
          --server URL             use this game server instead of starting one inside the game
          --data-dir DIR           where the game keeps its files (store, device identifier, server database;
                                   default: the desktop's per-user data folder, CaseRoll inside it)
          --system-language NAME   the system language the game sees (English, Russian, Turkish, Italian, ...)
          --device-id ID           use this device identifier
          --assets DIR             the folder of pictures, sounds and texts
          --video-load SECONDS     how long a rewarded video takes to load (default 3)
          --video-length SECONDS   how long a rewarded video plays (default 8)
          --seed-record FILE       before the game starts, put this save record on the server for this device
                                   (as an upload from an earlier launch would; for tests and screenshots)
          --seed N                 draw the game's random numbers from this seed (the same strips, for screenshots)
          --frame-time SECONDS     advance every frame by exactly this much game time (with --seed,
                                   a script plays the same frame for frame)
          --demo                   show the engine's showcase instead of the game
          --help                   show this text
        """;

    /// <summary>
    /// Options may come in any order, and a repeated one keeps its last value. Help does not end
    /// the walk, so a bad argument after it still throws.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop does not read it as an option. Whatever follows
            // is taken, even a word starting with dashes. With nothing left, i stays put and the
            // message names the option itself.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--script": o.Script = Value(); break;
                case "--server": o.Server = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--system-language": o.SystemLanguage = Value(); break;
                case "--device-id": o.DeviceId = Value(); break;
                case "--assets": o.Assets = Value(); break;
                case "--video-load": o.VideoLoadSeconds = Seconds(Value()); break;
                case "--video-length": o.VideoSeconds = Seconds(Value()); break;
                case "--seed-record": o.SeedRecord = Value(); break;
                case "--seed": o.Seed = Whole(Value()); break;
                // Seconds lets 0 through, which suits the video options; a frame must advance
                // time, so 0 is refused here.
                case "--frame-time": o.FrameTime = Seconds(Value()) is var f and > 0 ? (float)f : throw new ArgumentException("--frame-time needs more than 0 seconds"); break;
                case "--demo": o.Demo = true; break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }

    /// <summary>
    /// The invariant culture reads "0.5" alike on every system, while "0,5" is refused. The
    /// comparison with 0 also turns away negative numbers and NaN.
    /// </summary>
    private static double Seconds(string text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 0
            ? s : throw new ArgumentException($"not a number of seconds: {text}");

    /// <summary>
    /// A minus sign is accepted; a fraction or a number beyond the range of int throws.
    /// </summary>
    private static int Whole(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw new ArgumentException($"not a whole number: {text}");

    /// <summary>The default data folder: where this desktop keeps a program's per-user data.</summary>
    public static string DefaultDataDir() =>
        DefaultDataDir(CurrentDesktop(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder on a desktop: XDG on Linux, %APPDATA% on Windows, Application Support on macOS.</summary>
    public static string DefaultDataDir(Desktop desktop, Func<string, string?> env, string home)
    {
        // An unset, empty or relative variable gives null, so the ?? below falls back to the home
        // folder. What counts as rooted follows the system running the code, not the desktop
        // passed in.
        string? Rooted(string name) => env(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : null;
        var root = desktop switch
        {
            Desktop.Windows => Rooted("APPDATA") ?? Path.Combine(home, "AppData", "Roaming"),
            Desktop.MacOS => Path.Combine(home, "Library", "Application Support"),
            // The XDG rules ignore a relative XDG_DATA_HOME.
            _ => Rooted("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"),
        };
        // With home /home/me on Linux and no XDG_DATA_HOME, this gives
        // /home/me/.local/share/CaseRoll. The path is only composed here, not created.
        return Path.Combine(root, "CaseRoll");
    }

    /// <summary>
    /// Any system other than Windows or macOS counts as Linux and so gets the XDG folders.
    /// </summary>
    public static Desktop CurrentDesktop() =>
        OperatingSystem.IsWindows() ? Desktop.Windows : OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Linux;

    public enum Desktop { Linux, Windows, MacOS }
}
