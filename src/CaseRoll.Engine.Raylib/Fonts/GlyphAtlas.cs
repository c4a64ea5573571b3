using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>Where one glyph sits in an atlas and how it is placed, in pixels of the atlas's size.</summary>
public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY);

/// <summary>
/// Glyphs of one font file rasterised at one pixel size and packed into an image in memory (grey and
/// coverage). Making one touches no drawing context, so it may run on any thread; <see cref="GlyphAtlas"/>
/// turns it into a texture.
/// </summary>
public sealed unsafe class GlyphRaster
{
    /// <summary>Clear pixels around each glyph, so smoothing never picks up a neighbour.</summary>
    private const int Padding = 2;

    private GlyphRaster(int pixelSize, int width, int height, byte[] pixels, (int Codepoint, Glyph Glyph)[] glyphs)
    {
        PixelSize = pixelSize;
        Width = width;
        Height = height;
        Pixels = pixels;
        Glyphs = glyphs;
    }

    public int PixelSize { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Two bytes a pixel: white, and the glyph's coverage as its alpha.</summary>
    public byte[] Pixels { get; }

    public (int Codepoint, Glyph Glyph)[] Glyphs { get; }

    public static GlyphRaster Make(FontFile file, int pixelSize, int[] codepoints)
    {
        // A file with no wanted glyph still gets a one-glyph atlas, so drawing code needs no special case.
        if (codepoints.Length == 0) codepoints = new[] { 32 };
        GlyphInfo* infos;
        fixed (byte* data = file.Bytes)
        fixed (int* wanted = codepoints)
            infos = RL.LoadFontData(data, file.Bytes.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
        if (infos == null) throw new InvalidOperationException($"could not load glyphs from {file.Path}");
        try
        {
            return Pack(infos, codepoints.Length, pixelSize);
        }
        finally
        {
            RL.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>Shelves of glyphs, left to right and top to bottom, in an image about as wide as it is tall.</summary>
    private static GlyphRaster Pack(GlyphInfo* infos, int count, int pixelSize)
    {
        long area = 0;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            area += (long)(infos[i].Image.Width + 2 * Padding) * (infos[i].Image.Height + 2 * Padding);
            widest = Math.Max(widest, infos[i].Image.Width + 2 * Padding);
        }
        var width = (int)Math.Max(widest, Math.Min(4096, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Sqrt(area * 1.3) + 1)));
        var places = new (int X, int Y)[count];
        int x = 0, y = 0, shelf = 0;
        for (var i = 0; i < count; i++)
        {
            var w = infos[i].Image.Width + 2 * Padding;
            var h = infos[i].Image.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            places[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = Math.Max(1, y + shelf);
        var pixels = new byte[width * height * 2];
        var glyphs = new (int, Glyph)[count];
        for (var i = 0; i < count; i++)
        {
            var info = infos[i];
            var (px, py) = places[i];
            var src = (byte*)info.Image.Data;
            for (var row = 0; src != null && row < info.Image.Height; row++)
            {
                var at = ((py + Padding + row) * width + px + Padding) * 2;
                for (var col = 0; col < info.Image.Width; col++) pixels[at + col * 2 + 1] = src[row * info.Image.Width + col];
            }
            var rect = new Rectangle(px, py, info.Image.Width + 2 * Padding, info.Image.Height + 2 * Padding);
            glyphs[i] = (info.Value, new Glyph(rect, info.OffsetX - Padding, info.OffsetY - Padding));
        }
        // Clear pixels are white too, so smoothing at a glyph's edge never darkens it.
        for (var i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        return new GlyphRaster(pixelSize, width, height, pixels, glyphs);
    }

    /// <summary>The width of the first glyph's bitmap (what a glyph without an advance of its own moves the pen).</summary>
    public float FirstWidth => Glyphs.Length == 0 ? 0 : Glyphs[0].Glyph.Source.Width - 2 * Padding;
}

/// <summary>A rasterised set of glyphs on the drawing side: its texture, owned here. Made on the window's thread.</summary>
public sealed class GlyphAtlas : IDisposable
{
    private Texture2D texture;

    public unsafe GlyphAtlas(GlyphRaster raster)
    {
        PixelSize = raster.PixelSize;
        Count = raster.Glyphs.Length;
        Bytes = (long)raster.Width * raster.Height * 2;
        fixed (byte* pixels = raster.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = RL.LoadTextureFromImage(image);
        }
        // Glyphs are rasterised close to the size they are drawn at, so plain smoothing keeps them sharp.
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    public int PixelSize { get; }

    public Texture2D Texture => texture;

    public int Count { get; }

    /// <summary>The texture's bytes (two a pixel: grey and coverage).</summary>
    public long Bytes { get; }

    public void Dispose()
    {
        if (texture.Id == 0) return;
        RL.UnloadTexture(texture);
        texture = default;
    }
}
