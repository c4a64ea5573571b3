using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace CaseRoll.Game;

/// <summary>One decided opening: when the strip stopped, which case, what it gave and whether the player kept it.</summary>
public sealed record DropRecord(string Time, int Case, string Item, string Picture, string Tier, bool Kept);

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
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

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
        foreach (var line in File.ReadLines(Path))
            if (Parse(line) is { } drop) drops.Add(drop);
        return drops;
    }

    /// <summary>The latest drops, newest first.</summary>
    public IReadOnlyList<DropRecord> Latest(int count) => ReadAll().Reverse().Take(count).ToList();

    private static DropRecord? Parse(string line)
    {
        if (line.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            return new DropRecord(o.GetProperty("time").GetString() ?? "", o.GetProperty("case").GetInt32(),
                o.GetProperty("item").GetString() ?? "", o.GetProperty("picture").GetString() ?? "",
                o.GetProperty("tier").GetString() ?? "", o.GetProperty("kept").GetBoolean());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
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
    /// player who opened mostly cheap cases is measured against cheap cases' odds.
    /// </summary>
    public static double[] Expected(IEnumerable<int> cases)
    {
        var shares = new double[Rarity.All.Count];
        var n = 0;
        foreach (var number in cases)
        {
            var counts = CaseOdds.PerThousand(number);
            for (var s = 0; s < shares.Length; s++) shares[s] += counts[s] / 1000.0;
            n++;
        }
        if (n > 0) for (var s = 0; s < shares.Length; s++) shares[s] /= n;
        return shares;
    }
}
