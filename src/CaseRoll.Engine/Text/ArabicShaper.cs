using System.Text;

namespace CaseRoll.Engine;

/// <summary>
/// Turns Arabic letters into their joined presentation forms (isolated, final, initial, medial) with the
/// lam-alef ligatures, in logical order. Vowel marks are dropped: labels are written without them.
/// </summary>
public static class ArabicShaper
{
    // Forms of each letter: isolated, final, initial, medial (0 where the letter has none).
    private static readonly Dictionary<char, (char Iso, char Fin, char Ini, char Med)> Forms = BuildForms();

    public static bool IsArabic(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F'
        or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>A vowel mark or other combining sign that letters join across.</summary>
    public static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06ED';

    /// <summary>True when the text holds anything the shaper would change.</summary>
    public static bool NeedsShaping(string text)
    {
        foreach (var c in text)
            if (c is >= '\u0600' and <= '\u06FF') return true;
        return false;
    }

    public static string Shape(string text)
    {
        if (!NeedsShaping(text)) return text;
        // Marks are left out first, so the letters around them join as if they were not there.
        var letters = new StringBuilder(text.Length);
        foreach (var c in text) if (!IsMark(c)) letters.Append(c);
        var s = letters.ToString();

        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            var prev = i > 0 ? s[i - 1] : '\0';
            var next = i + 1 < s.Length ? s[i + 1] : '\0';
            var joinsPrev = JoinsForward(prev) && JoinsBackward(c);

            if (c == '\u0644' && LamAlef(next) is { } ligature)
            {
                sb.Append(joinsPrev ? (char)(ligature + 1) : ligature);
                i++;
                continue;
            }
            if (!Forms.TryGetValue(c, out var f)) { sb.Append(c); continue; }
            var joinsNext = JoinsForward(c) && JoinsBackward(next);
            var form = (joinsPrev, joinsNext) switch
            {
                (true, true) => f.Med,
                (true, false) => f.Fin,
                (false, true) => f.Ini,
                _ => f.Iso,
            };
            sb.Append(form != '\0' ? form : f.Iso);
        }
        return sb.ToString();
    }

    /// <summary>The isolated lam-alef ligature for the alef that follows a lam (its final form is the next code).</summary>
    private static char? LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => null,
    };

    /// <summary>The letter connects to the letter after it (dual-joining, or the tatweel).</summary>
    private static bool JoinsForward(char c) => c == '\u0640' || Forms.TryGetValue(c, out var f) && f.Ini != '\0';

    /// <summary>The letter connects to the letter before it.</summary>
    private static bool JoinsBackward(char c) => c == '\u0640' || Forms.TryGetValue(c, out var f) && f.Fin != '\0';

    private static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var d = new Dictionary<char, (char, char, char, char)>();
        void Dual(char letter, int first) => d[letter] = ((char)first, (char)(first + 1), (char)(first + 2), (char)(first + 3));
        void Right(char letter, int first) => d[letter] = ((char)first, (char)(first + 1), '\0', '\0');

        d['\u0621'] = ('\uFE80', '\0', '\0', '\0'); // hamza stands alone
        Right('\u0622', 0xFE81); Right('\u0623', 0xFE83); Right('\u0624', 0xFE85); Right('\u0625', 0xFE87);
        Dual('\u0626', 0xFE89); Right('\u0627', 0xFE8D); Dual('\u0628', 0xFE8F); Right('\u0629', 0xFE93);
        Dual('\u062A', 0xFE95); Dual('\u062B', 0xFE99); Dual('\u062C', 0xFE9D); Dual('\u062D', 0xFEA1);
        Dual('\u062E', 0xFEA5); Right('\u062F', 0xFEA9); Right('\u0630', 0xFEAB); Right('\u0631', 0xFEAD);
        Right('\u0632', 0xFEAF); Dual('\u0633', 0xFEB1); Dual('\u0634', 0xFEB5); Dual('\u0635', 0xFEB9);
        Dual('\u0636', 0xFEBD); Dual('\u0637', 0xFEC1); Dual('\u0638', 0xFEC5); Dual('\u0639', 0xFEC9);
        Dual('\u063A', 0xFECD); Dual('\u0641', 0xFED1); Dual('\u0642', 0xFED5); Dual('\u0643', 0xFED9);
        Dual('\u0644', 0xFEDD); Dual('\u0645', 0xFEE1); Dual('\u0646', 0xFEE5); Dual('\u0647', 0xFEE9);
        Right('\u0648', 0xFEED); Dual('\u064A', 0xFEF1);
        // Alef maksura joins on both sides; its initial and medial forms live in the other block.
        d['\u0649'] = ('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');
        // Persian letters that turn up in names.
        Dual('\u067E', 0xFB56); Dual('\u0686', 0xFB7A); Right('\u0698', 0xFB8A); Dual('\u06A9', 0xFB8E);
        Dual('\u06AF', 0xFB92); Dual('\u06CC', 0xFBFC);
        return d;
    }
}
