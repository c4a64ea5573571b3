/*
 * Tests finished canvases by reading pixels, mostly their alpha, and adds a message for each fault
 * found. Item, Smoke, Wheel and Ring all start with Size and then go on to their own tests,
 * whatever Size found. Assets.All attaches these methods to jobs, and Assets.Make runs them before
 * encoding.
 */
using ArtGen.Art;
using ArtGen.Raster;

namespace ArtGen.Check;

/// <summary>What each kind of picture must look like, tested on the drawn canvas.</summary>
public static class PictureRules
{
    /// <summary>
    /// Px holds four floats per pixel, row by row, with alpha at offset 3. Each loop stops at its
    /// first bad pixel, so a picture gets at most one message per test.
    /// </summary>
    public static void Size(Canvas c, List<string> p, int w, int h, bool opaque = false, bool transparentCorners = false)
    {
        if (c.W != w || c.H != h) p.Add($"size {c.W}x{c.H}, want {w}x{h}");
        if (opaque)
            for (int i = 0; i < c.W * c.H; i++)
                if (c.Px[i * 4 + 3] < 0.999f) { p.Add("not opaque"); break; }
        if (transparentCorners)
            foreach (var (x, y) in new[] { (0, 0), (c.W - 1, 0), (0, c.H - 1), (c.W - 1, c.H - 1) })
                if (c.Px[(y * c.W + x) * 4 + 3] > 0.01f) { p.Add("corner not transparent"); break; }
    }

    public static void Item(Canvas c, List<string> p, bool weapon)
    {
        Size(c, p, 256, 192, transparentCorners: true);
        // These start values make an empty canvas fail: with no solid pixel, the width below comes
        // to -1 - 256 + 1 = -256.
        int x0 = c.W, x1 = -1;
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
                if (c.Px[(y * c.W + x) * 4 + 3] > 0.5f) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); }
        float width = x1 - x0 + 1;
        // On 256 columns a weapon must span at least 180 and other items 64, measured between the
        // outermost columns with alpha above one half.
        float need = weapon ? 0.7f : 0.25f;
        if (width < c.W * need) p.Add($"item fills only {width / c.W:P0} of the width");
        float centre = (x0 + x1) / 2f;
        if (MathF.Abs(centre - c.W / 2f) > 12) p.Add($"item off centre ({centre:F0})");
    }

    public static void Smoke(Canvas c, List<string> p, bool up)
    {
        Size(c, p, 512, 128);
        // Samples column 256 two rows in from each edge. For up, a bottom of 0.6 with a top of
        // 0.15 passes; 0.6 with 0.25 fails, being less than three times as strong.
        float top = c.Px[(2 * c.W + 256) * 4 + 3], bottom = c.Px[((c.H - 3) * c.W + 256) * 4 + 3];
        float far = up ? c.Px[(0 * c.W + 256) * 4 + 3] : c.Px[((c.H - 1) * c.W + 256) * 4 + 3];
        bool ok = up ? bottom > 0.3f && bottom > top * 3 : top > 0.3f && top > bottom * 3;
        if (!ok) p.Add($"haze runs the wrong way (top {top:F2}, bottom {bottom:F2})");
        if (far > 0.05f) p.Add("faded edge not clear");
    }

    /// <summary>
    /// Wheel shades its sectors, so pixels rarely equal the table colour; the smallest squared RGB
    /// distance decides instead. Alpha is ignored, and on a tie the earlier name wins.
    /// </summary>
    static string Nearest(Rgba px, IEnumerable<string> names)
    {
        string best = ""; float bd = float.MaxValue;
        foreach (var name in names)
        {
            var hex = Wheels.Colours[name];
            var c = Rgba.Hex(hex);
            float d = (c.R - px.R) * (c.R - px.R) + (c.G - px.G) * (c.G - px.G) + (c.B - px.B) * (c.B - px.B);
            if (d < bd) { bd = d; best = name; }
        }
        return best;
    }

    /// <summary>Every whole degree at several radii shows its sector's colour; clear outside the disc.</summary>
    public static void Wheel(Canvas c, List<string> p, (float from, float to, string colour)[] table)
    {
        Size(c, p, 512, 512, transparentCorners: true);
        int bad = 0;
        var names = table.Select(s => s.colour).Distinct().ToList();
        for (int deg = 0; deg < 360; deg++)
        {
            // The second test moves the degree back one turn for sectors that start below zero:
            // with a start of -10, 355 would match as -5. First throws if no sector covers the
            // degree, so the table must have no gaps.
            string want = table.First(s => (deg >= s.from && deg < s.to) || (deg - 360 >= s.from && deg - 360 < s.to)).colour;
            foreach (var r in new[] { 160f, 175f, 190f })
            {
                var pt = Wheels.At(deg, r);
                var got = Nearest(c.Get((int)pt.X, (int)pt.Y), names);
                // Only the first five wrong samples are written out, but all are counted for the
                // total below.
                if (got != want) { if (bad++ < 5) p.Add($"{deg} degrees at radius {r}: {got}, want {want}"); }
            }
        }
        if (bad > 5) p.Add($"{bad} wrong samples in all");
        // Both points lie 254 from the centre, just beyond the rim radius of 250.
        if (c.Get(256, 2).A > 0.01f || c.Get(2, 256).A > 0.01f) p.Add("outside of the disc not clear");
    }

    public static void Ring(Canvas c, List<string> p)
    {
        Size(c, p, 512, 512, transparentCorners: true);
        if (c.Get(256, 256).A > 0.01f) p.Add("centre not clear");
    }
}
