namespace CaseRoll.Engine.Raylib;

/// <summary>
/// How the design canvas sits in the window: scaled to fit, centred, with bars on the two free sides.
/// Maps canvas units to window pixels and back.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, canvasWidth, canvasHeight);
        var k = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        return new Letterbox(k, (windowWidth - canvasWidth * k) / 2, (windowHeight - canvasHeight * k) / 2, canvasWidth, canvasHeight);
    }

    public float X(float canvasX) => OffsetX + canvasX * Scale;

    public float Y(float canvasY) => OffsetY + canvasY * Scale;

    /// <summary>The canvas point under a window pixel, and whether it lies on the canvas at all.</summary>
    public (Vec2 Point, bool Inside) ToCanvas(float windowX, float windowY)
    {
        if (Scale <= 0) return (Vec2.Zero, false);
        var p = new Vec2((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);
        var inside = p.X >= 0 && p.Y >= 0 && p.X < CanvasWidth && p.Y < CanvasHeight;
        return (p, inside);
    }

    /// <summary>A canvas box as whole window pixels (x, y, width, height), for the scissor.</summary>
    public (int X, int Y, int W, int H) Pixels(Box b)
    {
        var x0 = (int)MathF.Floor(X(b.X));
        var y0 = (int)MathF.Floor(Y(b.Y));
        var x1 = (int)MathF.Ceiling(X(b.Right));
        var y1 = (int)MathF.Ceiling(Y(b.Bottom));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
