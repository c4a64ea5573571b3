using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>How a part of an item is coloured.</summary>
public enum Role { Finish, FinishDark, Metal, Steel, Grip, Accent, Gold, Glass }

public sealed class Part
{
    public VPath Shape = new();
    public Role Role;
}

public enum DetailKind { Dark, Light, Colour }

/// <summary>A line or small area drawn on top of a part and clipped to it.</summary>
public sealed class Detail
{
    public VPath Shape = new();
    public float Width; // 0 = fill the shape
    public DetailKind Kind;
    public Rgba Colour;
    public float Alpha;
    public Part? Clip;
}

/// <summary>An item drawn in its own units (x toward the tip or muzzle, y down) before it is fitted into the picture.</summary>
public sealed class ItemModel
{
    public readonly List<Part> Parts = new();
    public readonly List<Detail> Details = new();
    /// <summary>Degrees, negative lifts the right end.</summary>
    public float Tilt;
    public float MaxW = 234, MaxH = 150;

    public Part Add(VPath shape, Role role)
    {
        var p = new Part { Shape = shape, Role = role };
        Parts.Add(p);
        return p;
    }
    public void Groove(VPath line, float width, Part? clip, float alpha = 0.5f) =>
        Details.Add(new Detail { Shape = line, Width = width, Kind = DetailKind.Dark, Alpha = alpha, Clip = clip });
    public void Shine(VPath line, float width, Part? clip, float alpha = 0.5f) =>
        Details.Add(new Detail { Shape = line, Width = width, Kind = DetailKind.Light, Alpha = alpha, Clip = clip });
    public void Area(VPath area, DetailKind kind, Part? clip, float alpha) =>
        Details.Add(new Detail { Shape = area, Kind = kind, Alpha = alpha, Clip = clip });
    public void Paint(VPath area, Rgba c, Part? clip, float alpha = 1) =>
        Details.Add(new Detail { Shape = area, Kind = DetailKind.Colour, Colour = c, Alpha = alpha, Clip = clip });
    /// <summary>Small round screw or rivet head.</summary>
    public void Rivet(float x, float y, float r, Part clip)
    {
        Paint(VPath.Circle(x, y, r), Rgba.Hex("1a1c21"), clip);
        Paint(VPath.Circle(x - r * 0.15f, y - r * 0.15f, r * 0.65f), Rgba.Hex("9aa1aa"), clip);
        Paint(VPath.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.28f), Rgba.Hex("e6eaee"), clip, 0.8f);
    }

    /// <summary>Polished band along a blade's edge: the edge points and the same points moved toward the spine.</summary>
    public void Bevel(IReadOnlyList<Vec2> edge, float depth, Part blade, float alpha = 0.28f)
    {
        if (edge.Count < 2) return;
        var inner = new List<Vec2>();
        for (int i = 0; i < edge.Count; i++)
        {
            var a = edge[Math.Max(0, i - 1)]; var b = edge[Math.Min(edge.Count - 1, i + 1)];
            var nrm = (b - a).Normalized().Perp();
            float taper = i == edge.Count - 1 ? 0.2f : 1f;
            inner.Add(edge[i] - nrm * depth * taper);
        }
        var poly = new VPath();
        poly.MoveTo(edge[0]);
        for (int i = 1; i < edge.Count; i++) poly.LineTo(edge[i]);
        for (int i = inner.Count - 1; i >= 0; i--) poly.LineTo(inner[i]);
        poly.Close();
        Area(poly, DetailKind.Light, blade, alpha);
        var line = new VPath();
        line.MoveTo(inner[0]);
        for (int i = 1; i < inner.Count; i++) line.LineTo(inner[i]);
        Groove(line, 0.9f, blade, 0.35f);
        var rim = new VPath();
        rim.MoveTo(edge[0]);
        for (int i = 1; i < edge.Count; i++) rim.LineTo(edge[i]);
        Shine(rim, 1.4f, blade, 0.75f);
    }

    public Rect Bounds()
    {
        var r = Rect.Empty;
        foreach (var p in Parts) r = r.Union(p.Shape.Bounds());
        return r;
    }
}

/// <summary>Sampling helpers for building shapes from cubic curves.</summary>
public static class Curve
{
    public static List<Vec2> Cubic(Vec2 p0, Vec2 c1, Vec2 c2, Vec2 p1, int n = 24)
    {
        var l = new List<Vec2>();
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            l.Add(p0 * (u * u * u) + c1 * (3 * u * u * t) + c2 * (3 * u * t * t) + p1 * (t * t * t));
        }
        return l;
    }
    public static Vec2 V(float x, float y) => new(x, y);
    public static VPath FromPoints(IEnumerable<Vec2> pts, bool close = true)
    {
        var p = new VPath();
        bool first = true;
        foreach (var v in pts) { if (first) p.MoveTo(v); else p.LineTo(v); first = false; }
        return close ? p.Close() : p;
    }
    public static VPath Line(IEnumerable<Vec2> pts) => FromPoints(pts, false);
}
