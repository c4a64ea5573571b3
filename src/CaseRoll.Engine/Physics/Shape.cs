/*
 * Decides whether two collider outlines touch or overlap, which Physics uses for trigger contacts.
 * Overlap picks the test by kind: centre distance for two circles, nearest edge point for a circle
 * and a polygon, separating axes for two polygons. Polygon corners must run in order around a
 * convex outline.
 */
namespace CaseRoll.Engine;

/// <summary>A convex polygon or a circle on the canvas, for overlap tests.</summary>
internal readonly struct Shape
{
    /// <summary>
    /// Null marks a circle. The caller's array is kept, not copied, so rewriting it changes this
    /// shape.
    /// </summary>
    public readonly Vec2[]? Points;
    public readonly Vec2 Center;
    public readonly float Radius;

    private Shape(Vec2[]? points, Vec2 center, float radius)
    {
        Points = points;
        Center = center;
        Radius = radius;
    }

    public static Shape Polygon(Vec2[] points) => new(points, Vec2.Zero, 0);
    public static Shape Circle(Vec2 center, float radius) => new(null, center, radius);

    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.Points is null && b.Points is null) return (a.Center - b.Center).Length <= a.Radius + b.Radius;
        if (a.Points is null) return CirclePolygon(a.Center, a.Radius, b.Points!);
        if (b.Points is null) return CirclePolygon(b.Center, b.Radius, a.Points);
        // Each call tries only its first polygon's edges, so both orders are needed to rule out a
        // gap.
        return !Separated(a.Points, b.Points) && !Separated(b.Points, a.Points);
    }

    // Separating axis test over the edges of p.
    private static bool Separated(Vec2[] p, Vec2[] q)
    {
        for (var i = 0; i < p.Length; i++)
        {
            var e = p[(i + 1) % p.Length] - p[i];
            var axis = new Vec2(-e.Y, e.X);
            Project(p, axis, out var pMin, out var pMax);
            Project(q, axis, out var qMin, out var qMax);
            if (pMax < qMin || qMax < pMin) return true;
        }
        return false;
    }

    private static void Project(Vec2[] pts, Vec2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in pts)
        {
            var d = Vec2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static bool CirclePolygon(Vec2 c, float r, Vec2[] poly)
    {
        if (Inside(c, poly)) return true;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var ab = b - a;
            // For an edge from (0,0) to (10,0), centre (12,3) gives 1.2, clamped to 1, the end
            // corner. The floor avoids dividing by zero on a zero-length edge.
            var t = Math.Clamp(Vec2.Dot(c - a, ab) / MathF.Max(1e-9f, Vec2.Dot(ab, ab)), 0, 1);
            if ((a + ab * t - c).Length <= r) return true;
        }
        return false;
    }

    private static bool Inside(Vec2 p, Vec2[] poly)
    {
        bool? sign = null;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // A point on the edge's line has no side; the other edges must agree, so either
            // winding works.
            if (MathF.Abs(cross) < 1e-9f) continue;
            var s = cross > 0;
            if (sign is null) sign = s;
            else if (sign != s) return false;
        }
        return true;
    }
}
