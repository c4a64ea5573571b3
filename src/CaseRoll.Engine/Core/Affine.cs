namespace CaseRoll.Engine;

/// <summary>
/// A 2D affine map: p' = (M11 x + M12 y + Dx, M21 x + M22 y + Dy).
/// Rotations are in degrees and positive angles turn counter-clockwise as the player sees it
/// (the canvas has y pointing down).
/// </summary>
public readonly record struct Affine(float M11, float M12, float M21, float M22, float Dx, float Dy)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translate(Vec2 t) => new(1, 0, 0, 1, t.X, t.Y);

    public static Affine Rotate(float degrees)
    {
        if (degrees == 0) return Identity;
        var r = degrees * MathF.PI / 180f;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new(c, s, -s, c, 0, 0);
    }

    public static Affine Scale(Vec2 s) => new(s.X, 0, 0, s.Y, 0, 0);

    /// <summary>Translate, then rotate, then scale (applied to a point in that reverse order).</summary>
    public static Affine Place(Vec2 position, float degrees, Vec2 scale) =>
        Translate(position) * Rotate(degrees) * Scale(scale);

    /// <summary>a * b applies b first, then a.</summary>
    public static Affine operator *(Affine a, Affine b) => new(
        a.M11 * b.M11 + a.M12 * b.M21,
        a.M11 * b.M12 + a.M12 * b.M22,
        a.M21 * b.M11 + a.M22 * b.M21,
        a.M21 * b.M12 + a.M22 * b.M22,
        a.M11 * b.Dx + a.M12 * b.Dy + a.Dx,
        a.M21 * b.Dx + a.M22 * b.Dy + a.Dy);

    public Vec2 Apply(Vec2 p) => new(M11 * p.X + M12 * p.Y + Dx, M21 * p.X + M22 * p.Y + Dy);

    /// <summary>The upright box around a local rectangle once this transform has placed (and perhaps turned) it.</summary>
    public Box Bounds(Box local)
    {
        Span<Vec2> corners = stackalloc Vec2[4];
        corners[0] = Apply(new(local.X, local.Y));
        corners[1] = Apply(new(local.Right, local.Y));
        corners[2] = Apply(new(local.Right, local.Bottom));
        corners[3] = Apply(new(local.X, local.Bottom));
        return Box.Around(corners);
    }

    public Vec2 ApplyVector(Vec2 v) => new(M11 * v.X + M12 * v.Y, M21 * v.X + M22 * v.Y);

    public Affine Inverse()
    {
        var det = M11 * M22 - M12 * M21;
        if (MathF.Abs(det) < 1e-12f) return new(0, 0, 0, 0, 0, 0);
        var i11 = M22 / det;
        var i12 = -M12 / det;
        var i21 = -M21 / det;
        var i22 = M11 / det;
        return new(i11, i12, i21, i22, -(i11 * Dx + i12 * Dy), -(i21 * Dx + i22 * Dy));
    }

    /// <summary>The turn of the x axis, in degrees, counter-clockwise on screen.</summary>
    public float Degrees => MathF.Atan2(-M21, M11) * 180f / MathF.PI;

    /// <summary>How much the map stretches each local axis.</summary>
    public Vec2 AxisScale => new(MathF.Sqrt(M11 * M11 + M21 * M21), MathF.Sqrt(M12 * M12 + M22 * M22));
}
