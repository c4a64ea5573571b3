/*
 * Checks font measuring and glyph packing without opening a window. The measuring test splits the
 * game's characters among the font files, loads each share through Raylib and compares the
 * resulting advances with those of FontSet, in plain and in bold. The packing test rasterises a
 * set of characters and checks the order of the glyphs, the size of the pixel buffer, the bounds
 * and separation of the boxes, and the presence of coverage. Both take their larger character set
 * from the language files.
 */
using System.Text;
using CaseRoll.Engine;
using CaseRoll.Engine.Raylib;
using Raylib_cs;

namespace CaseRoll.Window.Tests;

/// <summary>The fonts without a window: measuring from the font files, and packing rasterised glyphs.</summary>
public sealed class FontTests
{
    private static readonly string FontFolder = Path.Combine(Platform.FindAssets(), "Fonts");

    /// <summary>Every character of every language's texts, and ASCII.</summary>
    private static int[] GameCharacters()
    {
        // The second argument is a count: 0x7E - 0x20 = 94 characters, from 0x21 to 0x7E. The
        // sorted set drops repeats and keeps the order ascending.
        var all = new SortedSet<int>(Enumerable.Range(0x21, 0x7E - 0x20));
        // The files are read as raw text, so keys and JSON punctuation count too. Reading by runes
        // keeps a surrogate pair together as one code point.
        foreach (var file in Directory.GetFiles(Path.Combine(Platform.FindAssets(), "lang"), "*.json"))
            foreach (var r in File.ReadAllText(file).EnumerateRunes())
                if (r.Value > 0x20) all.Add(r.Value);
        return all.ToArray();
    }

    [Fact]
    public unsafe void Text_is_measured_as_the_glyph_loader_advances_at_the_metric_size()
    {
        using var fonts = new FontSet(FontFolder);
        var chain = FontSet.ChainFiles.Select(f => new FontFile(Path.Combine(FontFolder, f))).ToList();
        var bold = new FontFile(Path.Combine(FontFolder, FontSet.BoldFile));
        // Mismatches are gathered rather than asserted one by one, so a failure lists them all.
        var wrong = new List<string>();
        foreach (var wantBold in new[] { false, true })
        {
            var characters = GameCharacters();
            foreach (var file in chain.Prepend(bold))
            {
                // Each character is measured with the first font that has it (the bold face for bold Latin).
                var mine = characters.Where(c => Owner(c) == file).ToArray();
                if (mine.Length == 0) continue;
                var infos = Loaded(file, mine, out var recs);
                for (var i = 0; i < mine.Length; i++)
                {
                    // Where the loader reports no advance, the width of the glyph's image stands
                    // in for it.
                    var pixels = infos[i].AdvanceX != 0 ? infos[i].AdvanceX : recs[i];
                    // The loader's pixels are counted at MetricSize; LineEm over MetricSize turns
                    // them into a width per unit of text size, and 20 is the size passed to
                    // Advance.
                    var expected = pixels * (file.LineEm / FontSet.MetricSize) * 20f;
                    // The loader gives a no-break space no width at all ("10 000" would read "10000"): it is as wide as a space.
                    if (mine[i] == 0xA0) expected = fonts.Advance(' ', 20f, wantBold);
                    var got = fonts.Advance(mine[i], 20f, wantBold);
                    if (MathF.Abs(got - expected) > 1e-4f) wrong.Add($"U+{mine[i]:X4} bold={wantBold}: {got} for {expected}");
                }
                // The glyph data is native memory that the garbage collector does not free, so it
                // is released here, after the last read of infos.
                Raylib.UnloadFontData(infos, mine.Length);
            }

            // Gives each character at most one font, so no character is checked twice in a pass.
            // Bold wins only if the first chain font has the character as well; a character that
            // no chain font has gets null and is left out.
            FontFile? Owner(int c) => wantBold && chain[0].Has(c) && bold.Has(c) ? bold : chain.FirstOrDefault(f => f.Has(c));
        }
        Assert.Empty(wrong);
        // U+E000 is a private-use code point, here expected to measure as zero width.
        Assert.Equal(0, fonts.Advance(0xE000, 20f));
    }

    /// <summary>
    /// The caller owns the returned pointer and must unload it with the same count; the widths are
    /// copied into a managed array. The arrays are pinned only while the native call reads them.
    /// </summary>
    private static unsafe GlyphInfo* Loaded(FontFile file, int[] codepoints, out int[] widths)
    {
        GlyphInfo* infos;
        fixed (byte* data = file.Bytes)
        fixed (int* wanted = codepoints)
            infos = Raylib.LoadFontData(data, file.Bytes.Length, FontSet.MetricSize, wanted, codepoints.Length, FontType.Default);
        widths = new int[codepoints.Length];
        for (var i = 0; i < codepoints.Length; i++) widths[i] = infos[i].Image.Width;
        return infos;
    }

    [Theory]
    [InlineData("猫", 8)]
    [InlineData("Aurora", 28)]
    [InlineData("Wg", 128)]
    [InlineData(null, 22)]
    public void Rasterised_glyphs_sit_inside_their_atlas_apart_from_each_other(string? text, int size)
    {
        // The cat character is taken from the second font of the chain, the other cases from the
        // first.
        var file = new FontFile(Path.Combine(FontFolder, text == "猫" ? FontSet.ChainFiles[1] : FontSet.ChainFiles[0]));
        // Without a text: every character of the first font the game uses, a language's worth and more.
        var codepoints = (text is null ? GameCharacters().Where(file.Has) : text.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
        var raster = GlyphRaster.Make(file, size, codepoints);

        // Compares order as well as content: "Aurora" becomes the five code points A, u, r, o, a,
        // and the glyphs must come back in that sequence.
        Assert.Equal(codepoints, raster.Glyphs.Select(g => g.Codepoint));
        Assert.Equal(raster.Width * raster.Height * 2, raster.Pixels.Length);
        var boxes = raster.Glyphs.Select(g => g.Glyph.Source).ToList();
        foreach (var b in boxes)
            Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Width <= raster.Width && b.Y + b.Height <= raster.Height, $"{b} outside {raster.Width}x{raster.Height}");
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i], boxes[j]), $"{boxes[i]} overlaps {boxes[j]}");
        // Each glyph's own pixels carry its coverage: something is drawn inside every box.
        foreach (var (c, g) in raster.Glyphs.Where(g => !Blank(g.Codepoint)))
            Assert.True(Coverage(raster, g.Source) > 0, $"U+{c:X4} has no pixels");
    }

    /// <summary>
    /// Spaces and format characters, such as U+00A0 and U+200D, have nothing to draw and are
    /// excused from the coverage check.
    /// </summary>
    private static bool Blank(int c) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.SpaceSeparator or System.Globalization.UnicodeCategory.Format;

    /// <summary>
    /// The comparisons are strict, so boxes may touch: one spanning x 0 to 10 and another 10 to 20
    /// do not overlap.
    /// </summary>
    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static int Coverage(GlyphRaster raster, Rectangle box)
    {
        var sum = 0;
        // Each pixel takes two bytes and the second is summed: in an atlas 64 wide, pixel (3, 2)
        // is read at (2 * 64 + 3) * 2 + 1 = 263. The box must lie inside the atlas, which the test
        // asserts beforehand.
        for (var y = (int)box.Y; y < box.Y + box.Height; y++)
            for (var x = (int)box.X; x < box.X + box.Width; x++)
                sum += raster.Pixels[(y * raster.Width + x) * 2 + 1];
        return sum;
    }
}
