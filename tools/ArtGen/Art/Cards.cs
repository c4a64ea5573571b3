/*
 * Draws the memory-card pictures as 128×128 canvases: a front for a given card index and one
 * shared back. Card asks Face for a symbol name and a hex colour, takes the outline from Emblems
 * and paints layer on layer, so the order of the calls is the stacking order. Both pictures use
 * the same rounded outline.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>Memory-card faces: nineteen symbols on eight colours, so neighbours differ in both.</summary>
public static class Cards
{
    public static readonly string[] Colours = ["e5484d", "f5922f", "f2c94c", "3fbf5f", "2ec4c4", "3b7bff", "9b5cff", "ff5fb8"];
    /// <summary>
    /// 19 symbols times 8 colours. The two lengths have no common factor, so indexes 0 to 151 give
    /// 152 different pairs; at 152 the sequence starts over.
    /// </summary>
    public const int Count = 152;

    /// <summary>
    /// Both lists step together: index 20 gives symbol 20 % 19 = 1, heart, and colour 20 % 8 = 4,
    /// 2ec4c4. Indexes start at 0.
    /// </summary>
    public static (string symbol, string colour) Face(int i) => (Emblems.CardSymbols[i % Emblems.CardSymbols.Length], Colours[i % Colours.Length]);

    public static Canvas Card(int i)
    {
        var (sym, hex) = Face(i);
        var col = Rgba.Hex(hex);
        var c = new Canvas(128, 128);
        c.Clear(Palette.Background);
        var face = VPath.RoundRect(4, 4, 124, 124, 16);
        c.Fill(face, Paints.Linear(0, 4, 0, 124, col.Shade(1.25f), col.Shade(0.7f)));
        c.Stroke(VPath.RoundRect(9, 9, 119, 119, 12), 2, Rgba.White, 0.45f);
        c.PushClip(face);
        c.Fill(VPath.Ellipse(40, 20, 70, 28), Rgba.White, 0.14f);
        c.PopClip();
        var e = Emblems.Get(sym).Transformed(Affine.Scale(38).Then(Affine.Translate(64, 64)));
        var sh = Canvas.Blur(c.Coverage(e.Transformed(Affine.Translate(2, 3))), 128, 128, 3);
        c.FillMask(sh, Paints.Solid(Rgba.Black), 0.45f);
        c.Stroke(e, 4, col.Shade(0.45f));
        c.Fill(e, Paints.Linear(0, 26, 0, 102, Rgba.White, Rgba.Hex("e4e6ee")));
        return c;
    }

    public static Canvas Back()
    {
        var c = new Canvas(128, 128);
        c.Clear(Palette.Background);
        var face = VPath.RoundRect(4, 4, 124, 124, 16);
        c.Fill(face, Paints.Linear(0, 4, 0, 124, Palette.Panel2, Palette.Panel));
        c.PushClip(face);
        for (int k = -8; k < 16; k++)
        {
            c.Stroke(VPath.Line(k * 12, 0, k * 12 + 128, 128), 1.5f, Palette.Accent, 0.12f);
            c.Stroke(VPath.Line(k * 12, 128, k * 12 + 128, 0), 1.5f, Palette.Accent, 0.12f);
        }
        c.PopClip();
        c.Stroke(VPath.RoundRect(10, 10, 118, 118, 11), 3, Palette.Accent, 0.9f);
        var dia = VPath.Polygon(64, 30, 98, 64, 64, 98, 30, 64);
        c.Fill(dia, Palette.Background);
        c.Stroke(dia, 3, Palette.Accent);
        c.Fill(VPath.Star(64, 65, 20, 9, 5), Paints.Linear(0, 45, 0, 85, Rgba.Hex("ffb25a"), Palette.Accent));
        return c;
    }
}
