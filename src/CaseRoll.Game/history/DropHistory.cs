using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace CaseRoll.Game;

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

    public void Append(DropRecord drop)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // A line cut short by a crash is skipped on reading; the newline first keeps the next one whole.
        var start = File.Exists(Path) && EndsOpen() ? "\n" : "";
        File.AppendAllText(Path, start + Line(drop) + "\n");
    }

    private bool EndsOpen()
    {
        using var file = File.OpenRead(Path);
        if (file.Length == 0) return false;
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }

    /// <summary>Every drop in the file, oldest first; lines that are not a whole record are left out.</summary>
    public IReadOnlyList<DropRecord> ReadAll()
    {
        var drops = new List<DropRecord>();
        if (!File.Exists(Path)) return drops;
        ReadOnlySpan<byte> rest = File.ReadAllBytes(Path);
        var names = new Names();
        while (rest.Length > 0)
        {
            var end = rest.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (Parse(line, names) is { } drop) drops.Add(drop);
        }
        return drops;
    }

    /// <summary>The latest drops, newest first.</summary>
    public IReadOnlyList<DropRecord> Latest(int count) => ReadAll().Reverse().Take(count).ToList();

    /// <summary>One line read as a record, or null for anything else (a line a crash cut short, a stray text).</summary>
    private static DropRecord? Parse(ReadOnlySpan<byte> line, Names names)
    {
        if (line.IsEmpty) return null;
        var json = new Utf8JsonReader(line);
        try
        {
            if (!json.Read() || json.TokenType != JsonTokenType.StartObject) return null;
            string? time = null, item = null, picture = null, tier = null;
            int? number = null, paid = null;
            bool? kept = null;
            while (json.Read())
            {
                if (json.TokenType == JsonTokenType.EndObject)
                    return time != null && number != null && item != null && picture != null && tier != null && kept != null
                        ? new DropRecord(time, number.Value, item, picture, tier, kept.Value, paid)
                        : null;
                if (json.TokenType != JsonTokenType.PropertyName) return null;
                if (json.ValueTextEquals("time"u8)) time = Text(ref json, names, keep: false);
                else if (json.ValueTextEquals("case"u8)) number = Number(ref json);
                else if (json.ValueTextEquals("item"u8)) item = Text(ref json, names);
                else if (json.ValueTextEquals("picture"u8)) picture = Text(ref json, names);
                else if (json.ValueTextEquals("tier"u8)) tier = Text(ref json, names);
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

    private static string? Text(ref Utf8JsonReader json, Names names, bool keep = true)
    {
        if (!json.Read() || json.TokenType != JsonTokenType.String) throw new FormatException();
        return keep ? names.Of(ref json) : json.GetString();
    }

    private static int Number(ref Utf8JsonReader json) =>
        json.Read() && json.TokenType == JsonTokenType.Number && json.TryGetInt32(out var n) ? n : int.MinValue;

    /// <summary>The few names a history repeats (items, pictures, tiers), each kept as one string.</summary>
    private sealed class Names
    {
        private readonly Dictionary<string, string> known = new();
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

        public Names() => lookup = known.GetAlternateLookup<ReadOnlySpan<char>>();

        public string Of(ref Utf8JsonReader json)
        {
            var length = json.HasValueSequence ? json.ValueSequence.Length : json.ValueSpan.Length;
            if (length > 256) return json.GetString()!;
            Span<char> chars = stackalloc char[(int)length];
            var written = json.CopyString(chars);
            var text = chars[..written];
            if (lookup.TryGetValue(text, out var same)) return same;
            var made = text.ToString();
            known[made] = made;
            return made;
        }
    }
}

/// <summary>The history chart's figures: the player's share of drops per tier, and the share the odds predict.</summary>
public static class DropChart
{
    /// <summary>Share of each tier slot among the drops (0 to 1 each).</summary>
    public static double[] Actual(IReadOnlyList<DropRecord> drops)
    {
        var shares = new double[Rarity.All.Count];
        if (drops.Count == 0) return shares;
        foreach (var drop in drops)
            if (Rarity.Of(drop.Tier) is { } tier) shares[tier.Slot]++;
        for (var s = 0; s < shares.Length; s++) shares[s] /= drops.Count;
        return shares;
    }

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
