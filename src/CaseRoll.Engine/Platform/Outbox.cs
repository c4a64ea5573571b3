using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>What became of an upload: on the server, worth another try later, or never acceptable.</summary>
public enum UploadOutcome { Acknowledged, Kept, Dropped }

/// <summary>The last reply a slot's upload had: its outcome, status (0 when the network failed), failure text, and how many replies the slot has had.</summary>
public sealed record UploadReport(UploadOutcome Outcome, int Status, string? Error, int Replies);

/// <summary>
/// Uploads that must not be lost: at most one waiting per slot (an account), the latest put replacing an older
/// one that has not gone yet. Each is written to the data folder ("outbox/SLOT.waiting.json", its whole form)
/// before it is sent and taken away once the server acknowledges it; the last acknowledged form is kept as
/// "outbox/SLOT.acknowledged.json". One upload is in flight at a time, so an older one never lands after a
/// newer one. Files and sends are handled off the game loop; outcomes are handed to the caller's callbacks.
/// </summary>
public sealed class Outbox
{
    public const string FolderName = "outbox";

    /// <summary>Sends a form and gives the reply (the caller adds its address and headers).</summary>
    public delegate Task<WebReply> Sender(IReadOnlyList<(string Name, string Value)> form);

    private readonly object gate = new();
    private readonly string? folder;
    private readonly Log log;
    private readonly WebLink web;
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim signal = new(0);
    private bool pumping;
    private bool sending;
    private TaskCompletionSource idle = Done();

    private sealed class Slot
    {
        public IReadOnlyList<(string Name, string Value)>? Waiting;
        public IReadOnlyList<(string Name, string Value)>? Acknowledged;
        public bool AcknowledgedRead;
        public long Version;
        public long Written;
        /// <summary>The version the waiting file on disk holds (0: none of this run's).</summary>
        public long OnDisk;
        public long Attempted;
        public long InFlight;
        public Sender? Send;
        public Action<WebReply, UploadOutcome>? Report;
        public (long Version, IReadOnlyList<(string Name, string Value)> Form, WebReply Reply)? Result;
        public UploadReport? Last;
        public readonly List<(long Target, TaskCompletionSource<WebReply?> Done)> Waiters = new();
    }

    /// <param name="dataFolder">The data folder, or null to keep uploads in memory only.</param>
    /// <param name="web">Counts the outbox's work as calls in flight while it has any.</param>
    public Outbox(string? dataFolder, WebLink web, Log log, Func<DateTime>? utcNow = null, Action<SetAsideFile>? setAside = null)
    {
        this.web = web;
        this.log = log;
        if (dataFolder is null) return;
        folder = Path.Combine(dataFolder, FolderName);
        if (Directory.Exists(folder)) LoadWaiting(utcNow ?? (() => DateTime.UtcNow), setAside);
    }

    /// <summary>A slot's name becomes a file name: only what an account key may hold.</summary>
    public static bool IsSlotName(string name) =>
        name.Length is >= 1 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// How a reply counts: a network failure, a 5xx, a 429, a 403 (this device's key missing, to be put back) or an
    /// unread reply may pass later; other refusals never.
    /// </summary>
    public static UploadOutcome Classify(WebReply reply)
    {
        if (!reply.Failed) return UploadOutcome.Acknowledged;
        if (reply.TooLong || reply.Status is 0 or 403 or 429 || reply.Status >= 500) return UploadOutcome.Kept;
        return UploadOutcome.Dropped;
    }

    /// <summary>
    /// Makes this form the slot's waiting upload (replacing one not yet sent) and sends it as soon as the one in
    /// flight, if any, has its reply. <paramref name="report"/> hears each outcome on the outbox's own thread.
    /// </summary>
    public void Put(string slot, IReadOnlyList<(string Name, string Value)> form, Sender send, Action<WebReply, UploadOutcome>? report = null)
    {
        if (!IsSlotName(slot)) throw new ArgumentException($"not a slot name: {slot}", nameof(slot));
        lock (gate)
        {
            var s = SlotOf(slot);
            s.Waiting = form.ToArray();
            s.Version++;
            s.Send = send;
            s.Report = report;
            Kick();
        }
    }

