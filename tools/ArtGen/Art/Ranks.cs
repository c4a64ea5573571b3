/*
 * Draws each rank's badge on a fresh 128×128 canvas. Icon splits the rank into bands, and each
 * band paints from back to front: wings, laurel or glow first, then the main shape, then the marks
 * that count the step within the band. Part gives a shape its dark outline and Met supplies the
 * metallic gradient, so the bands share one look. Later shapes hide the inner ends of earlier
 * ones, which makes the drawing order matter.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>Rank icons 1..18, 128×128: Bronze, Silver and Gold badges with one to four chevrons,
/// Master laurels with one to three stars, Platinum winged stars, and the Diamond gem.</summary>
public static class Ranks
{
    /// <summary>
    /// The three stops of a metal gradient, from highlight to shadow; Met places Mid at 0.45.
    /// </summary>
    record Metal(Rgba Hi, Rgba Mid, Rgba Lo);
    static readonly Metal Bronze = new(Rgba.Hex("f6c08c"), Rgba.Hex("c97b3a"), Rgba.Hex("6a3512"));
    static readonly Metal Silver = new(Rgba.Hex("ffffff"), Rgba.Hex("bcc4ce"), Rgba.Hex("56606c"));
    static readonly Metal GoldM = new(Rgba.Hex("fff3b0"), Rgba.Hex("f0bd3a"), Rgba.Hex("8a560c"));
    static readonly Metal Plat = new(Rgba.Hex("f2fdff"), Rgba.Hex("a9e4f2"), Rgba.Hex("3d7f96"));

    /// <summary>
    /// A stroke is centred on the path, so it is drawn at twice ow: half falls outside as the
    /// visible outline and the paint fill then covers the inner half. The default 2.5 strokes 5
    /// wide. Filling before stroking would leave the outline eating into the shape.
    /// </summary>
    static void Part(Canvas c, VPath p, Paint paint, float ow = 2.5f)
    {
        c.Fill(p, Palette.Outline); c.Stroke(p, ow * 2, Palette.Outline);
        c.Fill(p, paint);
    }
    /// <summary>
    /// The default y range suits a shape as tall as the icon. Small parts pass their own top and
    /// bottom, otherwise they would show just a slice of the gradient and look flat.
    /// </summary>
    static Paint Met(Metal m, float y0 = 8, float y1 = 120) => Paints.Linear(new Vec2(30, y0), new Vec2(98, y1), new Stop(0, m.Hi), new Stop(0.45f, m.Mid), new Stop(1, m.Lo));

    /// <summary>
    /// The rank isn't range-checked: anything above 17 draws the gem, and 0 draws a bronze badge
    /// with no chevrons.
    /// </summary>
    public static Canvas Icon(int rank)
    {
        var c = new Canvas(128, 128);
        if (rank <= 12)
        {
            var m = rank <= 4 ? Bronze : rank <= 8 ? Silver : GoldM;
            // Restarts the count every four ranks: rank 7 gives 6 % 4 + 1 = 3, rank 8 gives 4,
            // rank 9 gives 1.
            int chevrons = (rank - 1) % 4 + 1;
            VPath badge;
            if (rank <= 4) badge = new VPath().MoveTo(64, 8).LineTo(112, 22).LineTo(110, 66).CubicTo(106, 94, 86, 110, 64, 122).CubicTo(42, 110, 22, 94, 18, 66).LineTo(16, 22).Close();
            else if (rank <= 8) badge = VPath.RegularPolygon(64, 65, 58, 6);
            else
            {
                // gold: shield with wings
                foreach (var dir in new[] { -1f, 1f })
                {
                    var w = new VPath().MoveTo(64 + dir * 30, 36).CubicTo(64 + dir * 52, 22, 64 + dir * 60, 30, 64 + dir * 62, 40)
                        .LineTo(64 + dir * 54, 46).LineTo(64 + dir * 60, 56).LineTo(64 + dir * 50, 62).LineTo(64 + dir * 55, 72).LineTo(64 + dir * 30, 80).Close();
                    // The wings are painted before the badge, whose body then covers their roots
                    // at 30 units from the centre line.
                    Part(c, w, Met(GoldM));
                }
                badge = new VPath().MoveTo(64, 10).LineTo(100, 22).LineTo(98, 64).CubicTo(95, 90, 82, 106, 64, 118).CubicTo(46, 106, 33, 90, 30, 64).LineTo(28, 22).Close();
            }
            Part(c, badge, Met(m));
            // Scaling works about the origin, so the badge's centre (64, 65) is moved there and
            // back again. Scaling alone would also pull the shape towards the top left. The 0.8
            // leaves a metal rim around the dark field.
            var inner = badge.Transformed(Affine.Translate(-64, -65).Then(Affine.Scale(0.8f)).Then(Affine.Translate(64, 65)));
            c.Fill(inner, Paints.Linear(0, 20, 0, 110, Rgba.Hex("2a3142"), Rgba.Hex("12151d")));
            c.Stroke(inner, 2, m.Lo, 0.9f);
            float chH = 12, gap = 4.5f, total = chevrons * chH + (chevrons - 1) * gap;
            // The gold shield is narrower (28 to 100, against 16 to 112 for bronze), so its
            // chevrons are too.
            float w0 = rank >= 9 ? 24 : 26;
            for (int i = 0; i < chevrons; i++)
            {
                // Centres the stack on y 64. A chevron's point hangs 8 below its 12-unit band, and
                // the -4 makes up for half of that. One chevron starts at 64 - 6 - 4 = 54 and ends
                // at 74; four start at 29.25 and step by 16.5.
                float y = 64 - total / 2 + i * (chH + gap) - 4;
                var ch = VPath.Polygon(64 - w0, y, 64, y + 10, 64 + w0, y, 64 + w0, y + chH - 2, 64, y + chH + 8, 64 - w0, y + chH - 2);
                Part(c, ch, Met(m, y, y + 20), 1.5f);
            }
            c.Fill(VPath.Ellipse(52, 28, 26, 10), Rgba.White, 0.15f);
        }
        else if (rank <= 15)
        {
            int stars = rank - 12;
            Laurel(c);
            var disc = VPath.Circle(64, 60, 34);
            Part(c, disc, Met(GoldM));
            c.Fill(VPath.Circle(64, 60, 28), Paints.Radial(new Vec2(58, 50), 40, new Stop(0, Rgba.Hex("9d6bff")), new Stop(1, Rgba.Hex("3a1a8a"))));
            // Each tuple is centre x, centre y and outer radius; the stars shrink as their number
            // grows so that they fit the inner disc.
            var pos = stars switch { 1 => new[] { (64f, 60f, 17f) }, 2 => [(52f, 61f, 12f), (76f, 61f, 12f)], _ => [(64f, 50f, 11f), (50f, 70f, 10f), (78f, 70f, 10f)] };
            foreach (var (x, y, r) in pos) Part(c, VPath.Star(x, y, r, r * 0.45f, 5), Met(GoldM, y - r, y + r), 1.2f);
            Part(c, VPath.Polygon(40, 100, 88, 100, 82, 112, 46, 112), Met(GoldM), 1.5f);
        }
        else if (rank <= 17)
        {
            foreach (var dir in new[] { -1f, 1f })
                for (int f = 0; f < 3; f++)
                {
                    // Three feathers a side, 14 apart; each lower one is 6 shorter (tips at 62, 56
                    // and 50 from the centre). The star painted afterwards covers their roots.
                    float y = 46 + f * 14;
                    var feather = VPath.Polygon(64 + dir * 28, y, 64 + dir * (62 - f * 6), y - 10 + f * 2, 64 + dir * (58 - f * 6), y + 6, 64 + dir * 28, y + 12);
                    Part(c, feather, Met(Plat, y - 10, y + 12), 1.8f);
                }
            var star = VPath.Star(64, 62, 44, 20, 5);
            Part(c, star, Met(Plat));
            c.Fill(VPath.Star(64, 62, 30, 13, 5), Paints.Linear(0, 30, 0, 90, Rgba.Hex("2e5f75"), Rgba.Hex("123040")));
            if (rank == 16) Part(c, VPath.Star(64, 64, 13, 6, 5), Met(Plat, 50, 78), 1.2f);
            else { Part(c, VPath.Star(55, 66, 10, 4.5f, 5), Met(Plat, 55, 78), 1.2f); Part(c, VPath.Star(73, 66, 10, 4.5f, 5), Met(Plat, 55, 78), 1.2f); }
            Part(c, VPath.Polygon(44, 108, 84, 108, 78, 118, 50, 118), Met(Plat), 1.5f);
            if (rank == 17) Part(c, VPath.Polygon(50, 98, 78, 98, 74, 104, 54, 104), Met(Plat), 1.2f);
        }
        else
        {
            // The blurred circle goes down before the gem, so only the halo around the gem stays
            // visible.
            var glow = Canvas.Blur(c.Coverage(VPath.Circle(64, 64, 44)), 128, 128, 10);
            c.FillMask(glow, Paints.Solid(Rgba.Hex("7ff0ff")), 0.6f);
            var gem = VPath.Polygon(14, 46, 38, 16, 90, 16, 114, 46, 64, 116);
            Part(c, gem, Paints.Linear(20, 16, 108, 116, Rgba.Hex("eaffff"), Rgba.Hex("1f8fc0")));
            // Keeps the facet strokes, which are centred on their edges, from spilling over the
            // gem's outline. It must be matched by the PopClip after the loop, or the clip would
            // stay active for the glints.
            c.PushClip(gem);
            var facets = new[]
            {
                (VPath.Polygon(14, 46, 38, 16, 50, 46), 0.35f), (VPath.Polygon(38, 16, 64, 16, 50, 46), 0.1f), (VPath.Polygon(64, 16, 90, 16, 78, 46), 0.25f),
                (VPath.Polygon(90, 16, 114, 46, 78, 46), -0.2f), (VPath.Polygon(50, 46, 64, 16, 78, 46), 0.5f), (VPath.Polygon(14, 46, 50, 46, 64, 116), 0.05f),
                (VPath.Polygon(50, 46, 78, 46, 64, 116), 0.3f), (VPath.Polygon(78, 46, 114, 46, 64, 116), -0.35f),
            };
            foreach (var (f, k) in facets)
            {
                // The sign of k picks the colour and its size the opacity: 0.5 lays white at 0.5,
                // -0.35 lays dark blue at 0.35.
                c.Fill(f, k > 0 ? Rgba.White : Rgba.Hex("0a3a5a"), MathF.Abs(k));
                c.Stroke(f, 1.2f, Rgba.Hex("e8ffff"), 0.7f);
            }
            c.PopClip();
            c.Fill(VPath.Star(42, 30, 10, 2.5f, 4), Rgba.White, 0.95f);
            c.Fill(VPath.Star(92, 60, 6, 1.6f, 4), Rgba.White, 0.8f);
        }
        return c;
    }

    static void Laurel(Canvas c)
    {
        foreach (var dir in new[] { -1f, 1f })
            for (int i = 0; i < 7; i++)
            {
                // Leaves sit 24 degrees apart on a circle of radius 46 about (64, 66), and dir
                // mirrors x. For dir 1, i = 0 gives 200 degrees, about (107, 82), low on the
                // right.
                float a = (200 - i * 24) * MathF.PI / 180;
                float x = 64 + dir * MathF.Cos(a) * -46, y = 62 + MathF.Sin(a) * -46 + 4;
                float ang = (dir > 0 ? 1 : -1) * (i * 24 - 20) * MathF.PI / 180;
                // The leaf is made at the origin and turned before it is moved, because the
                // rotation is about the origin. Both angle terms change sign with dir, which keeps
                // the two branches mirrored.
                var leaf = VPath.Ellipse(0, 0, 6.5f, 13).Transformed(Affine.Rotate(ang + (dir > 0 ? 0.6f : -0.6f)).Then(Affine.Translate(x, y)));
                Part(c, leaf, Paints.Linear(x - 8, y - 12, x + 8, y + 12, Rgba.Hex("fff0a0"), Rgba.Hex("b07a18")), 1.5f);
            }
    }
}
