namespace CaseRoll.Engine.Raylib;

/// <summary>
/// A glyph ready to draw: its atlas and place there; <see cref="Scale"/> turns atlas pixels into canvas units
/// per unit of font size (one em is the font size), <see cref="Baseline"/> is the baseline's height in the
/// glyph loader's line box, in atlas pixels.
/// </summary>
public readonly record struct PlacedGlyph(GlyphAtlas Atlas, Glyph Glyph, float Scale, float Baseline, bool FakeBold);

/// <summary>
/// The game's fonts: DejaVu Sans (regular and bold) for Latin, Cyrillic and Arabic, then Droid Sans Fallback
/// for Chinese and Japanese, then Nanum Gothic for Korean. Each character is drawn from the first font of that
/// chain that has it.
/// Text is measured from the font files alone, so layout never waits for a glyph. Glyphs are rasterised only
/// as they are drawn, at the pixel size of a step of <see cref="Sizes"/> just above the size on screen: a
/// character drawn for the first time at a size is queued, and the queue is rasterised either at once (a few
/// glyphs) or on a worker thread (a new language's many), its textures made on the window's thread.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Advances are those of glyphs loaded at this pixel size, so texts wrap and shrink where they always did.</summary>
    public const int MetricSize = 64;

    /// <summary>The pixel sizes glyphs are rasterised at, about an eighth apart: text is drawn at most that much below.</summary>
    public static readonly int[] Sizes = { 8, 9, 10, 11, 12, 14, 16, 18, 20, 22, 25, 28, 32, 36, 40, 45, 50, 56, 63, 71, 80, 90, 101, 113, 128 };

    /// <summary>The font chain, first choice first; the bold face stands beside the first.</summary>
    public static readonly string[] ChainFiles = { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf" };
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>One font file at one pixel size: the glyphs rasterised so far and those waiting for it.</summary>
    private sealed class Strike
    {
        public required Face Face;
        public required int Size;
        public readonly Dictionary<int, (GlyphAtlas Atlas, Glyph Glyph)> Glyphs = new();
        public readonly List<GlyphAtlas> Pages = new();
        public readonly HashSet<int> Wanted = new();
        public readonly HashSet<int> Rasterising = new();
    }

    private sealed class Face
    {
        private FontFile? file;

        /// <summary>Where the font file is; it is read when a character first needs this font.</summary>
        public required string Path;

        public FontFile File => file ??= new FontFile(Path);

        /// <summary>The first font of the chain is read at once; the fallbacks only for characters it lacks.</summary>
        public void Read() => _ = File;

        public readonly Strike?[] Strikes = new Strike?[Sizes.Length];
        /// <summary>Atlas pixels to ems: the loader fits the line box (ascent to descent) into the pixel size.</summary>
        public float EmPerPixel(int size) => File.LineEm / size;
    }

    private readonly record struct Request(Strike Strike, int[] Codepoints);

    /// <summary>What a character is drawn with: its font (null when none has it), made-up bold, and its advance in ems.</summary>
    private readonly record struct Character(Face? Face, bool FakeBold, float AdvanceEm);

    private readonly List<Face> chain;
    private readonly Face bold;
    private readonly HashSet<int> missing = new();
    private readonly HashSet<int> rasterised = new();
    private readonly Dictionary<long, Character> characters = new();
    private readonly List<Strike> wanting = new();
    private readonly Action<string>? log;
    private Task<(Request Request, GlyphRaster Raster)[]>? background;
    private Request[] backgroundRequests = Array.Empty<Request>();

    public FontSet(string fontFolder, Action<string>? log = null)
    {
        this.log = log;
        chain = ChainFiles.Select(f => new Face { Path = System.IO.Path.Combine(fontFolder, f) }).ToList();
        bold = new Face { Path = System.IO.Path.Combine(fontFolder, BoldFile) };
        chain[0].Read();
        bold.Read();
        // The others must exist, though they are read only when needed.
        foreach (var face in chain.Skip(1))
            if (!File.Exists(face.Path)) throw new FileNotFoundException($"{face.Path}: no such font", face.Path);
    }

    /// <summary>How many atlases were made so far.</summary>
    public int Builds { get; private set; }

    /// <summary>Glyphs rasterised so far, over every font and size.</summary>
    public int GlyphCount { get; private set; }

    /// <summary>Glyphs drawn for which no atlas had them yet, waiting to be rasterised.</summary>
    public int Waiting { get; private set; }

    /// <summary>A worker is rasterising glyphs whose textures are not made yet.</summary>
    public bool Rasterising => background != null;

    /// <summary>Height of one line, per unit of font size.</summary>
    public float LineHeight => chain[0].File.LineEm;

    /// <summary>From the top of a line to its baseline, per unit of font size.</summary>
    public float Ascent => chain[0].File.AscentEm;

    /// <summary>The step of <see cref="Sizes"/> glyphs drawn at a pixel size come from: the first not below it.</summary>
    public static int SizeStep(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels - 0.01f) return i;
        return Sizes.Length - 1;
    }

    /// <summary>The font a character is drawn with, and whether its bold is made by drawing it twice; null when no font has it.</summary>
    private Face? Pick(int c, bool wantBold, out bool fakeBold)
    {
        fakeBold = false;
        if (wantBold && chain[0].File.Has(c) && bold.File.Has(c)) return bold;
        foreach (var face in chain)
        {
            if (!face.File.Has(c)) continue;
            // Without a bold face of its own, the glyph is drawn twice, a little apart.
            fakeBold = wantBold;
            return face;
        }
        return null;
    }

    /// <summary>How far the pen moves after a character at a size (0 for one no font has).</summary>
    public float Advance(int c, float size, bool wantBold = false) => Lookup(c, wantBold).AdvanceEm * size;

    private Character Lookup(int c, bool wantBold)
    {
        var key = ((long)(wantBold ? 1 : 0) << 32) | (uint)c;
        if (characters.TryGetValue(key, out var known)) return known;
        float em = 0;
        var face = Pick(c, wantBold, out var fakeBold);
        if (face != null)
        {
            var file = face.File;
            // The loader's own arithmetic: the line box fitted into the pixel size, the advance cut to whole pixels.
            var scale = MetricSize / (float)(file.Ascent - file.Descent);
            var pixels = (int)(file.AdvanceUnits(c) * scale);
            if (pixels == 0) pixels = (int)WidthWithoutAdvance(file, c);
            em = pixels * face.EmPerPixel(MetricSize);
        }
        else NoteMissing(c);
        return characters[key] = new Character(face, fakeBold, em);
    }

    // A glyph without an advance of its own (a lone mark) moves the pen by its bitmap's width.
    private static float WidthWithoutAdvance(FontFile file, int c)
    {
        return GlyphRaster.Make(file, MetricSize, new[] { c }).FirstWidth;
    }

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

    private void NoteMissing(int c)
    {
        if (!missing.Add(c)) return;
        if (c > 0x20 && c is not (>= 0x7F and <= 0x9F)) log?.Invoke($"no font has U+{c:X4}");
    }

    /// <summary>
    /// The glyph for a character drawn at a font size in pixels, and its advance in ems. One not rasterised
    /// near that size yet is queued, and meanwhile comes from the nearest size that has it; false when none
    /// has it yet, or no font has it.
    /// </summary>
    public bool TryPlace(int c, bool wantBold, float pixels, out PlacedGlyph glyph, out float advanceEm)
    {
        var ch = Lookup(c, wantBold);
        advanceEm = ch.AdvanceEm;
        glyph = default;
        if (ch.Face is not { } face) return false;
        // The loader's pixel size is the line box's height, not the em's.
        var step = SizeStep(pixels * face.File.LineEm);
        var strike = face.Strikes[step] ??= new Strike { Face = face, Size = Sizes[step] };
        if (strike.Glyphs.TryGetValue(c, out var found))
        {
            glyph = Place(strike, found, ch.FakeBold);
            return true;
        }
        Want(strike, c);
        if (Nearest(face, step, c, ch.FakeBold, out glyph)) return true;
        LeftOut++;
        return false;
    }

    /// <summary>Glyphs drawn since <see cref="CountLeftOut"/> that no atlas had at any size yet (left out of the picture).</summary>
    public int LeftOut { get; private set; }

    /// <summary>Starts counting the glyphs left out anew.</summary>
    public void CountLeftOut() => LeftOut = 0;

    private void Want(Strike strike, int c)
    {
        if (strike.Rasterising.Contains(c) || !strike.Wanted.Add(c)) return;
        if (strike.Wanted.Count == 1) wanting.Add(strike);
        Waiting++;
    }

    private static bool Nearest(Face face, int step, int c, bool fakeBold, out PlacedGlyph glyph)
    {
        // Larger first: a glyph drawn smaller than it was rasterised stays smooth.
        for (var d = 1; d < Sizes.Length; d++)
            if (From(step + d, out glyph) || From(step - d, out glyph)) return true;
        glyph = default;
        return false;

        bool From(int s, out PlacedGlyph g)
        {
            g = default;
            if (s < 0 || s >= Sizes.Length || face.Strikes[s] is not { } other || !other.Glyphs.TryGetValue(c, out var found)) return false;
            g = Place(other, found, fakeBold);
            return true;
        }
    }

    private static PlacedGlyph Place(Strike strike, (GlyphAtlas Atlas, Glyph Glyph) found, bool fakeBold)
    {
        var file = strike.Face.File;
        return new(found.Atlas, found.Glyph, strike.Face.EmPerPixel(strike.Size), file.AscentEm / file.LineEm * strike.Size, fakeBold);
    }

    /// <summary>Rasterises every waiting glyph now, on this (the window's) thread; returns how many characters were new to every size.</summary>
    public int BuildWaiting()
    {
        var requests = TakeWanted();
        // Each font and size is rasterised on a core of its own; the textures are made here.
        var rasters = new GlyphRaster[requests.Length];
        Parallel.For(0, requests.Length, i => rasters[i] = GlyphRaster.Make(requests[i].Strike.Face.File, requests[i].Strike.Size, requests[i].Codepoints));
        var fresh = 0;
        for (var i = 0; i < requests.Length; i++) fresh += Add(requests[i], rasters[i]);
        NativeMemory.GiveBack();
        return fresh;
    }

    /// <summary>Hands the waiting glyphs to a worker thread, unless one is busy; <see cref="CollectBuilt"/> takes its atlases.</summary>
    public void BuildWaitingInBackground()
    {
        if (background != null || Waiting == 0) return;
        var requests = TakeWanted();
        foreach (var r in requests) r.Strike.Rasterising.UnionWith(r.Codepoints);
        backgroundRequests = requests;
        background = Task.Run(() => requests.Select(r => (r, GlyphRaster.Make(r.Strike.Face.File, r.Strike.Size, r.Codepoints))).ToArray());
    }

    /// <summary>Makes the textures of what the worker finished; returns how many characters were new to every size.</summary>
    public int CollectBuilt(bool wait = false)
    {
        if (background is not { } job || (!wait && !job.IsCompleted)) return 0;
        background = null;
        foreach (var r in backgroundRequests) r.Strike.Rasterising.Clear();
        backgroundRequests = Array.Empty<Request>();
        var fresh = 0;
        foreach (var (request, raster) in job.GetAwaiter().GetResult()) fresh += Add(request, raster);
        NativeMemory.GiveBack();
        return fresh;
    }

    private Request[] TakeWanted()
    {
        var requests = new Request[wanting.Count];
        for (var i = 0; i < wanting.Count; i++)
        {
            requests[i] = new Request(wanting[i], wanting[i].Wanted.ToArray());
            wanting[i].Wanted.Clear();
        }
        wanting.Clear();
        Waiting = 0;
        return requests;
    }

    private int Add(Request request, GlyphRaster raster)
    {
        var atlas = new GlyphAtlas(raster);
        request.Strike.Pages.Add(atlas);
        var fresh = 0;
        foreach (var (c, g) in raster.Glyphs)
        {
            request.Strike.Glyphs[c] = (atlas, g);
            if (rasterised.Add(c)) fresh++;
        }
        GlyphCount += raster.Glyphs.Length;
        Builds++;
        return fresh;
    }

    /// <summary>Every atlas made so far, of every face and size.</summary>
    public IEnumerable<GlyphAtlas> Atlases =>
        chain.Append(bold).SelectMany(f => f.Strikes).SelectMany(s => s?.Pages ?? Enumerable.Empty<GlyphAtlas>());

    public void Dispose()
    {
        // A worker still rasterising holds only memory of its own.
        background = null;
        foreach (var face in chain.Append(bold))
        {
            foreach (var strike in face.Strikes)
                foreach (var page in strike?.Pages ?? new List<GlyphAtlas>()) page.Dispose();
            Array.Clear(face.Strikes);
        }
        characters.Clear();
    }
}
