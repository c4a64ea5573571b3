using System.Text;
using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>
/// The persistent store of integers and texts by key. An absent integer reads 0 and an absent text reads "".
/// Kept in a file that is rewritten whole and atomically (temporary file, flushed to disk, then rename), so a
/// crash in the middle of a write leaves the previous file intact. The game loop's flush hands a copy of the
/// values to a writer thread, so the frame never waits for the disk. A file that cannot be read is moved aside.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log? log;
    private readonly object gate = new();
    private Dictionary<string, object>? toWrite;
    private Task writer = Task.CompletedTask;
    private bool writing;
    private bool failing;
    private bool dirty;

    /// <summary>A store kept in the given file (or only in memory when the path is null).</summary>
    /// <param name="setAside">Told when the file was damaged and moved aside.</param>
    public KeyValueStore(string? path = null, Log? log = null, Action<SetAsideFile>? setAside = null)
    {
        this.path = path is null ? null : Path.GetFullPath(path);
        this.log = log;
        if (this.path == null) return;
        PendingWrites.WaitFor(this.path);
        if (File.Exists(this.path) || Directory.Exists(this.path)) LoadFrom(this.path, setAside);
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

    /// <summary>
    /// Has the file written if anything changed since the last flush: in the background, the latest values
    /// winning over ones not yet written. <see cref="WaitForWrites"/> waits for the disk.
    /// </summary>
    public void Flush()
    {
        if (!dirty || path is null) return;
        dirty = false;
        lock (gate)
        {
            toWrite = new Dictionary<string, object>(values);
            if (writing) return;
            writing = true;
            writer = Task.Run(WriteLoop);
            PendingWrites.Track(path, writer);
        }
    }

    /// <summary>Writes the file now, on this thread, through the given stream for the temporary file (a failing disk in tests).</summary>
    public void Flush(Func<string, Stream> openTemp)
    {
        WaitForWrites(Timeout.InfiniteTimeSpan);
        if (!dirty || path is null) return;
        var temp = path + ".tmp";
        using (var stream = openTemp(temp))
        {
            stream.Write(Serialize(values));
            stream.Flush();
            if (stream is FileStream fs) fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        dirty = false;
    }

    /// <summary>Waits until every flush so far is on disk; false when the time ran out first.</summary>
    public bool WaitForWrites(TimeSpan within)
    {
        Task task;
        lock (gate) task = writer;
        return task.Wait(within);
    }

    private void WriteLoop()
    {
        while (true)
        {
            Dictionary<string, object>? next;
            lock (gate)
            {
                next = toWrite;
                toWrite = null;
                if (next is null) { writing = false; return; }
            }
            try
            {
                DataFiles.WriteAtomically(path!, Serialize(next));
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once per run of failures: the next change tries again.
                if (!failing) log?.Write($"store file {path} not written: {e.Message}");
                failing = true;
            }
        }
    }

    // Written by hand into one array of its size: the save record in it runs to megabytes.
    private static byte[] Serialize(IReadOnlyDictionary<string, object> values) => JsonText.Object(values);

    private void LoadFrom(string file, Action<SetAsideFile>? setAside)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) values[p.Name] = i;
                else if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or DecoderFallbackException)
        {
            values.Clear();
            var movedTo = DataFiles.SetAside(file, DateTime.UtcNow, log ?? new Log());
            log?.Write($"store file {file} is damaged ({e.Message.ReplaceLineEndings(" ")}); kept as {movedTo ?? "it is"}, starting empty");
            if (movedTo != null) setAside?.Invoke(new SetAsideFile("store", movedTo));
        }
    }

    /// <summary>
    /// Writes in progress by file, for the whole process: a store opened on a file waits for another store's
    /// write of it to land, so a relaunch in the same process reads what the last one flushed.
    /// </summary>
    private static class PendingWrites
    {
        private static readonly Dictionary<string, Task> Writes = new(StringComparer.Ordinal);

        public static void Track(string path, Task write)
        {
            lock (Writes) Writes[path] = write;
        }

        public static void WaitFor(string path)
        {
            Task? write;
            lock (Writes) Writes.TryGetValue(path, out write);
            write?.Wait();
        }
    }
}
