namespace CaseRoll.Game;

/// <summary>
/// How a case's strip draws each cell's tier: a number from 0 to 999, and the first tier whose upper
/// bound is at least that number. Case prices by number.
/// </summary>
public static class CaseOdds
{
    /// <summary>Upper bounds by tier slot (simple, aqua, blue, purple, pink, red); -1 where the case never draws the tier.</summary>
    private static readonly Dictionary<int, int[]> Bounds = new()
    {
        [3] = new[] { -1, -1, -1, 200, 990, 999 },
        [6] = new[] { 100, -1, 300, 999, -1, -1 },
        [7] = new[] { 100, -1, 300, 900, 999, -1 },
        [11] = new[] { -1, -1, -1, 400, 980, 999 },
        [13] = new[] { -1, -1, 300, 600, 980, 999 },
        [14] = new[] { -1, -1, -1, 999, -1, -1 },
        [16] = new[] { -1, -1, 50, 700, 980, 999 },
        [17] = new[] { -1, -1, -1, 600, 990, 999 },
        [19] = new[] { -1, -1, -1, 220, 990, 999 },
        [20] = new[] { -1, -1, -1, 220, 999, -1 },
        [23] = new[] { -1, -1, -1, 320, 990, 999 },
    };

    /// <summary>Cases that share a row of the table.</summary>
    private static int Row(int caseNumber) => caseNumber switch
    {
        3 or 4 or 5 => 3,
        6 or 9 or 10 => 6,
        7 or 8 => 7,
        11 or 12 or 15 => 11,
        13 => 13,
        14 => 14,
        16 => 16,
        17 or 18 => 17,
        19 or 21 => 19,
        20 or 22 => 20,
        23 or 24 or 25 => 23,
        _ => 14, // numbers outside the openable cases draw purple only
    };

    /// <summary>The tier slot of a cell for a draw of 0 to 999.</summary>
    public static int Slot(int caseNumber, int draw)
    {
        var bounds = Bounds[Row(caseNumber)];
        for (var slot = 0; slot < bounds.Length; slot++)
            if (bounds[slot] >= 0 && draw <= bounds[slot]) return slot;
        return 3;
    }

    /// <summary>Whether a case can put a tier on its strip.</summary>
    public static bool CanDraw(int caseNumber, int slot) => Bounds[Row(caseNumber)][slot] >= 0;

    /// <summary>How many of the thousand possible draws give each tier slot: the case's odds exactly as its strip draws them.</summary>
    public static int[] PerThousand(int caseNumber) => (int[])Drawn[Row(caseNumber)].Clone();

    // Each row's counts, worked out once from its bounds by drawing every number as the strip would.
    private static readonly Dictionary<int, int[]> Drawn = Bounds.Keys.ToDictionary(row => row, row =>
    {
        var counts = new int[Rarity.All.Count];
        for (var draw = 0; draw < 1000; draw++) counts[Slot(row, draw)]++;
        return counts;
    });

    /// <summary>
    /// The odds line of a case's preview: each tier it can give, lowest first, as its name and its share with one
    /// decimal ("Epic 20.1% · Legendary 79.0% · Arcane 0.9%"); the names in the player's language when given.
    /// </summary>
    public static string Text(int caseNumber, Func<Tier, string>? tierName = null)
    {
        var counts = PerThousand(caseNumber);
        var parts = new List<string>();
        for (var slot = 0; slot < counts.Length; slot++)
            if (counts[slot] > 0) parts.Add((tierName?.Invoke(Rarity.All[slot]) ?? Rarity.All[slot].Label) + " " + Percent(counts[slot] / 10m));
        return string.Join(" · ", parts);
    }

    /// <summary>
    /// The chance, in per cent, that a strip cell shows this picture: each tier's share divided evenly among the
    /// tier's pictures, since the strip picks one of them at random.
    /// </summary>
    public static decimal PictureChance(int caseNumber, WScript table, string pictureName)
    {
        var counts = PerThousand(caseNumber);
        var chance = 0m;
        for (var slot = 0; slot < counts.Length; slot++)
        {
            var pictures = table.ForSlot(slot);
            if (counts[slot] == 0 || pictures.Length == 0) continue;
            var hits = pictures.Count(p => p.Name == pictureName);
            chance += counts[slot] / 10m * hits / pictures.Length;
        }
        return chance;
    }

    /// <summary>A share in per cent as the player reads it: one decimal, a point, and "%".</summary>
    public static string Percent(decimal percent) =>
        Math.Round(percent, 1, MidpointRounding.AwayFromZero).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%";

    public static readonly IReadOnlyList<int> Openable = Enumerable.Range(3, 23).ToArray();

    /// <summary>The price of an openable case, or null for another number.</summary>
    public static int? Price(int caseNumber) => caseNumber switch
    {
        3 or 4 or 5 => 300,
        >= 6 and <= 10 => 50,
        11 => 510,
        12 => 550,
        13 => 400,
        14 => 65,
        15 => 500,
        16 => 100,
        17 => 1550,
        18 => 2000,
        19 or 20 => 4000,
        21 => 3400,
        22 => 2000,
        23 or 24 => 4200,
        25 => 4000,
        _ => null,
    };
}
