using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>
/// Our own game-services client: achievements reported by the game are kept in the data folder
/// ("achievements.json": each unlocked achievement with the time it was reached, UTC) for the game's own
/// achievements screen. (The leaderboard is the game server's own.)
/// </summary>
public sealed class GameServicesClient
{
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
            DataFiles.WriteAtomically(file, buffer.WrittenSpan);
        }
        catch (IOException e)
        {
            log.Error($"achievements not kept: {e.Message}");
        }
    }
}
