using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace CaseRoll.Game;

/// <summary>
/// What the figures need of one line of the history, and where the line is in the file (to read its record when
/// it is shown): the case, what the opening cost, whether the drop was kept, its tier slot (-1 for none of the six)
/// and its picture.
/// </summary>
public readonly record struct DropLine(long Offset, int Length, int Case, int? Paid, bool Kept, int Slot, string Picture);

/// <summary>
/// One decided opening: when the strip stopped, which case, what it gave, whether the player kept it, and what the
/// opening cost (0 for one a video paid for; unknown on lines written before the game noted it).
/// </summary>
public sealed record DropRecord(string Time, int Case, string Item, string Picture, string Tier, bool Kept, int? Paid = null);

/// <summary>
/// The player's drops, one JSON line each in "drops.jsonl" in the data folder. The store is wiped at every
/// launch, but this file is the player's own record of their luck, so it lives beside it and is only appended to.
/// </summary>
public sealed class DropHistory
{
    public const string FileName = "drops.jsonl";

    private static readonly JsonWriterOptions Writing = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public DropHistory(string dataFolder) => Path = System.IO.Path.Combine(dataFolder, FileName);

    public string Path { get; }

    /// <summary>The time of a strip's stop as the file keeps it: UTC, to the millisecond.</summary>
    public static string Stamp(DateTime local) =>
        local.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>One line of the file, its fields in this order.</summary>
    public static string Line(DropRecord drop)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, Writing))
        {
            json.WriteStartObject();
            json.WriteString("time", drop.Time);
            json.WriteNumber("case", drop.Case);
            json.WriteString("item", drop.Item);
            json.WriteString("picture", drop.Picture);
            json.WriteString("tier", drop.Tier);
            json.WriteBoolean("kept", drop.Kept);
            if (drop.Paid is { } paid) json.WriteNumber("paid", paid);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A stop's time in the player's own clock, to the minute.</summary>
    public static string LocalTime(string stamp) =>
        DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
            ? t.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            : stamp;

    public void Append(DropRecord drop) => Append(new[] { drop });

    /// <summary>Adds the drops' lines in one write (an opening of several cases decided at once).</summary>
    public void Append(IReadOnlyList<DropRecord> drops)
    {
        if (drops.Count == 0) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // A line cut short by a crash is skipped on reading; the newline first keeps the next one whole.
        var text = new System.Text.StringBuilder(File.Exists(Path) && EndsOpen() ? "\n" : "");
        foreach (var drop in drops) text.Append(Line(drop)).Append('\n');
        File.AppendAllText(Path, text.ToString());
    }

    private bool EndsOpen()
    {
        using var file = File.OpenRead(Path);
        if (file.Length == 0) return false;
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }

    /// <summary>Every drop in the file, oldest first; lines that are not a whole record are left out.</summary>
    public IReadOnlyList<DropRecord> ReadAll() => Records(Scan());

    /// <summary>The latest drops, newest first.</summary>
    public IReadOnlyList<DropRecord> Latest(int count)
    {
        var lines = Scan();
        return Records(lines.Skip(Math.Max(0, lines.Count - count)).Reverse().ToList());
    }

    /// <summary>
    /// Every whole line of the file with what the figures need of it, oldest first, read in pieces and without
    /// making the texts only a record needs (its time and name): a long history opens at once.
    /// </summary>
    public List<DropLine> Scan() => Lines().ToList();

    /// <summary>The lines of <see cref="Scan"/> one by one, as they are read.</summary>
    public IEnumerable<DropLine> Lines()
    {
        if (!File.Exists(Path)) yield break;
        using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        var names = new Names();
        try
        {
            // buffer[0] is at offset `at` of the file; `filled` bytes of it are a line read in part.
            long at = 0;
            var filled = 0;
            while (true)
            {
                var read = file.Read(buffer, filled, buffer.Length - filled);
                var end = filled + read;
                var start = 0;
                while (start < end)
                {
                    var length = buffer.AsSpan(start, end - start).IndexOf((byte)'\n');
                    if (length < 0)
                    {
                        if (read > 0) break;
                        length = end - start; // the last line, without its newline
                    }
                    var line = Parse(buffer.AsSpan(start, length), names, texts: false);
                    var offset = at + start;
                    start += length + 1;
                    if (line is { } whole) yield return whole.Fields with { Offset = offset, Length = length };
                }
                if (read == 0) break;
                var rest = end - start;
                if (rest == buffer.Length)
                {
                    // A line longer than the buffer: a bigger one.
                    var bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    Buffer.BlockCopy(buffer, 0, bigger, 0, rest);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                else Buffer.BlockCopy(buffer, start, buffer, 0, rest);
                at += start;
                filled = rest;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The whole records of lines <see cref="Scan"/> found, in their order.</summary>
    public IReadOnlyList<DropRecord> Records(IReadOnlyList<DropLine> lines)
    {
        var records = new List<DropRecord>(lines.Count);
        if (lines.Count == 0) return records;
        using var file = File.OpenHandle(Path);
        var names = new Names();
        var bytes = Array.Empty<byte>();
        foreach (var line in lines)
        {
            if (bytes.Length < line.Length) bytes = new byte[Math.Max(line.Length, 512)];
            var span = bytes.AsSpan(0, line.Length);
            if (RandomAccess.Read(file, span, line.Offset) == line.Length && Parse(span, names, texts: true) is { Record: { } record }) records.Add(record);
        }
        return records;
    }

    private readonly record struct Parsed(DropLine Fields, DropRecord? Record);

    private static readonly byte[][] TierTypes = Rarity.All.Select(t => System.Text.Encoding.UTF8.GetBytes(t.Type)).ToArray();

    /// <summary>
    /// One line read, or null for anything that is not a whole record (a line a crash cut short, a stray text). With
    /// <paramref name="texts"/>, the record itself; without, only what the figures need.
    /// </summary>
    private static Parsed? Parse(ReadOnlySpan<byte> line, Names names, bool texts)
    {
        if (line.IsEmpty) return null;
        var json = new Utf8JsonReader(line);
        try
        {
            if (!json.Read() || json.TokenType != JsonTokenType.StartObject) return null;
            string? time = null, item = null, picture = null, tier = null;
            bool seenTime = false, seenItem = false, seenTier = false;
            int? number = null, paid = null;
            bool? kept = null;
            var slot = -1;
            while (json.Read())
            {
                if (json.TokenType == JsonTokenType.EndObject)
                {
                    if (!seenTime || number == null || !seenItem || picture == null || !seenTier || kept == null) return null;
                    var fields = new DropLine(0, 0, number.Value, paid, kept.Value, slot, picture);
                    return new Parsed(fields, texts ? new DropRecord(time!, number.Value, item!, picture, tier!, kept.Value, paid) : null);
                }
                if (json.TokenType != JsonTokenType.PropertyName) return null;
                if (json.ValueTextEquals("time"u8))
                {
                    String(ref json);
                    (seenTime, time) = (true, texts ? json.GetString() : null);
                }
                else if (json.ValueTextEquals("case"u8)) number = Number(ref json);
                else if (json.ValueTextEquals("item"u8))
                {
                    String(ref json);
                    (seenItem, item) = (true, texts ? names.Of(ref json) : null);
                }
                else if (json.ValueTextEquals("picture"u8))
                {
                    String(ref json);
                    picture = names.Of(ref json);
                }
                else if (json.ValueTextEquals("tier"u8))
                {
                    String(ref json);
                    for (var t = 0; t < TierTypes.Length && slot < 0; t++)
                        if (json.ValueTextEquals(TierTypes[t])) slot = t;
                    (seenTier, tier) = (true, texts ? names.Of(ref json) : null);
                }
                else if (json.ValueTextEquals("kept"u8)) kept = json.Read() && json.TokenType is JsonTokenType.True or JsonTokenType.False ? json.GetBoolean() : throw new FormatException();
                else if (json.ValueTextEquals("paid"u8)) paid = Number(ref json);
                else if (!json.TrySkip()) return null;
                if (number == int.MinValue || paid == int.MinValue) return null;
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static void String(ref Utf8JsonReader json)
    {
        if (!json.Read() || json.TokenType != JsonTokenType.String) throw new FormatException();
    }

    private static int Number(ref Utf8JsonReader json) =>
        json.Read() && json.TokenType == JsonTokenType.Number && json.TryGetInt32(out var n) ? n : int.MinValue;

    /// <summary>The few names a history repeats (items, pictures, tiers), each kept as one string, found by their bytes.</summary>
    private sealed class Names
    {
        private readonly Dictionary<byte[], string> known = new(new Bytes());
        private readonly Dictionary<byte[], string>.AlternateLookup<ReadOnlySpan<byte>> lookup;

        public Names() => lookup = known.GetAlternateLookup<ReadOnlySpan<byte>>();

        public string Of(ref Utf8JsonReader json)
        {
            if (json.ValueIsEscaped || json.HasValueSequence) return json.GetString()!;
            if (lookup.TryGetValue(json.ValueSpan, out var same)) return same;
            var made = json.GetString()!;
            known[json.ValueSpan.ToArray()] = made;
            return made;
        }

        private sealed class Bytes : IEqualityComparer<byte[]>, IAlternateEqualityComparer<ReadOnlySpan<byte>, byte[]>
        {
            public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);
            public int GetHashCode(byte[] bytes) => GetHashCode((ReadOnlySpan<byte>)bytes);
            public bool Equals(ReadOnlySpan<byte> alternate, byte[] other) => alternate.SequenceEqual(other);
            public int GetHashCode(ReadOnlySpan<byte> alternate)
            {
                var hash = new HashCode();
                hash.AddBytes(alternate);
                return hash.ToHashCode();
            }
            public byte[] Create(ReadOnlySpan<byte> alternate) => alternate.ToArray();
        }
    }
}

/// <summary>The history chart's figures: the player's share of drops per tier, and the share the odds predict.</summary>
public static class DropChart
{
    /// <summary>
    /// What the odds predict for these openings: each opening's case odds, averaged over the openings, so a
    /// player who opened mostly cheap cases is measured against cheap cases' odds. Each case's odds are read from
    /// its table once, however often it was opened.
    /// </summary>
    public static double[] Expected(IEnumerable<int> cases)
    {
        var opened = new Dictionary<int, int>();
        var n = 0;
        foreach (var number in cases)
        {
            opened[number] = opened.GetValueOrDefault(number) + 1;
            n++;
        }
        var shares = Counts(opened);
        if (n > 0) for (var s = 0; s < shares.Length; s++) shares[s] /= n;
        return shares;
    }

    /// <summary>How many drops of each tier slot the odds predict for so many openings of each case.</summary>
    public static double[] Counts(IReadOnlyDictionary<int, int> opened)
    {
        var counts = new double[Rarity.All.Count];
        foreach (var (number, times) in opened)
        {
            var odds = CaseOdds.PerThousand(number);
            for (var s = 0; s < counts.Length; s++) counts[s] += times * (odds[s] / 1000.0);
        }
        return counts;
    }
}
