namespace ArtGen.Raster;

/// <summary>Turns the outline of a path into filled polygons: one quad per segment plus round joins and caps,
/// all wound the same way so a non-zero fill gives their union.</summary>
public static class Stroker
{
    public static VPath Stroke(VPath src, float width, bool roundCaps = true)
    {
        var outp = new VPath();
        float hw = width / 2;
        foreach (var c in src.Contours)
        {
            var pts = c.Points;
            if (pts.Count == 0) continue;
            int segs = c.Closed ? pts.Count : pts.Count - 1;
            for (int i = 0; i < segs; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Count];
                var d = b - a;
                if (d.Length < 1e-5f) continue;
                var n = d.Normalized().Perp() * hw;
                AddPositive(outp, a + n, b + n, b - n, a - n);
            }
            for (int i = 0; i < pts.Count; i++)
            {
                bool end = !c.Closed && (i == 0 || i == pts.Count - 1);
                if (end && !roundCaps) continue;
                AddDisc(outp, pts[i], hw);
            }
        }
        return outp;
    }

    static void AddPositive(VPath p, params Vec2[] q)
    {
        float area = 0;
        for (int i = 0; i < q.Length; i++)
        {
            var a = q[i]; var b = q[(i + 1) % q.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) Array.Reverse(q);
        p.MoveTo(q[0]);
        for (int i = 1; i < q.Length; i++) p.LineTo(q[i]);
        p.Close();
    }

    static void AddDisc(VPath p, Vec2 c, float r)
    {
        int n = Math.Clamp((int)(r * 2.2f), 8, 40);
        // Positive orientation in the same sense as AddPositive (shoelace area > 0).
        p.MoveTo(c.X + r, c.Y);
        for (int i = 1; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            p.LineTo(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a));
        }
        p.Close();
    }
}
