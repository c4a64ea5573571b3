using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>The six card backgrounds and the twelve glow pictures of the tiers.</summary>
public static class Backgrounds
{
    public static Canvas Card(Tier t)
    {
        var c = new Canvas(256, 192);
        var col = Palette.TierColour(t);
        c.FillAll(Paints.Linear(0, 0, 0, 192, Rgba.Hex("1f2431"), Rgba.Hex("12151c")));
        c.FillAll(Paints.Radial(new Vec2(128, 100), 150, 105,
            new Stop(0, col.WithA(0.55f)), new Stop(0.45f, col.WithA(0.22f)), new Stop(1, col.WithA(0))));
        // faint diagonal texture so the card does not look flat
        var n = new Noise(Prng.Hash("card-bg"));
        c.FillAll((x, y) => Rgba.White.WithA(((int)((x + y) / 6) & 1) == 0 ? 0.018f : 0f));
        c.FillAll((x, y) => Rgba.Black.WithA(n.Fbm(x / 40, y / 40, 3) * 0.12f));
        // vignette
        c.FillAll(Paints.Radial(new Vec2(128, 96), 190, 150, new Stop(0.6f, Rgba.Black.WithA(0)), new Stop(1, Rgba.Black.WithA(0.45f))));
        c.Fill(VPath.Rect(0, 185, 256, 192), col);
        c.Fill(VPath.Rect(0, 185, 256, 186), col.Shade(1.4f), 0.8f);
        c.Fill(VPath.Rect(0, 178, 256, 185), Paints.Linear(0, 178, 0, 185, col.WithA(0), col.WithA(0.35f)));
        return c;
    }

    /// <summary>A soft haze of the tier colour; "up" is brightest at the bottom edge, "down" at the top edge.</summary>
    public static Canvas Smoke(Tier t, bool up)
    {
        const int w = 512, h = 128;
        var c = new Canvas(w, h);
        var col = Palette.TierColour(t);
        var n = new Noise(Prng.Hash("smoke:" + Palette.Word(t) + up));
        c.FillAll((x, y) =>
        {
            float v = up ? (y / (float)h) : 1 - y / (float)h; // 1 at the bright edge
            float dx = (x - w / 2f) / (w / 2f);
            float side = MathF.Max(0, 1 - dx * dx);
            float wisp = n.Fbm(x / 70f, y / 22f, 4);
            float a = MathF.Pow(v, 1.8f) * side * (0.55f + 0.6f * wisp);
            a = MathF.Min(1, a * 0.95f);
            var cc = Rgba.Lerp(col, Rgba.White, MathF.Pow(v, 6) * side * 0.35f);
            return cc.WithA(a);
        });
        return c;
    }
}
