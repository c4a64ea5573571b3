using System.Text;
using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>
/// The persistent store of integers and texts by key. An absent integer reads 0 and an absent text reads "".
/// Kept in a file that is rewritten whole and atomically (temporary file, then rename), so a crash
/// in the middle of a write leaves the previous file intact.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private bool dirty;

    /// <summary>A store kept in the given file (or only in memory when the path is null).</summary>
    public KeyValueStore(string? path = null, Log? log = null)
    {
        this.path = path;
        if (path != null && File.Exists(path)) LoadFrom(path, log);
    }

    public int ReadInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public string ReadText(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void WriteInt(string key, int value) { values[key] = value; dirty = true; }

    public void WriteText(string key, string? value) { values[key] = value ?? ""; dirty = true; }

    public bool Contains(string key) => values.ContainsKey(key);

    public void Clear() { values.Clear(); dirty = true; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>The value as the script step "store" prints it.</summary>
    public string Describe(string key) => values.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";

    /// <summary>A copy of every key and value, for comparing before and after.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Flush(Func<string, Stream>? openTemp = null)
    {
        if (!dirty || path is null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = openTemp?.Invoke(temp) ?? new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Serialize();
            stream.Write(bytes);
            stream.Flush();
            if (stream is FileStream fs) fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        dirty = false;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void LoadFrom(string file, Log? log)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) values[p.Name] = i;
                else if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            log?.Error($"store file {file} unreadable, starting empty: {e.Message}");
            values.Clear();
        }
    }
}
