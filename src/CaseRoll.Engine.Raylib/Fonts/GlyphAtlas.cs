using Raylib_cs;

namespace CaseRoll.Engine.Raylib;

/// <summary>Where one glyph sits in an atlas and how it is placed, in pixels of the atlas's size.</summary>
public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Advance);

/// <summary>One font file rasterised into a texture for a set of characters (a raylib font it owns).</summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly Dictionary<int, Glyph> glyphs = new();
    private Font font;

    public GlyphAtlas(FontFile file, int pixelSize, IReadOnlyCollection<int> codepoints)
    {
        PixelSize = pixelSize;
        var list = codepoints.ToArray();
        // A file with no wanted glyph still gets a one-glyph atlas, so drawing code needs no special case.
        if (list.Length == 0) list = new[] { 32 };
        font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", file.Bytes, pixelSize, list, list.Length);
        if (font.GlyphCount == 0) throw new InvalidOperationException($"could not load glyphs from {file.Path}");
        var padding = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var src = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            glyphs[info.Value] = new Glyph(src, info.OffsetX - padding, info.OffsetY - padding, advance);
        }
        // Mipmaps keep small text smooth when the glyphs are drawn well below their loaded size.
        var texture = font.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
    }

    public int PixelSize { get; }

    public Texture2D Texture => font.Texture;

    public int Count => glyphs.Count;

    public bool TryGet(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    public void Dispose()
    {
        if (font.GlyphCount == 0) return;
        Raylib_cs.Raylib.UnloadFont(font);
        font = default;
    }
}
