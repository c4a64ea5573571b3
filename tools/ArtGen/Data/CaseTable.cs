/*
 * Holds the hand-tuned numbers from which the cases are built. Build makes a fresh list of CaseDef
 * through the helper C, pairing each case with one of the shared odds rows and its target mean
 * prices. RedBands lists the red prices on their own, because several cases share the same red
 * items. Catalogue reads both, makes the items and fills in the empty Tables of each case.
 */
namespace ArtGen.Data;

/// <summary>The openable cases: prices, strip odds, target tier prices, red knife band, crate look.</summary>
public static class CaseTable
{
    /// <summary>
    /// Every row lists simple, aqua, blue, purple, pink and red in that order and adds up to 1000,
    /// here 201 + 790 + 9. A zero means the case gets no table for that tier, and aqua is zero in
    /// all the rows. The arrays are shared between cases, so changing one changes each case that
    /// uses it.
    /// </summary>
    static readonly int[] OddsA = [0, 0, 0, 201, 790, 9];      // 3, 4, 5
    static readonly int[] OddsB = [101, 0, 200, 699, 0, 0];    // 6, 9, 10
    static readonly int[] OddsC = [101, 0, 200, 600, 99, 0];   // 7, 8
    static readonly int[] OddsD = [0, 0, 0, 401, 580, 19];     // 11, 12, 15
    static readonly int[] OddsE = [0, 0, 301, 300, 380, 19];   // 13
    static readonly int[] OddsF = [0, 0, 0, 1000, 0, 0];       // 14
    static readonly int[] OddsG = [0, 0, 51, 650, 280, 19];    // 16
    static readonly int[] OddsH = [0, 0, 0, 601, 390, 9];      // 17, 18
    static readonly int[] OddsI = [0, 0, 0, 221, 770, 9];      // 19, 21
    static readonly int[] OddsJ = [0, 0, 0, 221, 779, 0];      // 20, 22
    static readonly int[] OddsK = [0, 0, 0, 321, 670, 9];      // 23, 24, 25

    /// <summary>
    /// Aqua and red means are fixed at 0: no case draws aqua, and red prices come from the band. A
    /// tier with odds above zero needs a mean here, or its items would all be priced at the minimum
    /// of 1. An empty band is fine only with red odds of 0, since the band is looked up just for
    /// cases that draw red.
    /// </summary>
    static CaseDef C(int n, string name, int price, int[] odds, float s, float b, float p, float k, string band, int redOff, int emblem, string body, string trim, int redCount = 3) =>
        new()
        {
            Number = n, Name = name, Price = price, Odds = odds, Means = [s, 0, b, p, k, 0],
            RedBand = band, RedOffset = redOff, Emblem = emblem, Body = body, Trim = trim, RedCount = redCount,
        };

    /// <summary>In the order their collections are made (cheapest first), which is also the order of the shop.</summary>
    public static List<CaseDef> Build() =>
    [
        C(6, "Rustgate Case", 50, OddsB, 8, 63, 68, 0, "", 0, 3, "6b4a2e", "c0843c"),
        C(7, "Fieldhand Case", 50, OddsC, 8, 63, 58, 150, "", 0, 4, "55663a", "c7b26a"),
        C(8, "Tinroof Case", 50, OddsC, 9, 63, 58, 140, "", 0, 5, "5d6670", "b8c2cc"),
        C(9, "Mudlark Case", 50, OddsB, 7, 64, 66, 0, "", 0, 6, "4e4436", "9a8a6a"),
        C(10, "Quarryman Case", 50, OddsB, 8, 63, 70, 0, "", 0, 7, "6e6a64", "d0a040"),
        C(14, "Violet Ledger Case", 65, OddsF, 0, 0, 75, 0, "", 0, 13, "3b2466", "a87cff"),
        C(16, "Foxhollow Case", 100, OddsG, 0, 65, 50, 120, "budget", 0, 15, "7a3a16", "ff9a3c"),
        C(3, "Saltmarsh Case", 300, OddsA, 0, 0, 140, 390, "budget", 1, 0, "1f5f66", "7fe0e6"),
        C(4, "Cinderwake Case", 300, OddsA, 0, 0, 150, 380, "budget", 2, 1, "5a1e14", "ff7a3a"),
        C(5, "Hollowpine Case", 300, OddsA, 0, 0, 130, 395, "budget", 3, 2, "1f4a2a", "8fd07a"),
        C(13, "Lanternfall Case", 400, OddsE, 0, 150, 300, 550, "mid", 0, 12, "3a2c14", "ffc25a"),
        C(15, "Brasswing Case", 500, OddsD, 0, 0, 240, 580, "mid", 1, 14, "5a4418", "e8c070"),
        C(11, "Glassreef Case", 510, OddsD, 0, 0, 250, 600, "mid", 2, 10, "14506a", "6fd8ff"),
        C(12, "Nightfern Case", 550, OddsD, 0, 0, 270, 650, "mid", 3, 11, "17351f", "5ee08a"),
        C(17, "Frostvein Case", 1550, OddsH, 0, 0, 900, 2400, "high", 0, 16, "2a4a7a", "bfe6ff"),
        C(18, "Redshale Case", 2000, OddsH, 0, 0, 1100, 3200, "high", 2, 17, "6a1a1a", "ff6a5a"),
        C(22, "Duskharbor Case", 2000, OddsJ, 0, 0, 800, 2400, "", 0, 21, "1c2340", "ff9a5a"),
        C(21, "Ironbloom Case", 3400, OddsI, 0, 0, 1100, 3900, "top", 0, 20, "3a3f46", "ff5a8a"),
        C(19, "Sunspire Case", 4000, OddsI, 0, 0, 1200, 4700, "top", 2, 18, "6a4a10", "ffd45a"),
        C(20, "Orchid Tide Case", 4000, OddsJ, 0, 0, 1250, 4800, "", 0, 19, "4a1a5a", "ff8ae6"),
        C(23, "Crownbrook Case", 4200, OddsK, 0, 0, 1250, 5000, "top", 4, 22, "2a1a40", "f2c14e", 4),
        C(24, "Gildmoor Case", 4200, OddsK, 0, 0, 1250, 5000, "top", 3, 23, "102a2a", "f2d070", 4),
        C(25, "Emberlast Case", 4000, OddsK, 0, 0, 1200, 4800, "top", 1, 24, "301010", "ff8a3a"),
    ];

    /// <summary>Red knives shared by the cases of a band, cheapest first.</summary>
    public static readonly Dictionary<string, int[]> RedBands = new()
    {
        ["budget"] = [3000, 3100, 3250, 3400, 3600, 3900],
        ["mid"] = [5200, 5600, 6000, 6500, 7200, 8000],
        ["high"] = [12000, 14000, 16500, 19000, 22000],
        ["top"] = [26000, 30000, 34000, 38000, 42000, 48000, 54000, 60000],
    };
}
