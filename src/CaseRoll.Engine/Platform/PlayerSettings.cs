using System.Text;
using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>Where the window was: its inside (without the frame) in desktop pixels, and the monitor it was on.</summary>
public sealed record WindowPlace(int X, int Y, int Width, int Height, string Monitor);

/// <summary>
/// The player's settings that outlast the store every start wipes: the window's size and place, fullscreen, the
/// sound volume and quick open, in "settings.json" of the data folder. A change is written at once, in the
/// background and atomically; the window's place only once it has been still a moment (a drag moves it every
/// frame) and at quit. A file that cannot be read is moved aside and the defaults are used.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    /// <summary>The volume slider's step, in per cent.</summary>
    public const int VolumeStep = 5;

    private readonly string? path;
    private readonly Log? log;
    private readonly object gate = new();
    private byte[]? toWrite;
    private Task writer = Task.CompletedTask;
    private bool writing;
    private bool failing;
    private bool fullscreen;
    private int volume = 100;
    private bool quickOpen;

    /// <summary>Settings kept in memory only (tests that never touch a data folder).</summary>
    public PlayerSettings() { }

    private PlayerSettings(string path, Log? log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>Reads the data folder's settings file; a missing one gives the defaults, a damaged one is moved aside first.</summary>
    public static PlayerSettings Load(string dataFolder, Log? log = null)
    {
        var settings = new PlayerSettings(Path.Combine(Path.GetFullPath(dataFolder), FileName), log);
        if (File.Exists(settings.path) || Directory.Exists(settings.path)) settings.Read();
        return settings;
    }

    /// <summary>Where a damaged settings file was moved this run, or null.</summary>
    public string? DamagedMovedTo { get; private set; }

    /// <summary>The window's last place; null until a window has been shown (the first start).</summary>
    public WindowPlace? Window { get; private set; }

    public bool Fullscreen
    {
        get => fullscreen;
        set { if (fullscreen != value) { fullscreen = value; Save(); } }
    }

    /// <summary>The sound volume in per cent, 0 to 100 in steps of <see cref="VolumeStep"/>.</summary>
    public int Volume
    {
        get => volume;
        set { if (Steps(value) is var v && v != volume) { volume = v; Save(); } }
    }

    /// <summary>What a clip's loudness is multiplied by.</summary>
    public float VolumeScale => volume / 100f;

    /// <summary>Every case strip skips to its stop by itself shortly after it starts.</summary>
    public bool QuickOpen
    {
        get => quickOpen;
        set { if (quickOpen != value) { quickOpen = value; Save(); } }
    }

    /// <summary>Notes the window's place without writing it; <see cref="Flush"/> writes it.</summary>
    public void RememberWindow(WindowPlace place)
    {
        if (place == Window) return;
        Window = place;
        WindowUnsaved = true;
    }

    /// <summary>A place noted by <see cref="RememberWindow"/> is not in the file yet.</summary>
    public bool WindowUnsaved { get; private set; }

    /// <summary>Writes the place noted last if it is not in the file yet.</summary>
    public void Flush()
    {
        if (WindowUnsaved) Save();
    }

    /// <summary>Waits until every write so far is on disk; false when the time ran out first.</summary>
    public bool WaitForWrites(TimeSpan within)
    {
        Task task;
        lock (gate) task = writer;
        return task.Wait(within);
    }

    private static int Steps(int percent) =>
        (int)Math.Round(Math.Clamp(percent, 0, 100) / (double)VolumeStep, MidpointRounding.AwayFromZero) * VolumeStep;

    private void Save()
    {
        WindowUnsaved = false;
        if (path is null) return;
        var bytes = Serialize();
        lock (gate)
        {
            toWrite = bytes;
            if (writing) return;
            writing = true;
            writer = Task.Run(WriteLoop);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            byte[]? next;
            lock (gate)
            {
                next = toWrite;
                toWrite = null;
                if (next is null) { writing = false; return; }
            }
            try
            {
                DataFiles.WriteAtomically(path!, next);
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once per run of failures: the next change tries again.
                if (!failing) log?.Write($"settings file {path} not written: {e.Message}");
                failing = true;
            }
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            if (Window is { } p)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("width", p.Width);
                w.WriteNumber("height", p.Height);
                w.WriteString("monitor", p.Monitor);
                w.WriteEndObject();
            }
            w.WriteBoolean("fullscreen", fullscreen);
            w.WriteNumber("volume", volume);
            w.WriteBoolean("quickopen", quickOpen);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Read()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path!, new UTF8Encoding(false, throwOnInvalidBytes: true)));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            // Settings the file does not name keep their defaults; one of the wrong kind makes the file damaged.
            if (root.TryGetProperty("window", out var w)) Window = ReadPlace(w);
            if (root.TryGetProperty("fullscreen", out var f)) fullscreen = f.GetBoolean();
            if (root.TryGetProperty("volume", out var v)) volume = Steps(v.GetInt32());
            if (root.TryGetProperty("quickopen", out var q)) quickOpen = q.GetBoolean();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
                                      or FormatException or KeyNotFoundException or DecoderFallbackException)
        {
            Window = null;
            fullscreen = quickOpen = false;
            volume = 100;
            DamagedMovedTo = DataFiles.SetAside(path!, DateTime.UtcNow, log ?? new Log());
            log?.Write($"settings file {path} is damaged ({e.Message.ReplaceLineEndings(" ")}); kept as {DamagedMovedTo ?? "it is"}, using the defaults");
        }
    }

    private static WindowPlace ReadPlace(JsonElement w)
    {
        if (w.ValueKind != JsonValueKind.Object) throw new JsonException("window is not an object");
        var place = new WindowPlace(w.GetProperty("x").GetInt32(), w.GetProperty("y").GetInt32(),
            w.GetProperty("width").GetInt32(), w.GetProperty("height").GetInt32(),
            w.TryGetProperty("monitor", out var m) ? m.GetString() ?? "" : "");
        if (place.Width <= 0 || place.Height <= 0) throw new JsonException("the window has no size");
        return place;
    }
}
