using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>
/// Our own game-services client: achievements reported by the game are kept in the data folder
/// ("achievements.json": each unlocked achievement with the time it was reached, UTC) for the game's own
/// achievements screen; the leaderboard is shown on a screen drawn here.
/// </summary>
public sealed class GameServicesClient
{
    public const string LeaderboardScreen = "Leaderboard Screen";
    public const string FileName = "achievements.json";

    private readonly string file;
    private readonly Log log;
    private readonly Func<DateTime> utcNow;
    private readonly List<(string Id, string Title)> known = new();
    private Dictionary<string, DateTime?>? unlocked;
    private Scene? scene;

    public GameServicesClient(string dataFolder, Log log, Func<DateTime>? utcNow = null)
    {
        file = Path.Combine(dataFolder, FileName);
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Whether the local player is signed in with the service.</summary>
    public bool SignedIn { get; set; } = true;

    /// <summary>Texts of the leaderboard screen (the game sets them in the player's language).</summary>
    public string LeaderboardTitle { get; set; } = "Leaderboard";
    public string CloseText { get; set; } = "Close";
    public string PlayerName { get; set; } = "";

    public void Attach(Scene s) => scene = s;

    /// <summary>Names an achievement.</summary>
    public void Define(string id, string title)
    {
        if (known.All(k => k.Id != id)) known.Add((id, title));
    }

    public IReadOnlyList<(string Id, string Title)> Known => known;

    public bool IsUnlocked(string id) => Unlocked.ContainsKey(id);

    /// <summary>When an achievement was reached (UTC); null when it is not, or was before the time was kept.</summary>
    public DateTime? UnlockedAt(string id) => Unlocked.GetValueOrDefault(id);

    /// <summary>Reports progress (100 completes it). The callback gets the outcome in a later frame.</summary>
    public void ReportProgress(string id, double percent, Action<bool> done)
    {
        var ok = SignedIn && !string.IsNullOrEmpty(id);
        if (ok && percent >= 100 && Unlocked.TryAdd(id, utcNow())) Save();
        var s = scene;
        if (s is null) { done(ok); return; }
        s.Routines.Start(async () =>
        {
            await s.Routines.NextFrame();
            done(ok);
        });
    }

    public void ShowLeaderboard()
    {
        if (scene is null) return;
        var rows = new List<(string, string, bool)> { ("1. " + (PlayerName.Length > 0 ? PlayerName : "—"), "", true) };
        ServiceScreen.Show(scene, LeaderboardScreen, LeaderboardTitle, CloseText, rows);
    }

    private Dictionary<string, DateTime?> Unlocked => unlocked ??= Load();

    /// <summary>The file as it is now (achievement to time) or as earlier versions kept it (a list of achievements).</summary>
    private Dictionary<string, DateTime?> Load()
    {
        var found = new Dictionary<string, DateTime?>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(file)) return found;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Array)
                foreach (var id in root.EnumerateArray()) found[id.GetString() ?? ""] = null;
            else
                foreach (var entry in root.EnumerateObject())
                    found[entry.Name] = entry.Value.ValueKind == JsonValueKind.String && entry.Value.TryGetDateTime(out var at) ? at.ToUniversalTime() : null;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            log.Error($"achievements file unreadable: {e.Message}");
        }
        return found;
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                foreach (var (id, at) in unlocked!.OrderBy(x => x.Key, StringComparer.Ordinal))
                {
                    if (at is { } time) json.WriteString(id, time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
                    else json.WriteNull(id);
                }
                json.WriteEndObject();
            }
            File.WriteAllBytes(file + ".tmp", buffer.WrittenSpan.ToArray());
            File.Move(file + ".tmp", file, overwrite: true);
        }
        catch (IOException e)
        {
            log.Error($"achievements not kept: {e.Message}");
        }
    }
}

/// <summary>A full-screen list drawn by the game-services client.</summary>
internal static class ServiceScreen
{
    public static void Show(Scene scene, string name, string title, string closeText, IReadOnlyList<(string Text, string State, bool Lit)> rows)
    {
        scene.Find(name)?.Destroy();
        var root = scene.Root.Add(new Node(name) { Fill = Inset.None });
        root.Add(new Image { Color = new Rgba(0, 0, 0, 0.7f) });
        var panel = root.Add(new Node("Panel") { Size = new(760, 620) });
        panel.Add(new Image { Color = Rgba.Hex("#1e2330"), Corner = 16 });
        panel.Add(new Node("Title") { Anchor = new(0.5f, 0), Position = new(0, 40), Size = new(600, 50) })
            .Add(new Label { Text = title, Size = 32, Color = Rgba.Hex("#ff8a1f"), Bold = true });
        var view = panel.Add(new Node("List") { Fill = new Inset(30, 80, 30, 90), ClipChildren = true });
        var content = view.Add(new Node("Rows") { Size = new(700, 10) });
        content.Add(new RowLayout { Downward = true, Spacing = 6, CenterAcross = false, FitContent = true });
        view.Add(new ScrollView { Content = content });
        view.Add(new Image { Color = Rgba.Clear });
        foreach (var (text, state, lit) in rows)
        {
            var row = content.Add(new Node("Row") { Size = new(700, 40) });
            row.Add(new Image { Color = Rgba.Hex(lit ? "#2d3a2f" : "#272d3d"), Corner = 8, BlocksPointer = false });
            row.Add(new Node("Name") { Fill = new Inset(16, 0, 200, 0) })
                .Add(new Label { Text = text, Size = 22, Align = TextAlign.Left, Color = Rgba.Hex("#e8eaf0"), Wrap = false });
            row.Add(new Node("State") { Fill = new Inset(500, 0, 16, 0) })
                .Add(new Label { Text = state, Size = 20, Align = TextAlign.Right, Color = Rgba.Hex(lit ? "#6fdc7a" : "#8a93a6"), Wrap = false });
        }
        var close = panel.Add(new Node("Close") { Anchor = new(0.5f, 1), Position = new(0, -45), Size = new(220, 54) });
        close.Add(new Image { Color = Rgba.Hex("#ff8a1f"), Corner = 12 });
        close.Add(new Node("Close Label") { Fill = Inset.None }).Add(new Label { Text = closeText, Size = 24, Color = Rgba.Hex("#14171f") });
        close.Add(new Button { Shortcuts = new[] { Key.Escape } }).Clicked.Add(root, r => r.Destroy());
    }
}
