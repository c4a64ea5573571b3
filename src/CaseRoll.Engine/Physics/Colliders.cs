namespace CaseRoll.Engine;

/// <summary>A 2D shape that follows its node's rectangle, position, scale and rotation.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports what enters it and is never solid.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Shift of the shape's centre from the rectangle's centre, in the node's local units.</summary>
    public Vec2 Offset { get; set; }

    internal Vec2 LocalCenter => Node.LocalAnchorPoint(Vec2.Half) + Offset;

    public bool IsLive => Enabled && !Node.IsDestroyed && Node.ActiveInTree;

    /// <summary>Whether a canvas point lies inside the shape.</summary>
    public abstract bool Contains(Vec2 point);

    /// <summary>Distance along a ray (direction of unit length) at which it first meets the shape, or null.</summary>
    public abstract float? Cast(Vec2 origin, Vec2 direction, float maxDistance);

    /// <summary>The shape as a polygon (box, its corners written into the four points given) or centre and radius (circle), on the canvas.</summary>
    internal abstract Shape WorldShape(Vec2[] points);
}

/// <summary>A rectangle; its size is the node's unless set.</summary>
public sealed class BoxCollider : Collider
{
    public Vec2? Size { get; set; }

    internal Vec2 LocalSize => Size ?? Node.Size;

    public override bool Contains(Vec2 point)
    {
        var inv = Node.WorldMatrix.Inverse();
        var p = inv.Apply(point) - LocalCenter;
        var half = LocalSize / 2;
        return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y;
    }

    public override float? Cast(Vec2 origin, Vec2 direction, float maxDistance)
    {
        // Work in the box's own space, where it is axis-aligned: the slab method.
        var m = Node.WorldMatrix;
        var inv = m.Inverse();
        var o = inv.Apply(origin) - LocalCenter;
        var d = inv.ApplyVector(direction);
        var half = LocalSize / 2;
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y) return 0;
        float tMin = 0, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, half.X, ref tMin, ref tMax) || !Slab(o.Y, d.Y, half.Y, ref tMin, ref tMax)) return null;
        // t is measured in local units along d; turn it back into canvas distance.
        var hitLocal = o + d * tMin + LocalCenter;
        var distance = (m.Apply(hitLocal) - origin).Length;
        return distance <= maxDistance ? distance : null;
    }

    private static bool Slab(float o, float d, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -half && o <= half;
        var t1 = (-half - o) / d;
        var t2 = (half - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    internal override Shape WorldShape(Vec2[] points)
    {
        var m = Node.WorldMatrix;
        var c = LocalCenter;
        var h = LocalSize / 2;
        points[0] = m.Apply(c + new Vec2(-h.X, -h.Y));
        points[1] = m.Apply(c + new Vec2(h.X, -h.Y));
        points[2] = m.Apply(c + new Vec2(h.X, h.Y));
        points[3] = m.Apply(c + new Vec2(-h.X, h.Y));
        return Shape.Polygon(points);
    }
}

/// <summary>A circle; its radius is half the smaller side of the node's rectangle unless set.</summary>
public sealed class CircleCollider : Collider
{
    public float? Radius { get; set; }

    internal (Vec2 Center, float Radius) World()
    {
        var m = Node.WorldMatrix;
        var s = m.AxisScale;
        var r = Radius ?? MathF.Min(Node.Width, Node.Height) / 2;
        return (m.Apply(LocalCenter), r * (s.X + s.Y) / 2);
    }

    public override bool Contains(Vec2 point)
    {
        var (c, r) = World();
        return (point - c).Length <= r;
    }

    public override float? Cast(Vec2 origin, Vec2 direction, float maxDistance)
    {
        var (c, r) = World();
        var oc = origin - c;
        if (oc.Length <= r) return 0;
        var b = Vec2.Dot(oc, direction);
        var disc = b * b - (Vec2.Dot(oc, oc) - r * r);
        if (disc < 0) return null;
        var t = -b - MathF.Sqrt(disc);
        return t >= 0 && t <= maxDistance ? t : null;
    }

    internal override Shape WorldShape(Vec2[] points)
    {
        var (c, r) = World();
        return Shape.Circle(c, r);
    }
}
