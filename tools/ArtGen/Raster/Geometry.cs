/*
 * Supplies the plane geometry values used for drawing: vectors, affine maps and axis-aligned
 * bounds. All three are immutable record structs, so an operation returns a new value and leaves
 * its operands alone. Maps are chained left to right with Then and run on a point through Apply.
 * Bounds are grown by starting at Rect.Empty and folding in points or other bounds.
 */
namespace ArtGen.Raster;

public readonly record struct Vec2(float X, float Y)
{
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.X * s, a.Y * s);
    public float Length => MathF.Sqrt(X * X + Y * Y);
    /// <summary>
    /// A length of 1e-6 or less yields (0, 0) instead of a division by almost zero, so callers
    /// can't count on a unit result.
    /// </summary>
    public Vec2 Normalized() { var l = Length; return l > 1e-6f ? new(X / l, Y / l) : new(0, 0); }
    public Vec2 Perp() => new(-Y, X);
    public static float Dot(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
}

/// <summary>2D affine transform: x' = A*x + C*y + E, y' = B*x + D*y + F.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float E, float F)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);
    public static Affine Translate(float x, float y) => new(1, 0, 0, 1, x, y);
    public static Affine Scale(float s) => new(s, 0, 0, s, 0, 0);
    public static Affine Scale(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);
    /// <summary>Rotation by radians; with y pointing down a positive angle turns clockwise on screen.</summary>
    public static Affine Rotate(float rad)
    {
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new(c, s, -s, c, 0, 0);
    }
    /// <summary>First this, then next.</summary>
    public Affine Then(Affine n) => new(
        n.A * A + n.C * B, n.B * A + n.D * B,
        n.A * C + n.C * D, n.B * C + n.D * D,
        n.A * E + n.C * F + n.E, n.B * E + n.D * F + n.F);
    public Vec2 Apply(Vec2 p) => new(A * p.X + C * p.Y + E, B * p.X + D * p.Y + F);
    /// <summary>
    /// Square root of the absolute determinant, which turns area growth into a length factor:
    /// Scale(2, 8) gives 4. Mirroring doesn't make it negative.
    /// </summary>
    public float ScaleFactor => MathF.Sqrt(MathF.Abs(A * D - B * C));
}

public readonly record struct Rect(float X0, float Y0, float X1, float Y1)
{
    public float W => X1 - X0;
    public float H => Y1 - Y0;
    public Vec2 Center => new((X0 + X1) / 2, (Y0 + Y1) / 2);
    /// <summary>
    /// Inverted limits, so the first Include or Union replaces all four. Until then W and H
    /// overflow to negative infinity.
    /// </summary>
    public static readonly Rect Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public Rect Union(Rect o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public Rect Include(Vec2 p) => new(MathF.Min(X0, p.X), MathF.Min(Y0, p.Y), MathF.Max(X1, p.X), MathF.Max(Y1, p.Y));
}
