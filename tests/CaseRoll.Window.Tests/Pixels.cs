namespace CaseRoll.Window.Tests;

internal static class Pixels
{
    public static (byte R, byte G, byte B) Hex(string hex) =>
        (Convert.ToByte(hex.Substring(1, 2), 16), Convert.ToByte(hex.Substring(3, 2), 16), Convert.ToByte(hex.Substring(5, 2), 16));

    /// <summary>The pixel is within a few steps of the colour on every channel (the button's hover shade allowed for).</summary>
    public static bool Near(this Png png, int x, int y, string hex, int tolerance = 24)
    {
        var (r, g, b, _) = png[x, y];
        var want = Hex(hex);
        return Math.Abs(r - want.R) <= tolerance && Math.Abs(g - want.G) <= tolerance && Math.Abs(b - want.B) <= tolerance;
    }

    public static string Describe(this Png png, int x, int y)
    {
        var (r, g, b, _) = png[x, y];
        return $"#{r:x2}{g:x2}{b:x2} at ({x}, {y})";
    }
}
