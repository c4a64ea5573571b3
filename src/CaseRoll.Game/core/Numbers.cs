using System.Globalization;

namespace CaseRoll.Game;

/// <summary>Numbers in sentences: digits in groups of three, with the separator the player's language uses.</summary>
public static class Numbers
{
    /// <summary>"4,210" with ",", "4 210" with a no-break space; a number under 1000 as it is.</summary>
    public static string Grouped(long n, string separator)
    {
        var digits = Math.Abs(n).ToString(CultureInfo.InvariantCulture);
        var text = new System.Text.StringBuilder(digits.Length + digits.Length / 3 * separator.Length + 1);
        if (n < 0) text.Append('-');
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) text.Append(separator);
            text.Append(digits[i]);
        }
        return text.ToString();
    }
}
