/*
 * Draws pictures row by row into a grid of cells sized to the widest and tallest tile, then saves
 * the sheet as a PNG.
 */
using ArtGen.Raster;

namespace ArtGen;

/// <summary>Contact sheets for looking at many pictures at once.</summary>
public static class Sheets
{
    public static void Write(string path, IReadOnlyList<Canvas> tiles, int cols, int gap = 4)
    {
        // Max throws on an empty list, so at least one tile is needed.
        int tw = tiles.Max(t => t.W), th = tiles.Max(t => t.H);
        // Rounds up: 7 tiles in 3 columns give 9 / 3 = 3 rows.
        int rows = (tiles.Count + cols - 1) / cols;
        var sheet = new Canvas(cols * (tw + gap) + gap, rows * (th + gap) + gap);
        sheet.Clear(Rgba.Hex("0a0b0f"));
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            int ox = gap + (i % cols) * (tw + gap), oy = gap + (i / cols) * (th + gap);
            for (int y = 0; y < t.H; y++)
                for (int x = 0; x < t.W; x++)
                {
                    int j = (y * t.W + x) * 4, k = ((oy + y) * sheet.W + ox + x) * 4;
                    float a = t.Px[j + 3];
                    // Tile colour is added unscaled, so it must be premultiplied by alpha; the
                    // sheet's own alpha stays as cleared.
                    for (int ch = 0; ch < 3; ch++) sheet.Px[k + ch] = t.Px[j + ch] + sheet.Px[k + ch] * (1 - a);
                }
        }
        File.WriteAllBytes(path, PngWriter.Encode(sheet.W, sheet.H, sheet.ToRgba8()));
    }
}