    /// <summary>Writes a file of the outbox whole (a full disk in tests).</summary>
    public Action<string, byte[]> WriteFile { get; set; } = (path, bytes) => DataFiles.WriteAtomically(path, bytes);

    /// <summary>Slots whose latest save waits unsent and could not be written to the data folder: quitting now loses it.</summary>
    public IReadOnlyList<string> NotOnDisk()
    {
        if (folder is null) return Array.Empty<string>();
        lock (gate) return slots.Where(s => s.Value.Waiting != null && s.Value.OnDisk < s.Value.Version).Select(s => s.Key).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Whether an upload waits for the slot (one kept from an earlier launch counts).</summary>
    public bool HasWaiting(string slot)
    {
        lock (gate) return slots.TryGetValue(slot, out var s) && s.Waiting != null;
    }

    /// <summary>The form waiting for the slot, or null.</summary>
    public IReadOnlyList<(string Name, string Value)>? Waiting(string slot)
    {
        lock (gate) return slots.TryGetValue(slot, out var s) ? s.Waiting : null;
    }

    /// <summary>
    /// Sends the slot's waiting upload now, even one that failed before, and gives the reply of that try
    /// (or of the one already in flight with it); null when nothing waits.
    /// </summary>
    public Task<WebReply?> SendWaiting(string slot, Sender send)
    {
        lock (gate)
        {
            if (!slots.TryGetValue(slot, out var s) || s.Waiting is null) return Task.FromResult<WebReply?>(null);
            s.Send = send;
            s.Report = null; // the caller hears this one itself
            var done = new TaskCompletionSource<WebReply?>(TaskCreationOptions.RunContinuationsAsynchronously);
            s.Waiters.Add((s.Version, done));
            // The try already in flight with this very form answers it; otherwise the form goes again.
            if (s.InFlight != s.Version) s.Attempted = Math.Min(s.Attempted, s.Version - 1);
            Kick();
            return done.Task;
        }
    }

    /// <summary>What the slot's last upload came to in this run, once its files are settled; null before any reply.</summary>
    public UploadReport? Last(string slot)
    {
        lock (gate) return slots.TryGetValue(slot, out var s) ? s.Last : null;
    }

    /// <summary>The last form the server acknowledged for the slot (from this run or an earlier one), or null.</summary>
    public IReadOnlyList<(string Name, string Value)>? Acknowledged(string slot)
    {
        if (!IsSlotName(slot)) return null;
        lock (gate)
        {
            var s = SlotOf(slot);
            if (!s.AcknowledgedRead && folder != null)
            {
                s.AcknowledgedRead = true;
                var file = FileOf(slot, "acknowledged");
                if (File.Exists(file))
                {
                    try { s.Acknowledged = ReadForm(file); }
                    catch (Exception e) when (e is JsonException or IOException or FormatException) { log.Write($"acknowledged upload {file} unreadable: {e.Message}"); }
                }
            }
            return s.Acknowledged;
        }
    }

    /// <summary>Every slot with an upload waiting or acknowledged, in memory or in the data folder.</summary>
    public IReadOnlyList<string> KnownSlots()
    {
        List<string> known;
        lock (gate) known = slots.Where(s => s.Value.Waiting != null || s.Value.Acknowledged != null).Select(s => s.Key).ToList();
        return known.Concat(AcknowledgedSlots()).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Every slot with an acknowledged form kept in the data folder.</summary>
    public IReadOnlyList<string> AcknowledgedSlots()
    {
        if (folder is null || !Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.EnumerateFiles(folder, "*.acknowledged.json")
            .Select(f => Path.GetFileName(f)[..^".acknowledged.json".Length])
            .Where(IsSlotName).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Waits until nothing is in flight, waiting to be sent or unwritten (a quit). False when the time ran out first;
    /// what was not sent stays in the data folder for the next launch.
    /// </summary>
    public bool Drain(TimeSpan within)
    {
        Task task;
        lock (gate) task = idle.Task;
        return task.Wait(within);
    }

    private static TaskCompletionSource Done()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    private Slot SlotOf(string slot)
    {
        if (!slots.TryGetValue(slot, out var s)) slots[slot] = s = new Slot();
        return s;
    }

    private string FileOf(string slot, string what) => Path.Combine(folder!, $"{slot}.{what}.json");

    /// <summary>Starts the pump, or wakes it. Called under the gate.</summary>
    private void Kick()
    {
        if (pumping)
        {
            signal.Release();
            return;
        }
        pumping = true;
        var finished = idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var busy = web.Busy("uploads waiting");
        _ = Task.Run(async () =>
        {
            try
            {
                await Pump().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                log.Error($"uploads stopped: {e}");
                lock (gate) pumping = false;
            }
            finally
            {
                busy.Dispose();
                finished.TrySetResult();
            }
        });
    }

    /// <summary>The one place that touches the files: replies first, then writes, then the next send.</summary>
    private async Task Pump()
    {
        while (true)
        {
            Action? work = null;
            lock (gate)
            {
                foreach (var (name, s) in slots)
                {
                    if (s.Result is { } r) { s.Result = null; work = () => Settle(name, r.Version, r.Form, r.Reply); break; }
                    if (s.Waiting != null && s.Written < s.Version) { var (v, form) = (s.Version, s.Waiting); work = () => Write(name, v, form); break; }
                }
                if (work is null && !sending)
                {
                    foreach (var (name, s) in slots)
                    {
                        if (s.Waiting is null || s.Send is null || s.Attempted >= s.Version || s.Written < s.Version) continue;
                        sending = true;
                        s.InFlight = s.Version;
                        var (v, form, send) = (s.Version, s.Waiting, s.Send);
                        work = () => _ = SendOne(name, v, form, send);
                        break;
                    }
                }
                if (work is null && !sending)
                {
                    pumping = false;
                    return;
                }
            }
            if (work != null) work();
            else await signal.WaitAsync().ConfigureAwait(false);
        }
    }

    private async Task SendOne(string slot, long version, IReadOnlyList<(string Name, string Value)> form, Sender send)
    {
        WebReply reply;
        try
        {
            reply = await send(form).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reply = new WebReply(0, Array.Empty<byte>(), e.Message, null);
        }
        lock (gate)
        {
            slots[slot].Result = (version, form, reply);
            slots[slot].InFlight = 0;
            sending = false;
            signal.Release();
        }
    }

    private void Write(string slot, long version, IReadOnlyList<(string Name, string Value)> form)
    {
        var onDisk = false;
        if (folder != null)
        {
            try
            {
                WriteFile(FileOf(slot, "waiting"), FormBytes(form));
                onDisk = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Sent all the same: the server having it matters more than the copy on disk.
                log.Write($"waiting upload for {slot} not written to {folder}: {e.Message}");
            }
        }
        lock (gate)
        {
            var s = slots[slot];
            if (s.Written < version) s.Written = version;
            if (onDisk && s.OnDisk < version) s.OnDisk = version;
        }
    }

    /// <summary>Applies a reply: the files first, then the caller hears of it.</summary>
    private void Settle(string slot, long version, IReadOnlyList<(string Name, string Value)> form, WebReply reply)
    {
        var outcome = Classify(reply);
        bool latest;
        long onDisk;
        Action<WebReply, UploadOutcome>? report;
        List<TaskCompletionSource<WebReply?>> done;
        lock (gate)
        {
            var s = slots[slot];
            latest = s.Version == version;
            onDisk = s.OnDisk;
            if (s.Attempted < version) s.Attempted = version;
            if (outcome != UploadOutcome.Kept && latest) s.Waiting = null;
            if (outcome == UploadOutcome.Acknowledged) { s.Acknowledged = form; s.AcknowledgedRead = true; }
            report = s.Report;
            done = s.Waiters.Where(w => w.Target <= version).Select(w => w.Done).ToList();
            s.Waiters.RemoveAll(w => w.Target <= version);
        }
        if (outcome == UploadOutcome.Dropped) log.Write($"upload for {slot} refused for good ({reply.Error}): dropped");
        if (folder != null) SettleFiles(slot, outcome, latest, onDisk, version, form);
        lock (gate)
        {
            var s = slots[slot];
            s.Last = new UploadReport(outcome, reply.Status, reply.Error, (s.Last?.Replies ?? 0) + 1);
        }
        report?.Invoke(reply, outcome);
        foreach (var d in done) d.TrySetResult(reply);
    }

    /// <param name="onDisk">Which version the waiting file holds: a write that failed (a full disk) leaves an older one there.</param>
    private void SettleFiles(string slot, UploadOutcome outcome, bool latest, long onDisk, long version, IReadOnlyList<(string Name, string Value)> form)
    {
        var waiting = FileOf(slot, "waiting");
        try
        {
            if (outcome == UploadOutcome.Acknowledged)
            {
                if (onDisk == version && latest && File.Exists(waiting))
                {
                    File.Move(waiting, FileOf(slot, "acknowledged"), overwrite: true);
                    return;
                }
                // A waiting file older than what the server now holds must never be sent again (it goes first,
                // which also frees the room the acknowledged copy needs).
                if (onDisk <= version && File.Exists(waiting)) File.Delete(waiting);
                WriteFile(FileOf(slot, "acknowledged"), FormBytes(form));
            }
            else if (outcome == UploadOutcome.Dropped && latest && File.Exists(waiting))
            {
                File.Delete(waiting);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"upload files for {slot} not updated: {e.Message}");
        }
    }

    private void LoadWaiting(Func<DateTime> utcNow, Action<SetAsideFile>? setAside)
    {
        foreach (var file in Directory.EnumerateFiles(folder!, "*.waiting.json").Order(StringComparer.Ordinal))
        {
            var slot = Path.GetFileName(file)[..^".waiting.json".Length];
            if (!IsSlotName(slot)) continue;
            try
            {
                var s = SlotOf(slot);
                s.Waiting = ReadForm(file);
                s.Version = s.Written = s.OnDisk = 1;
            }
            catch (Exception e) when (e is JsonException or IOException or FormatException)
            {
                var movedTo = DataFiles.SetAside(file, utcNow(), log);
                log.Write($"waiting upload {file} is damaged ({e.Message.ReplaceLineEndings(" ")}); kept as {movedTo ?? "it is"}");
                if (movedTo != null) setAside?.Invoke(new SetAsideFile("outbox", movedTo));
            }
        }
    }

    /// <summary>{"form":[["name","value"],…]}, made into one array of its size (a save record runs to megabytes).</summary>
    private static byte[] FormBytes(IReadOnlyList<(string Name, string Value)> form)
    {
        const string head = "{\"form\":[", tail = "]}";
        var length = head.Length + tail.Length + Math.Max(0, form.Count - 1);
        foreach (var (name, value) in form) length += 3 + JsonText.QuotedLength(name) + JsonText.QuotedLength(value);
        var bytes = new byte[length];
        var at = System.Text.Encoding.ASCII.GetBytes(head, bytes);
        for (var i = 0; i < form.Count; i++)
        {
            if (i > 0) bytes[at++] = (byte)',';
            bytes[at++] = (byte)'[';
            at += JsonText.WriteQuoted(form[i].Name, bytes.AsSpan(at));
            bytes[at++] = (byte)',';
            at += JsonText.WriteQuoted(form[i].Value, bytes.AsSpan(at));
            bytes[at++] = (byte)']';
        }
        System.Text.Encoding.ASCII.GetBytes(tail, bytes.AsSpan(at));
        return bytes;
    }

    private static IReadOnlyList<(string Name, string Value)> ReadForm(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("form", out var fields) || fields.ValueKind != JsonValueKind.Array)
            throw new FormatException("no form in it");
        var form = new List<(string, string)>();
        foreach (var f in fields.EnumerateArray())
        {
            if (f.ValueKind != JsonValueKind.Array || f.GetArrayLength() != 2 || f[0].ValueKind != JsonValueKind.String || f[1].ValueKind != JsonValueKind.String)
                throw new FormatException("a field that is not a name and a value");
            form.Add((f[0].GetString()!, f[1].GetString()!));
        }
        return form;
    }
}
