/*
 * Builds and stores outlines as lists of points, from pen-style calls or ready-made shapes. MoveTo
 * starts a contour, and lines, curves and arcs append to it through LineTo, so curves survive only
 * as short segments. Close ends the contour, and the next drawing call starts another. Drawing
 * calls, Add and Oriented change this path and return it for chaining, while Transformed builds a
 * new one. EvenOdd selects the fill rule for the whole path.
 */
namespace ArtGen.Raster;

/// <summary>A set of flattened contours. Curves are turned into short segments while the path is built.</summary>
public sealed class VPath
{
    public sealed class Contour
    {
        public readonly List<Vec2> Points = new();
        /// <summary>
        /// Matters for stroking, where it adds the segment from last point to first; filling joins
        /// them regardless.
        /// </summary>
        public bool Closed;
    }

    public readonly List<Contour> Contours = new();
    public bool EvenOdd;
    /// <summary>
    /// Null while no contour is open: before the first MoveTo and after Close or Add. LineTo then
    /// begins a contour at its own target point.
    /// </summary>
    Contour? current;
    /// <summary>
    /// Last drawn point, where the next curve begins. Close doesn't move it back to the contour's
    /// start.
    /// </summary>
    Vec2 cursor;

    /// <summary>Segment length used to flatten curves, in path units.</summary>
    public static float Tolerance = 1.2f;

    public VPath MoveTo(float x, float y)
    {
        current = new Contour();
        Contours.Add(current);
        cursor = new(x, y);
        current.Points.Add(cursor);
        return this;
    }
    public VPath MoveTo(Vec2 p) => MoveTo(p.X, p.Y);

    public VPath LineTo(float x, float y)
    {
        if (current == null) return MoveTo(x, y);
        cursor = new(x, y);
        current.Points.Add(cursor);
        return this;
    }
    public VPath LineTo(Vec2 p) => LineTo(p.X, p.Y);

