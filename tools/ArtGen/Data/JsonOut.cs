/*
 * Turns a finished Catalogue into the bytes of two JSON documents and a text table for balancing.
 * Catalogue and Cases each pass a body to the private Write, which sets up the writer and returns
 * the bytes. Cases refers to items by sprite name, the same value Catalogue writes as SpriteName,
 * so the two outputs must come from the same Catalogue object.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using ArtGen.Art;

namespace ArtGen.Data;

/// <summary>Writes catalogue.json and cases.json with a fixed key order and layout.</summary>
public static class JsonOut
{
    /// <summary>
    /// The fixed newline keeps the bytes the same on every platform.
    /// </summary>
    static readonly JsonWriterOptions Opts = new() { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        // The writer has to be disposed before the final newline is added, because disposing it
        // flushes the buffered text into the stream.
        using (var w = new Utf8JsonWriter(ms, Opts)) body(w);
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    public static byte[] Catalogue(Catalogue cat) => Write(w =>
    {
        w.WriteStartArray();
        foreach (var i in cat.Items)
        {
            w.WriteStartObject();
            w.WriteNumber("knifeID", i.Id);
            w.WriteString("SpriteName", i.Sprite);
            w.WriteNumber("knifePrice", i.Price);
            w.WriteBoolean("bought", false);
            w.WriteBoolean("statrack", i.StatTrack);
            w.WriteString("type", Palette.Word(i.Tier));
            w.WriteString("weapName", i.Name);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    static readonly (string key, Tier tier)[] TableKeys =
    [
        ("simpleW", Tier.Simple), ("aquaW", Tier.Aqua), ("blueW", Tier.Blue),
        ("fioletW", Tier.Purple), ("pinkW", Tier.Pink), ("redW", Tier.Red),
    ];

    /// <summary>
    /// Lists tiers in the reverse of Palette.All and the dearest items first within each. Ties go
    /// by id, so the order does not depend on how the table was filled.
    /// </summary>
    public static List<Item> Preview(CaseDef c) =>
        Palette.All.Reverse().SelectMany(t => c.Tables.TryGetValue(t, out var l) ? l.OrderByDescending(i => i.Price).ThenBy(i => i.Id) : Enumerable.Empty<Item>()).ToList();

    public static byte[] Cases(Catalogue cat) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("cases");
        foreach (var c in cat.Cases.OrderBy(c => c.Number))
        {
            w.WriteStartObject();
            w.WriteNumber("number", c.Number);
            w.WriteString("name", c.Name);
            w.WriteString("picture", "case_" + c.Number);
            // All six keys are written for every case, with an empty array where the case has no
            // such tier.
            foreach (var (key, tier) in TableKeys)
            {
                w.WriteStartArray(key);
                if (c.Tables.TryGetValue(tier, out var l)) foreach (var i in l) w.WriteStringValue(i.Sprite);
                w.WriteEndArray();
            }
            w.WriteStartArray("preview");
            foreach (var i in Preview(c)) w.WriteStringValue(i.Sprite);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("fortune");
        // These keys must match the ones PickFortune fills, or the lookup throws.
        foreach (var key in new[] { "purplesp", "pinksp", "redsp", "superredsp" })
        {
            w.WriteStartArray(key);
            foreach (var i in cat.Fortune[key]) w.WriteStringValue(i.Sprite);
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    });

    public static string EvTable(Catalogue cat)
    {
        var sb = new StringBuilder();
        sb.AppendLine("case  price  expected  ratio  name");
        foreach (var c in cat.Cases.OrderBy(c => c.Number))
        {
            // Mean price of one draw, weighted by the odds. Case 14 draws only purple, priced 60,
            // 70, 80 and 90, so it expects 75 against a price of 65 and shows a ratio of 1.15.
            double ev = c.ExpectedValue();
            sb.AppendLine($"{c.Number,4} {c.Price,6} {ev,9:F0} {ev / c.Price,6:F2}  {c.Name}");
        }
        return sb.ToString();
    }
}
