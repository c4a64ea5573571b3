/*
 * Builds colour functions for painting: each gradient factory returns a closure that turns a
 * position into a gradient parameter and looks it up with Sample. Linear projects onto an axis,
 * Radial divides the distance from a centre by the radius, and Solid ignores the position.
 */
namespace ArtGen.Raster;

/// <summary>Colour at a pixel centre.</summary>
public delegate Rgba Paint(float x, float y);

public readonly record struct Stop(float T, Rgba C);

public static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;
    public static Paint Solid(string hex, float a = 1) => Solid(Rgba.Hex(hex, a));

    public static Rgba Sample(Stop[] stops, float t)
    {
        // Needs at least one stop, with T ascending. Parameters outside the stops take the nearest
        // end colour.
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var a = stops[i - 1]; var b = stops[i];
                // Position between the two stops: with T at 0.2 and 0.6, t = 0.3 gives u = 0.25.
                float u = (t - a.T) / MathF.Max(1e-6f, b.T - a.T);
                return Rgba.Lerp(a.C, b.C, u);
            }
        }
        return stops[^1].C;
    }

    public static Stop[] Stops(params (float t, Rgba c)[] s) => s.Select(v => new Stop(v.t, v.c)).ToArray();

    public static Paint Linear(Vec2 p0, Vec2 p1, params Stop[] stops)
    {
        var d = p1 - p0;
        float len2 = MathF.Max(1e-6f, Vec2.Dot(d, d));
        // The projection gives 0 at p0 and 1 at p1: from (0, 0) to (10, 0), x = 4 gives 40 / 100 =
        // 0.4.
        return (x, y) => Sample(stops, Vec2.Dot(new Vec2(x, y) - p0, d) / len2);
    }
    public static Paint Linear(float x0, float y0, float x1, float y1, Rgba a, Rgba b) =>
        Linear(new(x0, y0), new(x1, y1), new Stop(0, a), new Stop(1, b));

    public static Paint Linear(Vec2 p0, Vec2 p1, Rgba a, Rgba b) => Linear(p0, p1, new Stop(0, a), new Stop(1, b));

    public static Paint Radial(Vec2 c, float r, params Stop[] stops) =>
        (x, y) => Sample(stops, (new Vec2(x, y) - c).Length / r);
    public static Paint Radial(Vec2 c, float rx, float ry, params Stop[] stops) =>
        (x, y) =>
        {
            float dx = (x - c.X) / rx, dy = (y - c.Y) / ry;
            return Sample(stops, MathF.Sqrt(dx * dx + dy * dy));
        };

    /// <summary>Angle around a centre in degrees, clockwise from 12 o'clock.</summary>
    public static float ClockAngle(float x, float y, Vec2 c)
    {
        // The swapped arguments put zero at the top. A point straight to the left gives -90, which
        // becomes 270 below.
        float a = MathF.Atan2(x - c.X, -(y - c.Y)) * 180f / MathF.PI;
        return a < 0 ? a + 360 : a;
    }
}