    public VPath QuadTo(float cx, float cy, float x, float y)
    {
        var p0 = cursor; var c = new Vec2(cx, cy); var p1 = new Vec2(x, y);
        // The control polygon is never shorter than the curve, so its length sets the step count:
        // 60 units at a tolerance of 1.2 give 50 steps. The minimum keeps small curves smooth.
        int n = Math.Max(10, Steps((c - p0).Length + (p1 - c).Length));
        // Starts at 1 because an open contour already holds the curve's start point.
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            LineTo(p0 * (u * u) + c * (2 * u * t) + p1 * (t * t));
        }
        return this;
    }

    public VPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = cursor; var c1 = new Vec2(c1x, c1y); var c2 = new Vec2(c2x, c2y); var p1 = new Vec2(x, y);
        int n = Math.Max(16, Steps((c1 - p0).Length + (c2 - c1).Length + (p1 - c2).Length));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            LineTo(p0 * (u * u * u) + c1 * (3 * u * u * t) + c2 * (3 * u * t * t) + p1 * (t * t * t));
        }
        return this;
    }

    /// <summary>Arc around a centre; angles in radians, 0 = +x, growing clockwise on screen (y down).</summary>
    public VPath ArcTo(float cx, float cy, float rx, float ry, float a0, float a1)
    {
        // At least 48 segments per full turn, more when the arc length asks for it: a full circle
        // of radius 50 at tolerance 1.2 gets 262.
        int n = Math.Max((int)MathF.Ceiling(MathF.Abs(a1 - a0) / MathF.Tau * 48), Steps(MathF.Abs(a1 - a0) * MathF.Max(rx, ry)));
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            var p = new Vec2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
            // The arc's first point is drawn too, so an open contour gains a straight line to it.
            // RoundRect gets its sides this way.
            if (i == 0 && current == null) MoveTo(p); else LineTo(p);
        }
        return this;
    }

    public VPath Close()
    {
        if (current != null) current.Closed = true;
        current = null;
        return this;
    }

    /// <summary>
    /// The cap of 400 limits the cost of long curves, whose segments then grow longer than
    /// Tolerance.
    /// </summary>
    static int Steps(float len) => Math.Clamp((int)MathF.Ceiling(len / Tolerance), 2, 400);

    public VPath Add(VPath other)
    {
        foreach (var c in other.Contours)
        {
            // Copies the points, so reversing or extending one path later doesn't alter the other.
            // The other path's EvenOdd is not taken over.
            var n = new Contour { Closed = c.Closed };
            n.Points.AddRange(c.Points);
            Contours.Add(n);
        }
        current = null;
        return this;
    }

    public VPath Transformed(Affine t)
    {
        var p = new VPath { EvenOdd = EvenOdd };
        foreach (var c in Contours)
        {
            var n = new Contour { Closed = c.Closed };
            foreach (var v in c.Points) n.Points.Add(t.Apply(v));
            p.Contours.Add(n);
        }
        return p;
    }

    /// <summary>Gives every contour the same winding (positive or negative shoelace area), so that
    /// with the non-zero rule positive contours unite and negative ones cut holes.</summary>
    public VPath Oriented(bool positive)
    {
        foreach (var c in Contours)
        {
            // Twice the signed area. With y down, positive means clockwise on screen: (0,0),
            // (1,0), (1,1), (0,1) gives 2.
            float area = 0;
            var pts = c.Points;
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Count];
                area += a.X * b.Y - b.X * a.Y;
            }
            // Reverses the stored list in place, so anyone holding this path sees the new order.
            if ((area > 0) != positive) pts.Reverse();
        }
        // Even-odd filling ignores direction, so the winding set above only takes effect with the
        // non-zero rule.
        EvenOdd = false;
        return this;
    }

    public ArtGen.Raster.Rect Bounds()
    {
        // A path without points returns the inverted Rect.Empty. Stroke width isn't included.
        var r = ArtGen.Raster.Rect.Empty;
        foreach (var c in Contours) foreach (var v in c.Points) r = r.Include(v);
        return r;
    }

    // ---- shapes ----
    public static VPath Polygon(params Vec2[] pts)
    {
        var p = new VPath();
        p.MoveTo(pts[0]);
        for (int i = 1; i < pts.Length; i++) p.LineTo(pts[i]);
        return p.Close();
    }
    public static VPath Polygon(params float[] xy)
    {
        var p = new VPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return p.Close();
    }
    public static VPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new VPath();
        p.ArcTo(cx, cy, rx, ry, 0, MathF.Tau);
        return p.Close();
    }
    public static VPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);
    public static VPath Ring(float cx, float cy, float r0, float r1)
    {
        var p = Circle(cx, cy, r1).Add(Circle(cx, cy, r0));
        // Both circles run the same way, so the non-zero rule would fill the hole. Even-odd counts
        // two crossings inside r0 and leaves it empty.
        p.EvenOdd = true;
        return p;
    }
    public static VPath Rect(float x0, float y0, float x1, float y1) => Polygon(x0, y0, x1, y0, x1, y1, x0, y1);
    public static VPath RoundRect(float x0, float y0, float x1, float y1, float r)
    {
        // Limits the radius to half the shorter side so corners can't overlap: a 100 by 20 box
        // with r = 30 uses 10.
        r = MathF.Min(r, MathF.Min((x1 - x0) / 2, (y1 - y0) / 2));
        if (r <= 0.01f) return Rect(x0, y0, x1, y1);
        var p = new VPath();
        float h = MathF.PI / 2;
        // Corners go clockwise on screen from the top right; each arc must start on the side where
        // the previous one ended.
        p.ArcTo(x1 - r, y0 + r, r, r, -h, 0);
        p.ArcTo(x1 - r, y1 - r, r, r, 0, h);
        p.ArcTo(x0 + r, y1 - r, r, r, h, 2 * h);
        p.ArcTo(x0 + r, y0 + r, r, r, 2 * h, 3 * h);
        return p.Close();
    }
    /// <summary>Regular star or polygon; angle 0 points up.</summary>
    public static VPath Star(float cx, float cy, float rOuter, float rInner, int points, float rot = 0)
    {
        var p = new VPath();
        // Five points with an inner radius give 10 vertices 36 degrees apart, with the odd ones on
        // rInner. Without one, only outer corners remain.
        int n = rInner > 0 ? points * 2 : points;
        for (int i = 0; i < n; i++)
        {
            float r = (rInner > 0 && i % 2 == 1) ? rInner : rOuter;
            // The quarter turn back puts the first vertex at the top, since y points down.
            float a = rot - MathF.PI / 2 + i * MathF.Tau / n;
            var v = new Vec2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(v); else p.LineTo(v);
        }
        return p.Close();
    }
    public static VPath RegularPolygon(float cx, float cy, float r, int sides, float rot = 0) => Star(cx, cy, r, 0, sides, rot);

    /// <summary>Open polyline, for strokes.</summary>
    public static VPath Line(params float[] xy)
    {
        var p = new VPath();
        p.MoveTo(xy[0], xy[1]);
        // Coordinates are read in pairs, and an unpaired last value is ignored. Without Close, a
        // stroke keeps two separate ends.
        for (int i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return p;
    }
}
