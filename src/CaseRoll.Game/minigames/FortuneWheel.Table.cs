namespace CaseRoll.Game;

/// <summary>
/// The wheel's two tables: which sector a rotation shows under the pointer, and the starting speeds that
/// bring a wheel turning from 0 to rest on each kind of sector.
/// </summary>
public sealed partial class FortuneWheel
{
    // Sectors by whole degrees, named as their colliders are: the last degree of each.
    private static readonly (int Last, string Sector)[] Sectors =
    {
        (45, "yellow1"), (90, "superred"), (135, "purple1"), (180, "pink1"),
        (225, "yellow2"), (270, "red"), (315, "purple2"), (359, "pink2"),
    };

    /// <summary>
    /// Speed ranges (degrees per second) for the first draw's rows and the second draw's six columns; a row
    /// with three ranges gives its third to second draws 2 to 5.
    /// </summary>
    private static readonly (int LastFirstDraw, (float Low, float High)[] Ranges)[] Speeds =
    {
        (600, new[] { (251f, 259f), (314.4f, 321f), (367f, 372.9f), (284.5f, 291.6f), (341.9f, 348f), (390.8f, 396.2f) }), // purple
        (850, new[] { (268f, 275.8f), (328.2f, 334.7f), (379.1f, 384.6f), (299.8f, 306.7f), (354.7f, 360.6f), (402.2f, 407.3f) }), // yellow
        (950, new[] { (259.5f, 267.5f), (321.5f, 327.8f), (373.4f, 378.8f), (292.2f, 299.4f), (348.3f, 354.1f), (396.5f, 401.9f) }), // pink
        (990, new[] { (242f, 250f), (307f, 314f), (361f, 366.5f) }), // red
        (999, new[] { (276.5f, 284f), (335.1f, 341.4f), (385f, 390.2f) }), // superred
    };

    /// <summary>The sector under the pointer at a rotation, read in whole degrees (a rounding to 360 is 0).</summary>
    public static string SectorAt(float rotation)
    {
        var degrees = (int)MathF.Round(rotation) % 360;
        if (degrees < 0) degrees += 360;
        foreach (var (last, sector) in Sectors)
            if (degrees <= last) return sector;
        return Sectors[^1].Sector;
    }

    /// <summary>The speed range of a first draw (0 to 999) and a second draw (0 to 5).</summary>
    public static (float Low, float High) SpeedRange(int first, int second)
    {
        foreach (var (lastFirst, ranges) in Speeds)
            if (first <= lastFirst) return ranges[Math.Min(second, ranges.Length - 1)];
        throw new ArgumentOutOfRangeException(nameof(first), first, "the first draw runs from 0 to 999");
    }
}
