/*
 * Holds the rectangle arithmetic that painting and hit testing share for clipping, visibility and
 * bounds.
 */
namespace CaseRoll.Engine;

/// <summary>An axis-aligned rectangle in canvas units.</summary>
public readonly record struct Box(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vec2 Center => new(X + W / 2, Y + H / 2);
    public bool IsEmpty => W <= 0 || H <= 0;

    /// <summary>
    /// Edges count as inside, unlike in Overlaps: x = 10 lies in both 0..10 and 10..20, yet those
    /// two do not overlap.
    /// </summary>
    public bool Contains(Vec2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>
    /// Boxes that lie apart give a size of zero, not a negative one: 0..10 with 20..30 gives X =
    /// 20, W = 0.
    /// </summary>
    public Box Intersect(Box o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        return new Box(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }

    public bool Overlaps(Box o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>
    /// With no points the size comes out negative, so IsEmpty is true.
    /// </summary>
    public static Box Around(ReadOnlySpan<Vec2> points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return new Box(minX, minY, maxX - minX, maxY - minY);
    }
}
