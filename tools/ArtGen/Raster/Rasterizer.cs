/*
 * Turns a path into per-pixel coverage and hands it to a callback one row at a time. Scan collects
 * the contours' edges, sorts them by top and keeps an active list while it steps down the
 * sub-scanlines. Spans between crossings add partial pixels to acc and whole pixels to diff, and a
 * running sum merges both into cov. Rows without coverage are skipped.
 */
namespace ArtGen.Raster;

/// <summary>Scanline coverage rasteriser: several sub-scanlines per pixel row, exact horizontal coverage
/// on each, accumulated with a difference array so wide spans cost little.</summary>
public static class Rasterizer
{
    const int Sub = 5;

    struct Edge
    {
        public float X0, Y0, Y1, Dxdy;
        public int Dir;
    }

    /// <summary>
    /// Only entries from x0 up to but excluding x1 belong to this row. The array is reused for the
    /// next row, so a sink must use or copy the values before it returns.
    /// </summary>
    public delegate void RowSink(int y, int x0, int x1, float[] cov);

    public static void Scan(VPath path, int width, int height, RowSink sink)
    {
        var edges = new List<Edge>();
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var c in path.Contours)
        {
            var pts = c.Points;
            if (pts.Count < 2) continue;
            for (int i = 0; i < pts.Count; i++)
            {
                // The modulo joins the last point to the first, so filling treats open contours as
                // closed.
                var a = pts[i]; var b = pts[(i + 1) % pts.Count];
                minX = MathF.Min(minX, a.X); maxX = MathF.Max(maxX, a.X);
                // A horizontal edge crosses no sample line and would make Dxdy divide by zero.
                if (a.Y == b.Y) continue;
                int dir = 1;
                // Edges are stored top to bottom; Dir remembers the original direction for the
                // winding count.
                if (a.Y > b.Y) { (a, b) = (b, a); dir = -1; }
                edges.Add(new Edge { X0 = a.X, Y0 = a.Y, Y1 = b.Y, Dxdy = (b.X - a.X) / (b.Y - a.Y), Dir = dir });
                minY = MathF.Min(minY, a.Y); maxY = MathF.Max(maxY, b.Y);
            }
        }
        if (edges.Count == 0) return;
        edges.Sort((p, q) => p.Y0.CompareTo(q.Y0));
        int yStart = Math.Max(0, (int)MathF.Floor(minY));
        int yEnd = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        int xLo = Math.Max(0, (int)MathF.Floor(minX));
        int xHi = Math.Min(width, (int)MathF.Ceiling(maxX) + 1);
        if (yStart > yEnd || xLo >= xHi) return;

        // Longer than a row, because a span that reaches the right border writes diff[width].
        var acc = new float[width + 2];
        var diff = new float[width + 2];
        var cov = new float[width + 2];
        var active = new List<int>();
        var xs = new List<(float x, int dir)>();
        int next = 0;
        const float w = 1f / Sub;

        for (int y = yStart; y <= yEnd; y++)
        {
            bool any = false;
            int rowLo = width, rowHi = 0;
            for (int s = 0; s < Sub; s++)
            {
                float sy = y + (s + 0.5f) / Sub;
                while (next < edges.Count && edges[next].Y0 <= sy) active.Add(next++);
                xs.Clear();
                for (int k = active.Count - 1; k >= 0; k--)
                {
                    var e = edges[active[k]];
                    // An edge counts from Y0 inclusive to Y1 exclusive, so a vertex shared by two
                    // stacked edges is crossed once, not twice. Looping backwards keeps RemoveAt
                    // from skipping entries.
                    if (e.Y1 <= sy) { active.RemoveAt(k); continue; }
                    if (e.Y0 > sy) continue;
                    xs.Add((e.X0 + (sy - e.Y0) * e.Dxdy, e.Dir));
                }
                if (xs.Count < 2) continue;
                xs.Sort((p, q) => p.x.CompareTo(q.x));
                int wind = 0;
                for (int k = 0; k < xs.Count - 1; k++)
                {
                    wind += xs[k].dir;
                    bool inside = path.EvenOdd ? (wind & 1) != 0 : wind != 0;
                    if (!inside) continue;
                    // Clipping happens after the winding update, so crossings left of the image
                    // still count.
                    float xa = MathF.Max(0, xs[k].x), xb = MathF.Min(width, xs[k + 1].x);
                    if (xb <= xa) continue;
                    any = true;
                    int ia = (int)xa, ib = (int)xb;
                    rowLo = Math.Min(rowLo, ia); rowHi = Math.Max(rowHi, Math.Min(ib + 1, width));
                    if (ia == ib) { acc[ia] += (xb - xa) * w; continue; }
                    // A span from 2.25 to 5.5 adds 0.75w to acc[2], switches diff on at 3 and off
                    // at 5 so pixels 3 and 4 are full, and adds 0.5w to acc[5].
                    acc[ia] += (ia + 1 - xa) * w;
                    diff[ia + 1] += w;
                    diff[ib] -= w;
                    if (ib < width) acc[ib] += (xb - ib) * w;
                }
            }
            if (!any) continue;
            float run = 0;
            for (int x = rowLo; x < rowHi; x++)
            {
                run += diff[x];
                float v = acc[x] + run;
                cov[x] = v > 1 ? 1 : (v < 0 ? 0 : v);
                acc[x] = 0; diff[x] = 0;
            }
            // A span ending at the right border leaves its closing entry here, just past the loop;
            // uncleared, it would leak into later rows.
            diff[rowHi] = 0; acc[rowHi] = 0;
            sink(y, rowLo, rowHi, cov);
        }
    }
}
