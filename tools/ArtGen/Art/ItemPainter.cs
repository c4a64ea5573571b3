/*
 * Turns an ItemModel and an ItemLook into a finished picture. Render fits the model to the canvas,
 * then paints onto one layer: outlines, parts with shading, details, and a sheen for higher tiers.
 * That layer's alpha then shapes the glow and shadow, which go onto a second canvas below the
 * item. Project and RolePaint supply the extent and base colour of a part, so that its gradients
 * run from its own top to its own bottom.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>The look of one catalogue item: its tier colours and finish.</summary>
public sealed record ItemLook(Tier Tier, Pattern Pattern, int PaletteIndex, string Seed);

/// <summary>Fits an item model into a 256×192 picture and paints it: drop shadow, optional glow, dark outline,
/// finish, shading and details.</summary>
public static class ItemPainter
{
    public const int W = 256, H = 192;

    public static Canvas Render(ItemModel m, ItemLook look)
    {
        var rng = new Prng("finish:" + look.Seed);
        // The index wraps round the tier's list, so 5 in a list of 3 picks entry 2. It must not be
        // negative, since the remainder would be negative too.
        var pal = Palette.Finish[look.Tier][look.PaletteIndex % Palette.Finish[look.Tier].Length];

        // fit
        var tilt = Affine.Rotate(m.Tilt * MathF.PI / 180f);
        // Measured after the tilt, because a rotated item fills a different box from an upright
        // one.
        var rb = Rect.Empty;
        foreach (var p in m.Parts) rb = rb.Union(p.Shape.Transformed(tilt).Bounds());
        // One scale for both directions keeps the proportions; the tighter limit wins. A model 264
        // wide and 93 high with limits 234 and 150 gets 0.89, not 1.61.
        float s = MathF.Min(m.MaxW / rb.W, m.MaxH / rb.H);
        // Centring has to come before scaling: the offset is in model units, and scaling about the
        // origin then leaves the centre in place.
        var fit = tilt.Then(Affine.Translate(-rb.Center.X, -rb.Center.Y)).Then(Affine.Scale(s)).Then(Affine.Translate(W / 2f, H / 2f));
        // arcane items wear gold where others have bright steel
        var parts = m.Parts.Select(p => new Part { Shape = p.Shape.Transformed(fit), Role = look.Tier == Tier.Red && p.Role == Role.Steel ? Role.Gold : p.Role }).ToList();
        var box = Rect.Empty;
        foreach (var p in parts) box = box.Union(p.Shape.Bounds());
        // Subtracting two mapped points cancels the translation, and normalizing removes the
        // scale, so just the tilt remains. Without tilt, axis is (1, 0) and up is (0, -1).
        var axis = fit.Apply(new Vec2(1, 0)) - fit.Apply(new Vec2(0, 0));
        axis = axis.Normalized();
        var up = new Vec2(axis.Y, -axis.X); // toward the top of the item
        var finish = Finishes.Make(look.Pattern, pal, rng, box, axis);
        float ow = 2.1f;

        var layer = new Canvas(W, H);
        // Outlines go down for all parts before any fill. The stroke is centred on the edge, so
        // 2.1 pixels show outside the silhouette, while fills cover it where parts meet; outlining
        // inside the next loop would draw heavy borders across neighbouring parts.
        foreach (var p in parts)
        {
            layer.Fill(p.Shape, Palette.Outline);
            layer.Stroke(p.Shape, ow * 2, Palette.Outline);
        }
        // Details name the model's own Part objects as clips, so these are matched by position to
        // the fitted copies, which keep the same order.
        var partMap = new Dictionary<Part, Part>();
        for (int i = 0; i < parts.Count; i++) partMap[m.Parts[i]] = parts[i];

        foreach (var p in parts)
        {
            var (lo, hi) = Project(p.Shape, up);
            layer.Fill(p.Shape, RolePaint(p.Role, finish, pal, up, lo, hi));
            layer.PushClip(p.Shape);
            // cylinder-like light from above
            var p0 = up * hi; var p1 = up * lo;
            // White fades out at 0.45 and black begins at 0.55, which leaves the middle of the
            // part in its plain colour.
            layer.Fill(p.Shape, Paints.Linear(p0, p1,
                new Stop(0, Rgba.White.WithA(0.34f)), new Stop(0.16f, Rgba.White.WithA(0.1f)),
                new Stop(0.45f, Rgba.White.WithA(0)), new Stop(0.55f, Rgba.Black.WithA(0)),
                new Stop(0.85f, Rgba.Black.WithA(0.22f)), new Stop(1, Rgba.Black.WithA(0.42f))));
            // The clip removes the outer half, leaving a faint seam about 0.65 pixels wide inside
            // the edge.
            layer.Stroke(p.Shape, 1.3f, Palette.Outline, 0.55f);
            layer.PopClip();
        }

        foreach (var d in m.Details)
        {
            var shape = d.Shape.Transformed(fit);
            Part? clip = d.Clip != null && partMap.TryGetValue(d.Clip, out var cp) ? cp : null;
            if (clip != null) layer.PushClip(clip.Shape);
            var col = d.Kind switch
            {
                DetailKind.Dark => Rgba.Hex("07080b"),
                DetailKind.Light => Rgba.White,
                _ => d.Colour,
            };
            // Line width follows the scale only between 0.7 and 1.4, so fine lines survive strong
            // shrinking: 1.2 at scale 0.5 becomes 0.84, not 0.6.
            if (d.Width > 0) layer.Stroke(shape, d.Width * MathF.Max(0.7f, MathF.Min(1.4f, s)), col, d.Alpha);
            else layer.Fill(shape, col, d.Alpha);
            if (clip != null) layer.PopClip();
        }

        if (look.Tier >= Tier.Pink)
        {
            // a soft diagonal sheen across the whole item
            var mask = layer.AlphaMask();
            // The mask is taken before the sheen, which therefore falls on painted pixels alone.
            // The band's middle lies 20 pixels left of and 5 above the centre.
            var c0 = box.Center;
            layer.PushClip(mask);
            layer.FillAll(Paints.Linear(new Vec2(c0.X - 60, c0.Y - 40), new Vec2(c0.X + 20, c0.Y + 30),
                new Stop(0, Rgba.White.WithA(0)), new Stop(0.45f, Rgba.White.WithA(0.16f)), new Stop(0.55f, Rgba.White.WithA(0.16f)), new Stop(1, Rgba.White.WithA(0))));
            layer.PopClip();
        }

        var outc = new Canvas(W, H);
        var alpha = layer.AlphaMask();
        if (look.Tier == Tier.Red)
        {
            var glow = Canvas.Blur(alpha, W, H, 9);
            // Blurring weakens the mask, so it is strengthened and capped: 0.5 becomes 0.8, and
            // 0.7 becomes 1.
            for (int i = 0; i < glow.Length; i++) glow[i] = MathF.Min(1, glow[i] * 1.6f);
            outc.FillMask(glow, Paints.Radial(box.Center, box.W * 0.6f,
                new Stop(0, Rgba.Hex("ffcf6a")), new Stop(1, Rgba.Hex("ff3b2f"))), 0.55f);
        }
        var shadow = Canvas.Blur(alpha, W, H, 3);
        var shifted = new float[shadow.Length];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Moves the shadow 2 right and 4 down by reading from the opposite side: pixel
                // (10, 10) takes (8, 6). The first columns and rows have no source and stay 0.
                int sx = x - 2, sy = y - 4;
                if (sx >= 0 && sy >= 0) shifted[y * W + x] = shadow[sy * W + sx];
            }
        outc.FillMask(shifted, Paints.Solid(Rgba.Black), 0.45f);
        outc.Draw(layer);
        return outc;
    }

    /// <summary>
    /// Gives the range of the shape's points along n. With n a unit vector, n * hi lies level with
    /// the top: for up (0, -1) and y from 40 to 60, hi is -40 and up * hi is (0, 40). A path
    /// without points returns lo above hi.
    /// </summary>
    static (float lo, float hi) Project(VPath p, Vec2 n)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in p.Contours)
            foreach (var v in c.Points)
            {
                float d = Vec2.Dot(v, n);
                lo = MathF.Min(lo, d); hi = MathF.Max(hi, d);
            }
        return (lo, hi);
    }

    static Paint RolePaint(Role role, Paint finish, FinishPalette pal, Vec2 up, float lo, float hi)
    {
        var p0 = up * hi; var p1 = up * lo;
        switch (role)
        {
            // The same paint is shared by these parts, so the pattern continues across joints;
            // FinishDark darkens that same pattern pixel by pixel.
            case Role.Finish: return finish;
            case Role.FinishDark: return (x, y) => finish(x, y).Shade(0.55f);
            case Role.Metal: return Paints.Linear(p0, p1, new Stop(0, Rgba.Hex("5b626c")), new Stop(0.5f, Palette.MetalMid), new Stop(1, Palette.MetalDark));
            case Role.Steel: return Paints.Linear(p0, p1, new Stop(0, Rgba.Hex("eef1f4")), new Stop(0.45f, Palette.SteelLight), new Stop(1, Palette.SteelMid));
            case Role.Grip:
                {
                    var g = Rgba.Lerp(Rgba.Hex("24272e"), pal.Dark, 0.45f);
                    return Paints.Linear(p0, p1, new Stop(0, g.Shade(1.35f)), new Stop(1, g.Shade(0.8f)));
                }
            case Role.Accent: return Paints.Linear(p0, p1, new Stop(0, pal.Accent.Shade(1.2f)), new Stop(1, pal.Accent.Shade(0.8f)));
            case Role.Gold: return Paints.Linear(p0, p1, new Stop(0, Palette.GoldLight), new Stop(0.5f, Palette.Gold), new Stop(1, Palette.GoldDark));
            default: return Paints.Linear(p0, p1, new Stop(0, Rgba.Hex("9ee6ff")), new Stop(0.5f, Rgba.Hex("2a6d9c")), new Stop(1, Rgba.Hex("0a1b2e")));
        }
    }
}
