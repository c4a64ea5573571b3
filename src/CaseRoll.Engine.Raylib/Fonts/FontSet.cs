namespace CaseRoll.Engine.Raylib;

/// <summary>
/// A glyph ready to draw: its atlas and place there; <see cref="Scale"/> turns atlas pixels into canvas units
/// per unit of font size (one em is the font size), <see cref="Baseline"/> is the baseline's height in the
/// glyph loader's line box, in atlas pixels.
/// </summary>
public readonly record struct PlacedGlyph(GlyphAtlas Atlas, Glyph Glyph, float Scale, float Baseline, bool FakeBold)
{
    public float Advance(float size) => Glyph.Advance * Scale * size;
}

/// <summary>
/// The game's fonts: DejaVu Sans (regular and bold) for Latin, Cyrillic and Arabic, then Droid Sans Fallback
/// for Chinese and Japanese, then Nanum Gothic for Korean. Each character is drawn from the first font of that
/// chain that has it. The atlases hold only the characters in use; a character seen for the first time is
/// queued, and the atlases that gain characters are rebuilt at the start of the next frame.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int LoadSize = 64;

    /// <summary>The font chain, first choice first; the bold face stands beside the first.</summary>
    public static readonly string[] ChainFiles = { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf" };
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private sealed class Face
    {
        public required FontFile File;
        public GlyphAtlas? Atlas;
        public bool Dirty = true;
    }

    private readonly List<Face> chain;
    private readonly Face bold;
    private readonly HashSet<int> known = new();
    private readonly HashSet<int> pending = new();
    private readonly HashSet<int> missing = new();
    private readonly Dictionary<int, PlacedGlyph> regularCache = new();
    private readonly Dictionary<int, PlacedGlyph> boldCache = new();
    private readonly Action<string>? log;

    public FontSet(string fontFolder, Action<string>? log = null)
    {
        this.log = log;
        chain = ChainFiles.Select(f => new Face { File = new FontFile(Path.Combine(fontFolder, f)) }).ToList();
        bold = new Face { File = new FontFile(Path.Combine(fontFolder, BoldFile)) };
        foreach (var c in CharacterRanges.All()) Note(c, quiet: true);
    }

    /// <summary>How many times atlases were built (the first build of each included).</summary>
    public int Builds { get; private set; }

    public int KnownCount => known.Count;

    /// <summary>Raised after atlases were rebuilt (measurements made before may have changed).</summary>
    public event Action? Rebuilt;

    /// <summary>Height of one line, per unit of font size.</summary>
    public float LineHeight => chain[0].File.LineEm;

    /// <summary>From the top of a line to its baseline, per unit of font size.</summary>
    public float Ascent => chain[0].File.AscentEm;

    /// <summary>Queues every character of a text that some font has and the atlases lack.</summary>
    public void Note(string text)
    {
        foreach (var ch in text)
        {
            if (ch < 0x80) continue;
            if (char.IsSurrogate(ch)) { NoteRunes(text); return; }
            Note(ch);
        }
    }

    private void NoteRunes(string text)
    {
        foreach (var r in text.EnumerateRunes()) Note(r.Value);
    }

    private void Note(int c, bool quiet = false)
    {
        if (known.Contains(c) || pending.Contains(c) || missing.Contains(c)) return;
        if (Owner(c) is { } face)
        {
            pending.Add(c);
            face.Dirty = true;
            if (face == chain[0]) bold.Dirty = true;
        }
        else
        {
            missing.Add(c);
            if (!quiet && c > 0x20 && c is not (>= 0x7F and <= 0x9F)) log?.Invoke($"no font has U+{c:X4}");
        }
    }

    private Face? Owner(int c) => chain.FirstOrDefault(f => f.File.Has(c));

    /// <summary>Builds the atlases that gained characters; returns how many characters were added.</summary>
    public int BuildPending()
    {
        if (pending.Count == 0 && chain[0].Atlas != null) return 0;
        var added = pending.Count;
        known.UnionWith(pending);
        pending.Clear();
        foreach (var face in chain.Append(bold))
        {
            if (!face.Dirty && face.Atlas != null) continue;
            var mine = face == bold
                ? known.Where(c => chain[0].File.Has(c) && bold.File.Has(c))
                : known.Where(c => Owner(c) == face);
            var next = new GlyphAtlas(face.File, LoadSize, mine.ToList());
            face.Atlas?.Dispose();
            face.Atlas = next;
            face.Dirty = false;
            Builds++;
        }
        regularCache.Clear();
        boldCache.Clear();
        Rebuilt?.Invoke();
        return added;
    }

    /// <summary>The glyph for a character, or false when no font has it.</summary>
    public bool TryPlace(int c, bool wantBold, out PlacedGlyph placed)
    {
        var cache = wantBold ? boldCache : regularCache;
        if (cache.TryGetValue(c, out placed)) return true;
        if (!Find(c, wantBold, out placed)) return false;
        cache[c] = placed;
        return true;
    }

    private bool Find(int c, bool wantBold, out PlacedGlyph placed)
    {
        if (wantBold && bold.Atlas != null && bold.Atlas.TryGet(c, out var g))
        {
            placed = Placed(bold, g, false);
            return true;
        }
        foreach (var face in chain)
        {
            if (face.Atlas is null || !face.Atlas.TryGet(c, out g)) continue;
            // Without a bold face of its own, the glyph is drawn twice, a little apart.
            placed = Placed(face, g, wantBold);
            return true;
        }
        placed = default;
        return false;
    }

    private static PlacedGlyph Placed(Face face, Glyph g, bool fakeBold) =>
        new(face.Atlas!, g, face.File.LineEm / face.Atlas!.PixelSize, face.File.AscentEm / face.File.LineEm * face.Atlas.PixelSize, fakeBold);

    /// <summary>How far the pen moves after a character at a size (0 for one no font has).</summary>
    public float Advance(int c, float size, bool wantBold = false) =>
        TryPlace(c, wantBold, out var p) ? p.Advance(size) : 0;

    public float Width(string text, float size, bool wantBold = false)
    {
        float w = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) c = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(c, size, wantBold);
        }
        return w;
    }

    public void Dispose()
    {
        foreach (var face in chain.Append(bold))
        {
            face.Atlas?.Dispose();
            face.Atlas = null;
            face.Dirty = true;
        }
    }
}
