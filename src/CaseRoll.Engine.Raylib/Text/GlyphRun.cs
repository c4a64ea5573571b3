using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>Draws a line of characters glyph by glyph from the font set's atlases, in window pixels.</summary>
internal sealed class GlyphRun
{
    private readonly FontSet fonts;

    public GlyphRun(FontSet fonts) => this.fonts = fonts;

    /// <param name="size">Font size in window pixels.</param>
    /// <param name="snap">Puts glyphs on whole pixels (upright text), which keeps them sharp.</param>
    public void Draw(string text, float x, float baseline, float size, Color color, bool bold, bool snap)
    {
        var pen = x;
        if (snap) baseline = MathF.Round(baseline);
        var boldShift = MathF.Max(1, size / 28);
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) c = char.ConvertToUtf32(text[i], text[++i]);
            if (c == ' ')
            {
                pen += fonts.Advance(c, size, bold);
                continue;
            }
            if (!fonts.TryPlace(c, bold, size, out var g, out var advanceEm))
            {
                pen += advanceEm * size;
                continue;
            }
            var k = g.Scale * size;
            var gx = pen + g.Glyph.OffsetX * k;
            var gy = baseline + (g.Glyph.OffsetY - g.Baseline) * k;
            if (snap) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
            var src = g.Glyph.Source;
            var dest = new Rectangle(gx, gy, src.Width * k, src.Height * k);
            RL.DrawTexturePro(g.Atlas.Texture, src, dest, Vector2.Zero, 0, color);
            // A font without a bold face is made bold by drawing it twice, a little apart.
            if (g.FakeBold) RL.DrawTexturePro(g.Atlas.Texture, src, dest with { X = dest.X + boldShift }, Vector2.Zero, 0, color);
            pen += advanceEm * size;
        }
    }

    /// <summary>The same line drawn in the outline colour around itself, then itself on top.</summary>
    public void DrawOutlined(string text, float x, float baseline, float size, Color color, bool bold, bool snap, float outline, Color outlineColor)
    {
        if (outline > 0 && outlineColor.A > 0)
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                Draw(text, x + MathF.Cos(a) * outline, baseline + MathF.Sin(a) * outline, size, outlineColor, bold, false);
            }
        }
        Draw(text, x, baseline, size, color, bold, snap);
    }
}
