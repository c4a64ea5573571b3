using System.Buffers.Binary;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// A TrueType font file read just far enough to know which characters it has (its character map), how far
/// each moves the pen (its horizontal metrics) and where its baseline sits (ascent and descent), so each glyph
/// can come from the font that has it and text can be measured before any glyph is drawn.
/// </summary>
public sealed class FontFile
{
    private readonly Dictionary<int, int> glyphOf = new();
    private ushort[] advances = Array.Empty<ushort>();

    public FontFile(string path)
    {
        Path = path;
        Bytes = File.ReadAllBytes(path);
        var tables = ReadTables(Bytes);
        if (!tables.TryGetValue("cmap", out var cmap)) throw new InvalidDataException($"{path}: no character map");
        ReadCharacterMap(Bytes.AsSpan(cmap));
        if (tables.TryGetValue("head", out var head)) UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(Bytes.AsSpan(head + 18));
        if (tables.TryGetValue("hhea", out var hhea))
        {
            Ascent = BinaryPrimitives.ReadInt16BigEndian(Bytes.AsSpan(hhea + 4));
            Descent = BinaryPrimitives.ReadInt16BigEndian(Bytes.AsSpan(hhea + 6));
            if (tables.TryGetValue("hmtx", out var hmtx))
                ReadAdvances(Bytes.AsSpan(hmtx), BinaryPrimitives.ReadUInt16BigEndian(Bytes.AsSpan(hhea + 34)));
        }
    }

    public string Path { get; }

    public byte[] Bytes { get; }

    public int Ascent { get; }

    public int Descent { get; }

    public int UnitsPerEm { get; } = 1000;

    /// <summary>Ascent to descent, in ems: the glyph loader fits this height into its pixel size.</summary>
    public float LineEm => Ascent - Descent <= 0 ? 1.2f : (Ascent - Descent) / (float)UnitsPerEm;

    /// <summary>From the top of the line to the baseline, in ems.</summary>
    public float AscentEm => Ascent <= 0 ? 0.95f : Ascent / (float)UnitsPerEm;

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>How far a character moves the pen, in font units (0 for one the font lacks).</summary>
    public int AdvanceUnits(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out var glyph) || advances.Length == 0) return 0;
        // Glyphs past the last full metric share its advance (monospaced tails).
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    private void ReadAdvances(ReadOnlySpan<byte> hmtx, int count)
    {
        advances = new ushort[count];
        for (var i = 0; i < count && i * 4 + 2 <= hmtx.Length; i++)
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
    }

    private static Dictionary<string, int> ReadTables(byte[] b)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(b, rec, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 8));
        }
        return tables;
    }

    private void ReadCharacterMap(ReadOnlySpan<byte> cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap[(4 + i * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // The full-range map (format 12) wins over the basic-plane one (format 4).
            if (format == 12 || (format == 4 && bestFormat != 12)) { best = offset; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException($"{Path}: no Unicode character map");
        var sub = cmap[best..];
        if (bestFormat == 4) ReadFormat4(sub);
        else ReadFormat12(sub);
    }

    private void ReadFormat4(ReadOnlySpan<byte> t)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeOffsets + s * 2)..]);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOf[c] = glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> t)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (var g = 0; g < groups; g++)
        {
            var rec = t[(16 + g * 12)..];
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            for (var c = start; c <= end; c++)
                if (glyph + (uint)(c - start) is var id and not 0) glyphOf[c] = (int)id;
        }
    }
}
