namespace CaseRoll.Engine;

/// <summary>One wrapped line as it is drawn: letters joined, then put in left-to-right drawing order.</summary>
public static class LineShaping
{
    /// <summary>Whether a line needs the shaping step at all (anything from right-to-left scripts).</summary>
    public static bool Needed(string line)
    {
        foreach (var c in line)
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFE') return true;
        return false;
    }

    /// <param name="rightToLeft">The direction of the whole paragraph the line was cut from (null: from the line itself).</param>
    public static string ForDisplay(string line, bool? rightToLeft = null) =>
        Needed(line) ? Bidi.ToVisual(ArabicShaper.Shape(line), rightToLeft) : line;
}
