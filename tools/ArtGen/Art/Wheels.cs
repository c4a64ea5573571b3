/*
 * Draws the roulette and fortune wheels and their inner rings as vector shapes on a canvas. The
 * two sector tables set where sectors, separators and rim studs go: Wheel turns an entry into a
 * Wedge, whose outline points come from At. PictureRules.Wheel later samples the finished canvas
 * against the same tables and finds its sample points with At too. Painting runs from back to
 * front, so a later shape covers an earlier one and the order of the steps matters.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>Wheel pictures, 512×512. Angles are clockwise from 12 o'clock; each sector runs between half degrees.</summary>
public static class Wheels
{
    public const int Size = 512;
    public const float C = 256, Rim = 250, Face = 234;
    static readonly Vec2 Centre = new(C, C);

    /// <summary>
    /// Entries must follow on without gap or overlap, and the last end must equal the first start
    /// plus 360 (359.5 and -0.5). Boundaries on half degrees keep a whole degree from landing on
    /// one: 28 is orange, 29 is black.
    /// </summary>
    public static readonly (float from, float to, string colour)[] Roulette =
    [
        (-0.5f, 28.5f, "orange"), (28.5f, 55.5f, "black"), (55.5f, 83.5f, "orange"), (83.5f, 110.5f, "black"), (110.5f, 138.5f, "orange"),
        (138.5f, 166.5f, "black"), (166.5f, 193.5f, "green"), (193.5f, 221.5f, "orange"), (221.5f, 249.5f, "black"), (249.5f, 276.5f, "orange"),
        (276.5f, 304.5f, "black"), (304.5f, 331.5f, "orange"), (331.5f, 359.5f, "black"),
    ];
    public static readonly (float from, float to, string colour)[] Fortune =
    [
        (-0.5f, 45.5f, "yellow"), (45.5f, 90.5f, "superred"), (90.5f, 135.5f, "purple"), (135.5f, 180.5f, "pink"),
        (180.5f, 225.5f, "yellow"), (225.5f, 270.5f, "red"), (270.5f, 315.5f, "purple"), (315.5f, 359.5f, "pink"),
    ];
    public static readonly Dictionary<string, string> Colours = new()
    {
        ["orange"] = "f28c1e", ["black"] = "1c1c22", ["green"] = "2fb34a",
        ["yellow"] = "f5c542", ["superred"] = "ff2d2d", ["purple"] = "8847ff", ["pink"] = "d32ce6", ["red"] = "eb4b4b",
    };

    /// <summary>
    /// Sine goes to x and minus cosine to y because y grows downwards on the canvas. At(0, 100)
    /// gives (256, 156), straight up, and At(90, 100) gives (356, 256), to the right.
    /// </summary>
    public static Vec2 At(float deg, float r)
    {
        float a = deg * MathF.PI / 180;
        return new Vec2(C + r * MathF.Sin(a), C - r * MathF.Cos(a));
    }

    /// <summary>
    /// Walks the outer arc forwards and the inner arc backwards so that the outline does not cross
    /// itself. With r0 = 0 the inner points all fall on the centre and the shape is a pie slice.
    /// </summary>
    static VPath Wedge(float from, float to, float r0, float r1)
    {
        var p = new VPath();
        // Two steps per degree keep the arc smooth: a 29 degree sector gets 58. The minimum of 4
        // serves slivers such as the 0.32 degree separators, where the product would truncate to 0
        // and the division by n would fail.
        int n = Math.Max(4, (int)((to - from) * 2));
        for (int i = 0; i <= n; i++) p.LineTo(At(from + (to - from) * i / n, r1));
        for (int i = n; i >= 0; i--) p.LineTo(At(from + (to - from) * i / n, r0));
        return p.Close();
    }

    public static Canvas Wheel(bool fortune)
    {
        var c = new Canvas(Size, Size);
        var table = fortune ? Fortune : Roulette;
        c.Fill(VPath.Circle(C, C + 4, Rim + 2), Rgba.Black, 0.0f);
        // rim
        c.Fill(VPath.Circle(C, C, Rim), Paints.Linear(0, 0, Size, Size, Palette.GoldLight, Palette.GoldDark));
        c.Fill(VPath.Circle(C, C, Rim - 5), Paints.Linear(0, Size, Size, 0, Rgba.Hex("3a2a12"), Rgba.Hex("1a130a")));
        foreach (var (from, to, name) in table)
        {
            var col = Rgba.Hex(Colours[name]);
            var w = Wedge(from, to, 0, Face);
            c.Fill(w, Paints.Radial(Centre, Face, new Stop(0, col.Shade(0.88f)), new Stop(0.55f, col.Shade(1.0f)), new Stop(0.92f, col.Shade(1.03f)), new Stop(1, col.Shade(0.9f))));
            // light falls on one side of each sector
            float mid = (from + to) / 2;
            c.PushClip(w);
            // The gradient runs along the chord between the sector's two edges at 70% of the
            // radius, from faint white to faint black, so it turns with the sector.
            c.Fill(w, Paints.Linear(At(from, Face * 0.7f), At(to, Face * 0.7f), new Stop(0, Rgba.White.WithA(0.04f)), new Stop(1, Rgba.Black.WithA(0.05f))));
            c.PopClip();
            if (name == "superred")
            {
                // The gold trim stays at radii 52 to 66 and from about 199 outwards.
                // PictureRules.Wheel samples at 160, 175 and 190, so trim moved there would be
                // read as a wrong sector colour.
                c.Fill(Wedge(from + 1.5f, to - 1.5f, Face - 16, Face - 8), Paints.Linear(At(mid, Face), At(mid, Face - 20), Palette.GoldLight, Palette.GoldDark));
                c.Fill(Wedge(from + 3, to - 3, 52, 60), Paints.Linear(At(mid, 60), At(mid, 52), Palette.GoldLight, Palette.GoldDark));
                c.Fill(Wedge(from + 1.5f, to - 1.5f, Face - 24, Face - 21), Palette.Gold, 0.9f);
                c.Fill(Wedge(from + 3, to - 3, 64, 66), Palette.Gold, 0.8f);
                // Each entry is an angle offset from the sector's middle, a radius offset and a
                // star size. For the sector 45.5 to 90.5 the middle is 68, so the stars sit at 56,
                // 62, 68, 74 and 80 degrees.
                foreach (var (da, r, s) in new[] { (0f, 0f, 6f), (-12f, 0f, 3.5f), (12f, 0f, 3.5f), (-6f, 0f, 2.5f), (6f, 0f, 2.5f) })
                {
                    var sp = At(mid + da, Face - 29 + r);
                    c.Fill(VPath.Star(sp.X, sp.Y, s, s * 0.32f, 4), Palette.GoldLight);
                }
            }
        }
        // separators
        foreach (var (from, _, _) in table)
            c.Fill(Wedge(from - 0.16f, from + 0.16f, 44, Face), Palette.Gold);
        c.Stroke(VPath.Circle(C, C, Face), 3, Palette.Gold);
        // studs on the rim
        foreach (var (from, _, _) in table)
        {
            // Radius 241 with a stud radius of 4.2 spans about 237 to 245, which fits between the
            // face at 234 and the rim at 250.
            var p = At(from, Rim - 9);
            c.Fill(VPath.Circle(p.X, p.Y, 4.2f), Palette.Outline);
            c.Fill(VPath.Circle(p.X, p.Y, 3.4f), Paints.Radial(new Vec2(p.X - 1, p.Y - 1), 4, new Stop(0, Palette.GoldLight), new Stop(1, Palette.GoldDark)));
        }
        // hub
        c.Fill(VPath.Circle(C, C, 44), Paints.Linear(C - 44, C - 44, C + 44, C + 44, Palette.GoldLight, Palette.GoldDark));
        c.Fill(VPath.Circle(C, C, 36), Paints.Radial(new Vec2(C - 8, C - 10), 50, new Stop(0, Rgba.Hex("3a3f4c")), new Stop(1, Rgba.Hex("14171f"))));
        c.Fill(VPath.Star(C, C, 18, 7, fortune ? 8 : 6), Paints.Linear(C - 18, C - 18, C + 18, C + 18, Palette.GoldLight, Palette.GoldDark));
        return c;
    }

    /// <summary>Decorative inner ring that turns the other way; clear in the middle and outside.</summary>
    public static Canvas Inner(bool fortune)
    {
        var c = new Canvas(Size, Size);
        float r0 = fortune ? 78 : 96, r1 = fortune ? 100 : 122;
        var ring = VPath.Ring(C, C, r0, r1);
        c.Fill(ring, Palette.Outline);
        c.Fill(VPath.Ring(C, C, r0 + 2, r1 - 2), Paints.Linear(0, 0, Size, Size, Palette.GoldLight, Palette.GoldDark));
        c.Fill(VPath.Ring(C, C, r0 + 6, r1 - 6), Paints.Linear(0, Size, Size, 0, Rgba.Hex("2a2f3c"), Rgba.Hex("101219")));
        // Sixteen is even, so the alternating colours on the fortune ring still alternate where
        // the circle closes. The roulette ring has 13 marks in one colour, as many as its wheel
        // has sectors.
        int n = fortune ? 16 : 13;
        for (int i = 0; i < n; i++)
        {
            var p = At(i * 360f / n, (r0 + r1) / 2);
            // The last argument is the mark's own position angle in radians, so the marks turn
            // along with the ring.
            var d = VPath.Star(p.X, p.Y, 6.5f, 0, 4, i * MathF.Tau / n);
            c.Fill(d, fortune && i % 2 == 1 ? Rgba.Hex("ff5a4a") : Palette.GoldLight);
            c.Stroke(d, 1, Palette.Outline, 0.8f);
        }
        return c;
    }
}
