/*
 * Holds the contract outcomes as two fixed tables, one per StatTrack flag, in which a tier without
 * a key cannot be traded.
 */
namespace CaseRoll.Game;

/// <summary>What ten items of one tier can turn into: catalogue identifiers by the inputs' tier and StatTrack flag.</summary>
public static class ContractResults
{
    /// <summary>
    /// Array lengths must match the counts in ContractManager.Draws, such as 16 for "simple": a
    /// longer array's tail is never drawn, and a shorter one can take ten items and give nothing.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int[]> Plain = new Dictionary<string, int[]>
    {
        ["simple"] = new[] { 4, 5, 6, 7, 40, 41, 42, 43, 76, 77, 78, 79, 130, 131, 132, 133 },
        ["aqua"] = new[] { 8, 9, 10, 11, 44, 45, 46, 47, 80, 81, 82, 83, 134, 135, 136, 137 },
        ["blue"] = new[] { 12, 13, 14, 48, 49, 50, 84, 85, 86, 112 },
        ["purple"] = new[] { 15, 16, 17, 51, 52, 53, 87, 88, 89, 114 },
        ["pink"] = new[] { 18, 19, 32, 33, 34, 35, 54, 55, 68, 69, 70, 71, 90, 91, 104, 105, 106, 107, 116, 144 },
    };

    /// <summary>
    /// Each identifier is a plain one plus 1000, as 1012 for 12.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int[]> StatTrack = new Dictionary<string, int[]>
    {
        ["blue"] = new[] { 1012, 1013, 1014, 1048, 1049, 1050, 1084, 1085, 1086, 1112 },
        ["purple"] = new[] { 1015, 1016, 1017, 1051, 1052, 1053, 1087, 1088, 1089, 1114 },
        ["pink"] = new[] { 1018, 1019, 1054, 1055, 1090, 1091, 1116 },
    };

    /// <summary>
    /// Lazily chains both tables, plain first.
    /// </summary>
    public static IEnumerable<int> All => Plain.Values.Concat(StatTrack.Values).SelectMany(ids => ids);
}
