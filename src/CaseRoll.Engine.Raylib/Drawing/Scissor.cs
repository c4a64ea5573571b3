namespace CaseRoll.Engine.Raylib;

/// <summary>Keeps the scissor rectangle of the frame, changing it only when an item's clip differs.</summary>
internal sealed class Scissor
{
    private (int X, int Y, int W, int H)? current;

    public void Set((int X, int Y, int W, int H)? rect)
    {
        if (rect == current) return;
        if (current != null) Raylib_cs.Raylib.EndScissorMode();
        current = rect;
        if (rect is { } r) Raylib_cs.Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
    }

    public void Clear() => Set(null);

    /// <summary>The intersection of two scissor rectangles (null stands for no clip).</summary>
    public static (int X, int Y, int W, int H)? Intersect((int X, int Y, int W, int H)? a, (int X, int Y, int W, int H)? b)
    {
        if (a is null) return b;
        if (b is null) return a;
        var x = Math.Max(a.Value.X, b.Value.X);
        var y = Math.Max(a.Value.Y, b.Value.Y);
        var r = Math.Min(a.Value.X + a.Value.W, b.Value.X + b.Value.W);
        var bottom = Math.Min(a.Value.Y + a.Value.H, b.Value.Y + b.Value.H);
        return (x, y, Math.Max(0, r - x), Math.Max(0, bottom - y));
    }
}
