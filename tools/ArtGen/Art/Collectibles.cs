/*
 * Paints medals and stickers, each on its own layer that ends in Finish, which returns a new
 * canvas with the drop shadow beneath that layer. Medal stacks ribbon, clasp, disc and then an
 * emblem or, for diamond, a stone from Gem. Sticker takes an emblem outline, builds a pale backing
 * from its outer contours and paints the coloured emblem on top. The shadow is made from the
 * layer's alpha, so whatever is painted before Finish runs casts a shadow too.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>Medals with ribbons and die-cut stickers, 256×192.</summary>
public static class Collectibles
{
    static readonly Dictionary<string, (string hi, string mid, string lo)> Metals = new()
    {
        ["bronze"] = ("f3b985", "c57a3c", "6e3b14"),
        ["silver"] = ("f6f8fa", "b9c0c8", "5a626c"),
        ["gold"] = ("fff1a8", "e8b93a", "8a5a10"),
        ["platinum"] = ("f4fcff", "c3d7e6", "66808f"),
        ["diamond"] = ("f0ffff", "9fe8ff", "2a7fa8"),
    };

    public static Canvas Medal(string look, int variant)
    {
        var layer = new Canvas(256, 192);
        // An unknown look throws here. That is why the default arm of the ribbon switch can stand
        // for diamond and the one in the emblem switch for platinum.
        var (hi, mid, lo) = Metals[look];
        Rgba H = Rgba.Hex(hi), M = Rgba.Hex(mid), L = Rgba.Hex(lo);
        string[] ribbons = look switch
        {
            "bronze" => ["8b2d2d", "d9a441"], "silver" => ["2d4b8b", "e6e6e6"], "gold" => ["b8212f", "f2c14e"],
            "platinum" => ["4b2d8b", "c0e0ff"], _ => ["1f7fa8", "ffffff"],
        };
        // Variant 1 swaps the strap and stripe colours of variant 0; variant 2 has the colours of
        // 0 again but not its star.
        var r1 = Rgba.Hex(ribbons[variant % 2]); var r2 = Rgba.Hex(ribbons[(variant + 1) % 2]);
        float cx = 128, cy = 118, R = 62;
        // ribbon
        var left = VPath.Polygon(86, 2, 124, 2, 138, 78, 106, 86);
        var right = VPath.Polygon(170, 2, 132, 2, 118, 78, 150, 86);
        foreach (var (strap, flip) in new[] { (left, false), (right, true) })
        {
            layer.Fill(strap, Palette.Outline); layer.Stroke(strap, 4, Palette.Outline);
            layer.Fill(strap, r1.Shade(flip ? 0.8f : 1f));
            layer.PushClip(strap);
            float x0 = flip ? 151 : 105;
            // A 12-pixel stripe that leans with its strap: on the left its centre moves from x =
            // 105 at the top to 123 at y = 90, on the right from 151 to 133.
            layer.Fill(VPath.Polygon(x0 - 6, 0, x0 + 6, 0, x0 + 18 * (flip ? -1 : 1) + 6, 90, x0 + 18 * (flip ? -1 : 1) - 6, 90), r2, 0.9f);
            layer.Fill(VPath.Rect(0, 0, 256, 192), Paints.Linear(0, 0, 0, 90, Rgba.White.WithA(0.15f), Rgba.Black.WithA(0.3f)));
            layer.PopClip();
        }
        // clasp
        var clasp = VPath.RoundRect(110, 70, 146, 84, 4);
        layer.Fill(clasp, Palette.Outline); layer.Stroke(clasp, 4, Palette.Outline);
        layer.Fill(clasp, Paints.Linear(0, 70, 0, 84, H, L));
        // disc
        var disc = look == "diamond" ? VPath.Star(cx, cy, R + 2, R - 8, 12) : VPath.Circle(cx, cy, R);
        layer.Fill(disc, Palette.Outline); layer.Stroke(disc, 5, Palette.Outline);
        layer.Fill(disc, Paints.Linear(cx - R, cy - R, cx + R, cy + R, H, L));
        var inner = VPath.Circle(cx, cy, R - 10);
        layer.Fill(inner, Paints.Radial(new Vec2(cx - 18, cy - 22), R * 1.3f, new Stop(0, H), new Stop(0.5f, M), new Stop(1, L)));
        layer.Stroke(inner, 2, L.Shade(0.6f), 0.8f);
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            layer.Fill(VPath.Circle(cx + MathF.Cos(a) * (R - 5), cy + MathF.Sin(a) * (R - 5), 1.8f), H, 0.8f);
        }
        // emblem
        if (look == "diamond")
            Gem(layer, cx, cy, 30, variant);
        else
        {
            string em = variant == 0 ? "star" : look switch { "bronze" => "blades", "silver" => "wings", "gold" => "crown", _ => "diamond" };
            var e = Emblems.Get(em).Transformed(Affine.Scale(30).Then(Affine.Translate(cx, cy)));
            var sh = e.Transformed(Affine.Translate(1.6f, 2));
            layer.Fill(sh, L.Shade(0.55f), 0.9f);
            layer.Fill(e.Transformed(Affine.Translate(-1.2f, -1.2f)), Rgba.White, 0.7f);
            layer.Fill(e, Paints.Linear(cx - 30, cy - 30, cx + 30, cy + 30, M.Shade(1.15f), L.Shade(1.1f)));
            if (look == "platinum")
                foreach (var dx in new[] { -40f, 40f })
                    Gem(layer, cx + dx, cy + 28, 7, 0);
        }
        // gloss
        layer.PushClip(disc);
        layer.Fill(VPath.Ellipse(cx - 18, cy - 30, 46, 22), Rgba.White, 0.16f);
        layer.PopClip();
        return Finish(layer);
    }

    static void Gem(Canvas c, float cx, float cy, float r, int variant)
    {
        var g = Emblems.Get("diamond").Transformed(Affine.Scale(r).Then(Affine.Translate(cx, cy)));
        var col = variant == 1 ? Rgba.Hex("ff7ae0") : Rgba.Hex("7ff0ff");
        // The same five corners as the diamond emblem's outer edge, scaled by r. This pale layer
        // shows through the facet lines cut out of g, so the two outlines must change together.
        var outline = VPath.Polygon(cx - r, cy - 0.3f * r, cx - 0.55f * r, cy - 0.8f * r, cx + 0.55f * r, cy - 0.8f * r, cx + r, cy - 0.3f * r, cx, cy + r);
        c.Stroke(outline, 3, Palette.Outline);
        c.Fill(outline, Paints.Linear(cx - r, cy - r, cx + r, cy + r, Rgba.White, col.Shade(0.7f)));
        c.Fill(g, Paints.Linear(cx - r, cy - r, cx + r, cy + r, col.Shade(1.5f), col.Shade(0.85f)));
        c.Fill(VPath.Star(cx - r * 0.35f, cy - r * 0.45f, r * 0.3f, r * 0.08f, 4), Rgba.White, 0.9f);
    }

    public static Canvas Sticker(string emblem, Tier tier, int index)
    {
        var layer = new Canvas(256, 192);
        var pal = Palette.Finish[tier][index % Palette.Finish[tier].Length];
        float cx = 128, cy = 96, s = 70;
        var rot = Affine.Rotate((index % 2 == 0 ? -8 : 7) * MathF.PI / 180);
        var e = Emblems.Get(emblem).Transformed(rot.Then(Affine.Scale(s)).Then(Affine.Translate(cx, cy)));
        var solid = new VPath();
        foreach (var c in e.Contours)
        {
            var one = new VPath(); one.Contours.Add(c);
            // Twice the signed area: the square (0,0), (1,0), (1,1), (0,1) gives 2, and the
            // reverse order gives -2. Contours that come out positive go into solid; holes, wound
            // the other way, are dropped so that the backing closes over them.
            float area = 0;
            for (int i = 0; i < c.Points.Count; i++) { var a = c.Points[i]; var b = c.Points[(i + 1) % c.Points.Count]; area += a.X * b.Y - b.X * a.Y; }
            if (area > 0) solid.Add(one);
        }
        var border = Stroker.Stroke(solid, 18);
        // The dark stroke is 22 wide and the pale border 18, so painting the border second leaves
        // a thin dark rim around the sticker.
        layer.Fill(border, Palette.Outline); layer.Stroke(solid, 22, Palette.Outline);
        layer.Fill(border, Rgba.Hex("f4f5f7")); layer.Fill(solid, Rgba.Hex("f4f5f7"));
        layer.Fill(e, Palette.Outline); layer.Stroke(e, 3, Palette.Outline);
        var b0 = e.Bounds();
        layer.Fill(e, Paints.Linear(b0.X0, b0.Y0, b0.X1, b0.Y1, pal.Accent.Shade(1.1f), pal.Mid));
        layer.PushClip(e);
        // A smaller copy, shrunk to 0.82 about the picture centre and nudged by (2, 3), darkens
        // the middle; the clip keeps it inside the emblem.
        layer.Fill(e.Transformed(Affine.Translate(-cx, -cy).Then(Affine.Scale(0.82f)).Then(Affine.Translate(cx + 2, cy + 3))), pal.Dark, 0.35f);
        layer.Fill(VPath.Ellipse(cx - 30, cy - 40, 70, 34), Rgba.White, 0.22f);
        layer.PopClip();
        return Finish(layer);
    }

    /// <summary>Drop shadow under a finished layer.</summary>
    public static Canvas Finish(Canvas layer)
    {
        var outc = new Canvas(layer.W, layer.H);
        var a = Canvas.Blur(layer.AlphaMask(), layer.W, layer.H, 3);
        // Shifts the blurred alpha 2 pixels right and 4 down: pixel (10, 10) reads (8, 6). Pixels
        // in the first two columns and four rows have no source inside the mask and stay 0.
        var sh = new float[a.Length];
        for (int y = 0; y < layer.H; y++)
            for (int x = 0; x < layer.W; x++)
                if (x >= 2 && y >= 4) sh[y * layer.W + x] = a[(y - 4) * layer.W + x - 2];
        outc.FillMask(sh, Paints.Solid(Rgba.Black), 0.45f);
        outc.Draw(layer);
        return outc;
    }
}
