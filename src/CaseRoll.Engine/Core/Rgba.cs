/*
 * Carries colours as floats, so that tinting is a plain multiplication; the factories divide 0 to
 * 255 values down, and nothing clamps what is passed in.
 */
using System.Globalization;

namespace CaseRoll.Engine;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From components on the 0 to 255 scale.</summary>
    public static Rgba Bytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        // "#ff800040" gives 255, 128, 0 and alpha 64, about 0.25. Fewer than six digits make the
        // slice throw.
        var h = hex.TrimStart('#');
        int Part(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return Bytes(Part(0), Part(2), Part(4), h.Length >= 8 ? Part(6) : 255);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Multiplies each component, so White leaves a colour as it is.
    /// </summary>
    public Rgba Times(Rgba o) => new(R * o.R, G * o.G, B * o.B, A * o.A);

    public override string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
