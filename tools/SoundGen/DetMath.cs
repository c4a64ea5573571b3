namespace SoundGen;

/// <summary>
/// Sine and exponential built only from +, −, × and ÷, so every machine computes the same
/// samples bit for bit (the runtime's own Math.Sin/Math.Exp may differ between platforms).
/// </summary>
public static class DetMath
{
    public const double Ln2 = 0.69314718055994530942;

    /// <summary>Sine of a phase given in turns (1 = a full cycle).</summary>
    public static double SinTurns(double turns)
    {
        double t = turns - Math.Floor(turns);   // [0, 1)
        if (t >= 0.5) t -= 1.0;                 // [-0.5, 0.5)
        if (t > 0.25) t = 0.5 - t;              // fold onto [-0.25, 0.25]
        else if (t < -0.25) t = -0.5 - t;
        double x = t * 2.0 * Math.PI;
        double x2 = x * x;
        return x * (1 - x2 / 6 * (1 - x2 / 20 * (1 - x2 / 42 * (1 - x2 / 72 * (1 - x2 / 110 * (1 - x2 / 156 * (1 - x2 / 210)))))));
    }

    public static double CosTurns(double turns) => SinTurns(turns + 0.25);

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;                 // |r| <= ln2 / 2
        double sum = 1, term = 1;
        for (int i = 1; i <= 16; i++)
        {
            term *= r / i;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>2 to the power x.</summary>
    public static double Pow2(double x) => Exp(x * Ln2);

    public static double Tanh(double x) => x > 20 ? 1 : x < -20 ? -1 : 1 - 2 / (Exp(2 * x) + 1);
}
