/*
 * Holds a colour as four floats and derives others from it by mixing, shading, fading or hue
 * conversion. The constructor and Lerp don't clamp, so inputs outside 0..1 can carry through to
 * the result.
 */
namespace ArtGen.Raster;

/// <summary>Straight (not premultiplied) colour, channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float a = 1f)
    {
        var h = hex.TrimStart('#');
        // Reads just the first six digits and throws on fewer; alpha comes from the argument.
        // "#FF8000" gives 1, about 0.502 and 0.
        int v = Convert.ToInt32(h[..6], 16);
        return new(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, a);
    }
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public Rgba WithA(float a) => new(R, G, B, a);
    public Rgba MulA(float a) => new(R, G, B, A * a);
    public static Rgba Lerp(Rgba x, Rgba y, float t) => new(
        x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    /// <summary>Scales brightness; above 1 moves toward white.</summary>
    public Rgba Shade(float f) => f <= 1
        ? new(R * f, G * f, B * f, A)
        : Lerp(this, White.WithA(A), MathF.Min(1, f - 1));
    public Rgba Desaturate(float t)
    {
        // The same weights as Luma, so full desaturation keeps the perceived brightness.
        float l = R * 0.3f + G * 0.59f + B * 0.11f;
        return Lerp(this, new Rgba(l, l, l, A), t);
    }
    public float Luma => R * 0.3f + G * 0.59f + B * 0.11f;

    public static Rgba FromHsv(float h, float s, float v, float a = 1f)
    {
        // The double remainder brings negative hues into range before the division into six
        // sectors: -30 becomes 330, then 5.5, so sector 5 with f = 0.5.
        h = ((h % 360) + 360) % 360 / 60f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }
}
