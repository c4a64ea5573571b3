/*
 * Turns a pattern, a palette, a random source and an item's bounds into a paint, that is, a
 * function from pixel position to colour. Make first draws the values shared by all patterns, then
 * the chosen case draws its own sizes and returns a lambda that captures them. The lambdas take
 * nothing more from the random source, so pixels can be asked for in any order and more than once.
 * Most cases turn noise or cell distances into a weight with SmoothStep and blend palette colours
 * by it.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>
/// Make handles Circuit in its default arm, so a value added here without a case of its own is
/// painted as Circuit. Shards and Gem share one case.
/// </summary>
public enum Pattern { Blotch, Stripes, Fade, Hex, Splatter, Waves, Digital, Marble, Topo, Shards, Crackle, Flames, Scales, Weave, Circuit, Gem }

/// <summary>Finish patterns as paints over picture pixels. Each is seeded, so the same item always looks the same.</summary>
public static class Finishes
{
    public static readonly Dictionary<Tier, Pattern[]> ByTier = new()
    {
        [Tier.Simple] = [Pattern.Blotch, Pattern.Digital, Pattern.Stripes, Pattern.Topo, Pattern.Weave, Pattern.Splatter],
        [Tier.Aqua] = [Pattern.Waves, Pattern.Hex, Pattern.Fade, Pattern.Marble, Pattern.Topo, Pattern.Blotch, Pattern.Digital],
        [Tier.Blue] = [Pattern.Hex, Pattern.Waves, Pattern.Digital, Pattern.Fade, Pattern.Circuit, Pattern.Shards, Pattern.Stripes, Pattern.Blotch],
        [Tier.Purple] = [Pattern.Marble, Pattern.Shards, Pattern.Fade, Pattern.Splatter, Pattern.Crackle, Pattern.Scales, Pattern.Waves, Pattern.Hex, Pattern.Circuit],
        [Tier.Pink] = [Pattern.Fade, Pattern.Marble, Pattern.Splatter, Pattern.Gem, Pattern.Waves, Pattern.Shards, Pattern.Scales, Pattern.Stripes, Pattern.Crackle],
        [Tier.Red] = [Pattern.Flames, Pattern.Gem, Pattern.Marble, Pattern.Scales, Pattern.Fade, Pattern.Crackle, Pattern.Shards],
    };

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 and holds the end values outside. The edges may be given in
    /// falling order to reverse it: with 0.38 and 0.34, x = 0.34 gives 1, 0.36 gives 0.5 and 0.38
    /// gives 0. They must differ, or the division has no usable result.
    /// </summary>
    static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
    /// <summary>
    /// Floor rather than truncation keeps the sawtooth running through negative values: -0.25 gives
    /// 0.75.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>A finish paint. <paramref name="box"/> is the item's pixel bounds, <paramref name="axis"/> its long direction.</summary>
    public static Paint Make(Pattern pat, FinishPalette p, Prng rng, Rect box, Vec2 axis)
    {
        // The order of the draws is part of the result. An extra draw here, or one moved, shifts
        // every later value and so changes the look of existing items in all patterns.
        var n = new Noise(rng.NextULong());
        float ox = rng.Range(0f, 500f), oy = rng.Range(0f, 500f);
        float ang = rng.Range(0f, MathF.PI);
        float ca = MathF.Cos(ang), sa = MathF.Sin(ang);
        var perp = axis.Perp();
        // Position along the item's long direction, from 0 to 1. For a box 100 wide at X0 = 0 and
        // the axis (1, 0), x = 25 gives 0.25. The lower limit of 1 on the divisor covers an empty
        // box.
        float L(float x, float y) => Math.Clamp(((x - box.X0) * axis.X + (y - box.Y0) * axis.Y) / MathF.Max(1, box.W * MathF.Abs(axis.X) + box.H * MathF.Abs(axis.Y)), 0, 1);

        switch (pat)
        {
            case Pattern.Blotch:
                {
                    float s = rng.Range(16f, 24f);
                    return (x, y) =>
                    {
                        // The two fields use the offsets in swapped order and different scales, so
                        // the dark patches do not follow the outlines of the others.
                        float a = n.Fbm((x + ox) / s, (y + oy) / s, 3), b = n.Fbm((x + oy) / (s * 0.7f) + 9, (y + ox) / (s * 0.7f), 3);
                        var c = p.Base;
                        c = Rgba.Lerp(c, p.Mid, SmoothStep(0.52f, 0.56f, a));
                        c = Rgba.Lerp(c, p.Dark, SmoothStep(0.6f, 0.64f, b));
                        // The falling edges select low values of a. Mid needs a above 0.52 and
                        // accent needs it below 0.38, so these two never meet, but accent can
                        // cover dark.
                        c = Rgba.Lerp(c, p.Accent, SmoothStep(0.38f, 0.34f, a) * 0.9f);
                        return c;
                    };
                }
            case Pattern.Digital:
                {
                    float cell = rng.Range(4.5f, 6.5f), s = rng.Range(3.2f, 4.6f);
                    return (x, y) =>
                    {
                        // Rounding down to whole cells before sampling gives all pixels of a cell
                        // one value, which makes the square blocks.
                        float cx = MathF.Floor((x + ox) / cell), cy = MathF.Floor((y + oy) / cell);
                        float v = n.Fbm(cx / s, cy / s, 3), w = n.Hash01((int)cx, (int)cy) * 0.12f;
                        v += w;
                        return v > 0.64f ? p.Dark : v > 0.53f ? p.Mid : v < 0.38f ? p.Accent : p.Base;
                    };
                }
            case Pattern.Stripes:
                {
                    float period = rng.Range(11f, 17f), warp = rng.Range(0.6f, 1.4f);
                    bool accentStripes = rng.Chance(0.5f);
                    return (x, y) =>
                    {
                        float t = (x * ca + y * sa) / period + n.Fbm(x / 30 + ox, y / 30 + oy, 3) * warp * 2;
                        float f = Frac(t), widthMod = 0.22f + 0.18f * n.Value(x / 20 + oy, y / 20);
                        // Stripes are centred on f = 0.5. With widthMod = 0.3 the colour is full
                        // while |f - 0.5| * 2 is at most 0.68 and gone from 0.74 on, so a larger
                        // widthMod makes a thinner stripe.
                        float k = SmoothStep(widthMod + 0.04f, widthMod - 0.02f, MathF.Abs(f - 0.5f) * 2 - (1 - widthMod * 2));
                        var c = Rgba.Lerp(p.Base, p.Mid, n.Fbm(x / 50 + ox, y / 50, 2));
                        return Rgba.Lerp(c, accentStripes ? p.Accent : p.Dark, k);
                    };
                }
            case Pattern.Fade:
                {
                    bool rev = rng.Chance(0.5f);
                    var stops = rng.Chance(0.5f)
                        ? Paints.Stops((0, p.Dark), (0.3f, p.Mid), (0.6f, p.Base), (1, p.Accent))
                        : Paints.Stops((0, p.Accent), (0.35f, p.Base), (0.7f, p.Mid), (1, p.Light));
                    return (x, y) =>
                    {
                        float t = L(x, y);
                        if (rev) t = 1 - t;
                        float w = (n.Fbm(x / 40 + ox, y / 40 + oy, 3) - 0.5f) * 0.25f;
                        // Adds a slope across the item, so the colour bands run slanted instead of
                        // square to the axis.
                        float side = ((x - box.Center.X) * perp.X + (y - box.Center.Y) * perp.Y) / MathF.Max(1, box.H) * 0.25f;
                        return Paints.Sample(stops, t + w + side);
                    };
                }
            case Pattern.Hex:
                {
                    float size = rng.Range(6f, 9f);
                    float sq3 = MathF.Sqrt(3);
                    return (x, y) =>
                    {
                        // axial hex coordinates
                        float px = (x + ox) / size, py = (y + oy) / size;
                        float q = (sq3 / 3 * px - py / 3), r = 2f / 3 * py;
                        // The three hex coordinates must sum to 0, and rounding them one by one
                        // can break that. The one with the largest error is rebuilt from the other
                        // two: 0.4, 0.4, -0.8 rounds to 0, 0, -1, and ry becomes 1. If rz is the
                        // worst there is nothing to do, since it is not used again.
                        float cxq = q, cyr = r, cz = -q - r;
                        float rx = MathF.Round(cxq), ry = MathF.Round(cyr), rz = MathF.Round(cz);
                        float dx = MathF.Abs(rx - cxq), dy = MathF.Abs(ry - cyr), dz = MathF.Abs(rz - cz);
                        if (dx > dy && dx > dz) rx = -ry - rz; else if (dy > dz) ry = -rx - rz;
                        float hx = sq3 * (rx + ry / 2), hy = 1.5f * ry;
                        float ddx = px - hx, ddy = py - hy;
                        // Distance to the hexagon's sides: 0 at the centre and 1 on the border, as
                        // the largest of three projections on the side directions. The dark line
                        // fades in from 0.8 to 0.9.
                        float edge = MathF.Max(MathF.Abs(ddx), MathF.Max(MathF.Abs(ddx * 0.5f + ddy * 0.866f), MathF.Abs(ddx * 0.5f - ddy * 0.866f))) / 0.866f;
                        float h = n.Hash01((int)rx + 1000, (int)ry + 1000);
                        // Sampled at the hexagon's centre, not at the pixel, so each cell has one
                        // flat colour.
                        float g = n.Fbm(hx / 6 + ox, hy / 6, 2);
                        var c = Rgba.Lerp(p.Mid, p.Base, g);
                        if (h > 0.86f) c = p.Accent; else if (h < 0.1f) c = p.Dark;
                        float line = SmoothStep(0.8f, 0.9f, edge);
                        return Rgba.Lerp(c, p.Dark, line * 0.85f);
                    };
                }
            case Pattern.Splatter:
                {
                    float s = rng.Range(10f, 15f);
                    return (x, y) =>
                    {
                        var c = Rgba.Lerp(p.Base, p.Mid, n.Fbm(x / 45 + ox, y / 45 + oy, 3));
                        var (d1, _, id, _, _) = n.Cells((x + ox) / s, (y + oy) / s, 0.8f);
                        // Separate bits of the cell id decide separate things: the low eight set
                        // the radius, from 0.18 to 0.48, the next two skip the blot when both are
                        // 0, and the one after picks the colour. Id 1535 gives radius 0.48, is
                        // drawn, and is dark.
                        float rad = 0.18f + (id & 255) / 255f * 0.3f;
                        float wob = (n.Value(x / 4 + ox, y / 4) - 0.5f) * 0.18f;
                        if ((id >> 8 & 3) != 0 && d1 < rad + wob) c = ((id >> 10) & 1) == 0 ? p.Accent : p.Dark;
                        var (e1, _, id2, _, _) = n.Cells((x + oy) / 4.5f, (y + ox) / 4.5f, 0.9f);
                        if ((id2 & 7) == 0 && e1 < 0.22f) c = p.Light;
                        return c;
                    };
                }
            case Pattern.Waves:
                {
                    float period = rng.Range(9f, 14f), amp = rng.Range(4f, 9f), lambda = rng.Range(14f, 26f);
                    // The first and last stops are the same colour because Frac jumps from 1 back
                    // to 0; different ends would show a hard seam.
                    var stops = Paints.Stops((0, p.Dark), (0.25f, p.Mid), (0.5f, p.Base), (0.75f, p.Accent), (1, p.Dark));
                    return (x, y) =>
                    {
                        float u = x * ca + y * sa, v = -x * sa + y * ca;
                        float t = (v + MathF.Sin(u / lambda + ox) * amp + n.Fbm(x / 35 + ox, y / 35, 3) * 10) / period;
                        return Paints.Sample(stops, Frac(t));
                    };
                }
            case Pattern.Marble:
                {
                    float freq = rng.Range(0.025f, 0.045f), turb = rng.Range(4f, 7f);
                    return (x, y) =>
                    {
                        float t = MathF.Sin(((x * ca + y * sa) * freq + n.Fbm(x / 45 + ox, y / 45 + oy, 4) * turb) * MathF.PI);
                        // Veins lie where the sine crosses zero, so each half wave of the warped
                        // position gives one thin line.
                        float vein = SmoothStep(0.14f, 0.0f, MathF.Abs(t));
                        float soft = (t + 1) / 2;
                        var c = Rgba.Lerp(p.Base, p.Light, soft * 0.55f);
                        c = Rgba.Lerp(c, p.Mid, n.Fbm(x / 25 + oy, y / 25, 2) * 0.5f);
                        c = Rgba.Lerp(c, p.Dark, vein * 0.9f);
                        // The second set of veins runs at right angles to the first and 1.7 times
                        // as close.
                        float t2 = MathF.Sin(((x * sa - y * ca) * freq * 1.7f + n.Fbm(x / 30 + oy, y / 30 + ox, 3) * turb) * MathF.PI);
                        return Rgba.Lerp(c, p.Accent, SmoothStep(0.08f, 0.0f, MathF.Abs(t2)) * 0.8f);
                    };
                }
            case Pattern.Topo:
                {
                    float s = rng.Range(28f, 40f), levels = rng.Range(7f, 10f);
                    return (x, y) =>
                    {
                        float h = n.Fbm((x + ox) / s, (y + oy) / s, 4) * levels;
                        float band = MathF.Floor(h), f = h - band;
                        var c = (((int)band) & 1) == 0 ? p.Base : p.Mid;
                        // Every fourth band replaces its base or mid colour with accent. At h =
                        // 3.95 the band is 3, so accent, and the nearest contour is 0.05 away,
                        // which mixes in about 62 percent dark.
                        if (((int)band % 4) == 3) c = p.Accent;
                        float line = SmoothStep(0.12f, 0.0f, MathF.Min(f, 1 - f));
                        return Rgba.Lerp(c, p.Dark, line);
                    };
                }
            case Pattern.Shards:
            case Pattern.Gem:
                {
                    bool gem = pat == Pattern.Gem;
                    float s = gem ? rng.Range(11f, 15f) : rng.Range(14f, 20f);
                    // Base is listed twice so that it gets two of the five slots.
                    Rgba[] cols = gem ? [p.Base, p.Mid, p.Light, p.Accent, p.Base] : [p.Base, p.Mid, p.Accent, p.Dark, p.Base];
                    return (x, y) =>
                    {
                        var (d1, d2, id, cx, cy) = n.Cells((x + ox) / s, (y + oy) / s, 1f);
                        var c = cols[(int)(id % (uint)cols.Length)];
                        // each facet lit from its own angle
                        float fa = (id >> 8 & 255) / 255f * MathF.Tau;
                        // Treats the facet as a tilted plane: brightness rises from the cell's
                        // centre towards the angle fa and falls on the far side.
                        float lit = ((x + ox) / s - cx) * MathF.Cos(fa) + ((y + oy) / s - cy) * MathF.Sin(fa);
                        c = c.Shade(1 + lit * (gem ? 0.9f : 0.5f));
                        // On the border between two cells both distances are equal, so a
                        // difference near 0 marks the edge.
                        float edge = SmoothStep(0.07f, 0.0f, d2 - d1);
                        c = Rgba.Lerp(c, gem ? p.Light : p.Dark, edge * 0.8f);
                        if (gem && (id & 31) == 0) c = Rgba.Lerp(c, Rgba.White, SmoothStep(0.35f, 0f, d1) * 0.8f);
                        return c;
                    };
                }
            case Pattern.Crackle:
                {
                    float s = rng.Range(9f, 14f);
                    bool glow = rng.Chance(0.6f);
                    return (x, y) =>
                    {
                        var (d1, d2, id, _, _) = n.Cells((x + ox) / s, (y + oy) / s, 0.95f);
                        float k = d2 - d1;
                        var cell = Rgba.Lerp(glow ? p.Dark : p.Base, glow ? p.Mid : p.Light, (id & 255) / 255f * 0.5f + n.Fbm(x / 20, y / 20, 2) * 0.3f);
                        float crack = SmoothStep(0.12f, 0.02f, k);
                        // With glow, dark cells are split by accent cracks that turn light at the
                        // core, where k is below 0.05; otherwise light cells get plain dark
                        // cracks.
                        var cc = glow ? Rgba.Lerp(p.Accent, p.Light, SmoothStep(0.05f, 0f, k)) : p.Dark;
                        return Rgba.Lerp(cell, cc, crack);
                    };
                }
            case Pattern.Flames:
                {
                    float s = rng.Range(12f, 18f);
                    var stops = Paints.Stops((0, p.Dark), (0.35f, p.Mid), (0.6f, p.Base), (0.82f, p.Accent), (1, p.Light));
                    return (x, y) =>
                    {
                        float v = (y - box.Y0) / MathF.Max(1, box.H);
                        float f = n.Fbm((x + ox) / s, (y + oy) / (s * 0.6f) + x * 0.01f, 4);
                        // Height drives the colour: with f = 0.5, t is 0.1 at the top of the box,
                        // near dark, and 1.0 at the bottom, which is light.
                        float t = f * 1.3f + v * 0.9f - 0.55f;
                        float tongue = n.Fbm((x + oy) / (s * 0.5f), (y + ox) / (s * 1.4f), 3);
                        return Paints.Sample(stops, t + (tongue - 0.5f) * 0.6f);
                    };
                }
            case Pattern.Scales:
                {
                    float s = rng.Range(6f, 9f);
                    return (x, y) =>
                    {
                        float px = (x + ox) / s, py = (y + oy) / s;
                        float row = MathF.Floor(py);
                        float shift = (((int)row) & 1) * 0.5f;
                        // Odd rows move by half a scale, like roof tiles. For px = 2.3 the centre
                        // is 2.5 in an even row and 2.0 in an odd one.
                        float cx = MathF.Floor(px + shift) - shift + 0.5f;
                        float dx = px - cx, dy = py - row;
                        // scales overlap downward: distance from the scale's upper centre
                        float d = MathF.Sqrt(dx * dx + dy * dy * 1.2f);
                        float g = Math.Clamp(d / 0.9f, 0, 1);
                        // Centres fall on halves or whole numbers, so doubling keeps neighbouring
                        // scales apart after the cast to int.
                        float h = n.Hash01((int)(cx * 2) + 99, (int)row);
                        var c = Rgba.Lerp(h > 0.8f ? p.Accent : p.Base, p.Dark, g * g);
                        c = Rgba.Lerp(c, p.Light, SmoothStep(0.35f, 0f, d) * 0.35f);
                        return c;
                    };
                }
            case Pattern.Weave:
                {
                    float cell = rng.Range(3.5f, 5f);
                    return (x, y) =>
                    {
                        float u = (x + y) / cell, v = (x - y) / cell;
                        int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
                        // Cells of the diagonal grid alternate like a chessboard between the two
                        // strand directions. The sine is brightest mid-cell, which makes the
                        // strands look round.
                        bool dir = ((iu + iv) & 1) == 0;
                        float f = dir ? Frac(u) : Frac(v);
                        float k = MathF.Sin(f * MathF.PI);
                        var c = Rgba.Lerp(p.Dark, dir ? p.Base : p.Mid, 0.35f + 0.65f * k);
                        return Rgba.Lerp(c, p.Accent, SmoothStep(0.75f, 0.8f, n.Fbm(x / 40 + ox, y / 40 + oy, 2)) * 0.5f);
                    };
                }
            default: // Circuit
                {
                    float cell = rng.Range(7f, 9f);
                    return (x, y) =>
                    {
                        var c = Rgba.Lerp(p.Dark, p.Mid, n.Fbm(x / 40 + ox, y / 40 + oy, 3) * 0.9f);
                        float gx = (x + ox) / cell, gy = (y + oy) / cell;
                        int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
                        float fx = gx - ix, fy = gy - iy;
                        // hh decides on a horizontal trace through the cell and hv on a vertical
                        // one; the shifted coordinates keep the two choices apart. A pad needs hh
                        // above 0.8, so it sits on a horizontal trace, which needs just 0.45.
                        float hh = n.Hash01(ix, iy), hv = n.Hash01(ix + 77, iy - 31);
                        float line = 0;
                        if (hh > 0.45f) line = MathF.Max(line, SmoothStep(0.14f, 0.06f, MathF.Abs(fy - 0.5f)));
                        if (hv > 0.55f) line = MathF.Max(line, SmoothStep(0.14f, 0.06f, MathF.Abs(fx - 0.5f)));
                        float pad = (hh > 0.8f) ? SmoothStep(0.3f, 0.2f, MathF.Sqrt((fx - 0.5f) * (fx - 0.5f) + (fy - 0.5f) * (fy - 0.5f))) : 0;
                        c = Rgba.Lerp(c, p.Accent, MathF.Max(line, pad));
                        return Rgba.Lerp(c, p.Light, pad * 0.5f);
                    };
                }
        }
    }
}
