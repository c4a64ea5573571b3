/*
 * Paints one 256×192 crate picture from two hex colours, an emblem name, a number and a price.
 * Crate works back to front, from halo and ground shadow through handle, lid, front and fittings
 * to the emblem, so a step may cover what came before it and moving one changes what stays
 * visible. The local Part gives the solid pieces their dark outline; the price picks metal and
 * halo, and the number seeds the surface grain.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>Weapon crates for the case list, 256×192, each with its own colours and emblem.</summary>
public static class CaseArt
{
    public static Canvas Crate(string bodyHex, string trimHex, string emblem, int number, int price)
    {
        var c = new Canvas(256, 192);
        var body = Rgba.Hex(bodyHex); var trim = Rgba.Hex(trimHex);
        var metal = Rgba.Hex("3a3f48");
        // The outline goes down first, filled and stroked, then the paint covers everything inside
        // the shape. What stays visible is the stroke's outer part, about ow pixels wide, hence
        // the doubled width.
        void Part(VPath p, Paint paint, float ow = 2.4f)
        {
            c.Fill(p, Palette.Outline); c.Stroke(p, ow * 2, Palette.Outline);
            c.Fill(p, paint);
        }
        // A price of 1500 gives gold fittings alone; 3400 gives gold and the halo, since the
        // higher threshold includes the lower.
        bool gold = price >= 1500, glowing = price >= 3400;
        var guardHi = gold ? Palette.GoldLight : Rgba.Hex("9aa2ad");
        var guardLo = gold ? Palette.GoldDark : metal;
        if (glowing)
        {
            var halo = Canvas.Blur(c.Coverage(VPath.RoundRect(24, 30, 232, 172, 12)), 256, 192, 10);
            c.FillMask(halo, Paints.Solid(trim), 0.5f);
        }
        // ground shadow
        c.Fill(VPath.Ellipse(128, 176, 112, 12), Rgba.Black, 0.4f);
        // handle
        var handle = VPath.RoundRect(96, 18, 160, 40, 9);
        // Even-odd filling turns the inner rectangle into the grip opening. It reaches down to 44,
        // below the handle's edge at 40, and the strip that sticks out is covered by the lid top
        // drawn next.
        handle.Add(VPath.RoundRect(104, 25, 152, 44, 5)); handle.EvenOdd = true;
        Part(handle, Paints.Linear(0, 18, 0, 40, Rgba.Hex("6a717c"), Rgba.Hex("23262c")));
        // lid top face
        var top = VPath.Polygon(44, 40, 212, 40, 230, 62, 26, 62);
        Part(top, Paints.Linear(0, 40, 0, 62, body.Shade(1.45f), body.Shade(1.1f)));
        // front
        var front = VPath.RoundRect(24, 60, 232, 172, 10);
        Part(front, Paints.Linear(0, 60, 0, 172, body.Shade(1.15f), body.Shade(0.7f)));
        c.PushClip(front);
        var n = new Noise(Prng.Hash("crate" + number));
        c.Fill(front, (x, y) => Rgba.Black.WithA(n.Fbm(x / 14, y / 14, 3) * 0.18f));
        // lid seam and trim band
        c.Fill(VPath.Rect(24, 88, 232, 98), trim.Shade(0.9f));
        c.Fill(VPath.Rect(24, 88, 232, 90), Rgba.White, 0.35f);
        c.Fill(VPath.Rect(24, 97, 232, 99), Rgba.Black, 0.5f);
        foreach (var y in new[] { 126f, 156f }) { c.Fill(VPath.Rect(24, y, 232, y + 2), Rgba.Black, 0.3f); c.Fill(VPath.Rect(24, y + 2, 232, y + 3), Rgba.White, 0.12f); }
        c.Fill(VPath.Rect(24, 60, 232, 66), Rgba.White, 0.12f);
        c.PopClip();
        // corner guards
        foreach (var (x, y, fx, fy) in new[] { (24f, 60f, 1f, 1f), (232f, 60f, -1f, 1f), (24f, 172f, 1f, -1f), (232f, 172f, -1f, -1f) })
        {
            // fx and fy point inward from the corner, so one L shape serves all four: at (232, 60)
            // with fx = -1 it runs left to 202.
            var g = VPath.Polygon(x, y, x + 30 * fx, y, x + 30 * fx, y + 8 * fy, x + 8 * fx, y + 8 * fy, x + 8 * fx, y + 30 * fy, x, y + 30 * fy);
            Part(g, Paints.Linear(x, y, x + 30 * fx, y + 30 * fy, guardHi, guardLo), 1.6f);
            c.Fill(VPath.Circle(x + 4 * fx, y + 4 * fy, 1.8f), Rgba.Hex("e0e4ea"));
        }
        // latches
        foreach (var x in new[] { 62f, 194f })
        {
            var l = VPath.RoundRect(x - 11, 80, x + 11, 108, 3);
            Part(l, Paints.Linear(0, 80, 0, 108, gold ? Palette.GoldLight : Rgba.Hex("b7bec8"), gold ? Palette.GoldDark : Rgba.Hex("4a505a")), 1.8f);
            c.Fill(VPath.RoundRect(x - 6, 96, x + 6, 104, 2), Rgba.Hex("1c1f25"));
            c.Fill(VPath.Rect(x - 9, 82, x + 9, 84), Rgba.White, 0.5f);
        }
        // emblem plate
        float ex = 128, ey = 132;
        var plate = VPath.RegularPolygon(ex, ey, 34, 6, MathF.PI / 6);
        Part(plate, Paints.Radial(new Vec2(ex, ey - 10), 44, new Stop(0, body.Shade(0.55f)), new Stop(1, body.Shade(0.3f))), 2);
        c.Stroke(plate, 3, trim, 0.95f);
        var e = Emblems.Get(emblem).Transformed(Affine.Scale(21).Then(Affine.Translate(ex, ey)));
        var glow = Canvas.Blur(c.Coverage(e), 256, 192, 4);
        c.FillMask(glow, Paints.Solid(trim), 0.7f);
        c.Fill(e, Paints.Linear(ex, ey - 22, ex, ey + 22, trim.Shade(1.4f), trim));
        // lid highlight
        c.Fill(VPath.Polygon(48, 42, 208, 42, 212, 46, 44, 46), Rgba.White, 0.25f);
        return c;
    }
}
