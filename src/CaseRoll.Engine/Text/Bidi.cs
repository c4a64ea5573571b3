using System.Text;

namespace CaseRoll.Engine;

/// <summary>
/// Puts one line into the order it is drawn in, left to right: Arabic runs read right to left, while
/// runs of Latin letters and numbers (with the separators inside them, "01:30") keep their reading order.
/// A small form of the usual bidirectional rules: no embeddings, no explicit marks.
/// </summary>
public static class Bidi
{
    private enum T : byte { L, R, EN, ES, CS, ET, N }

    /// <summary>The first letter with a direction is Arabic.</summary>
    public static bool IsRightToLeft(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            var t = Classify(r.Value);
            if (t == T.R) return true;
            if (t == T.L) return false;
        }
        return false;
    }

    /// <summary>The line in drawing order; <paramref name="rightToLeft"/> defaults to the line's first strong letter.</summary>
    public static string ToVisual(string line, bool? rightToLeft = null)
    {
        var cps = new List<int>(line.Length);
        var hasR = false;
        foreach (var r in line.EnumerateRunes())
        {
            cps.Add(r.Value);
            hasR |= Classify(r.Value) == T.R;
        }
        var rtl = rightToLeft ?? IsRightToLeft(line);
        if (!hasR && !rtl) return line;

        var n = cps.Count;
        var types = new T[n];
        for (var i = 0; i < n; i++) types[i] = Classify(cps[i]);
        ResolveNumbers(types);
        ResolveNeutrals(types, rtl);

        var levels = new int[n];
        for (var i = 0; i < n; i++)
            levels[i] = types[i] switch
            {
                T.R => 1,
                T.EN => 2,
                _ => rtl ? 2 : 0, // L
            };

        var order = Enumerable.Range(0, n).ToArray();
        var max = levels.Length == 0 ? 0 : levels.Max();
        for (var level = max; level >= 1; level--)
        {
            for (var i = 0; i < n;)
            {
                if (levels[order[i]] < level) { i++; continue; }
                var j = i;
                while (j < n && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }

        var sb = new StringBuilder(line.Length);
        foreach (var k in order)
        {
            var cp = levels[k] % 2 == 1 ? Mirror(cps[k]) : cps[k];
            sb.Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }

    /// <summary>Separators between digits and signs next to them belong to the number; other separators are neutral.</summary>
    private static void ResolveNumbers(T[] t)
    {
        for (var i = 1; i + 1 < t.Length; i++)
            if (t[i] is T.CS or T.ES && t[i - 1] == T.EN && t[i + 1] == T.EN) t[i] = T.EN;
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i] != T.ET) continue;
            var j = i;
            while (j < t.Length && t[j] == T.ET) j++;
            var touches = (i > 0 && t[i - 1] == T.EN) || (j < t.Length && t[j] == T.EN);
            for (var k = i; k < j; k++) t[k] = touches ? T.EN : T.N;
            i = j - 1;
        }
        for (var i = 0; i < t.Length; i++) if (t[i] is T.CS or T.ES or T.ET) t[i] = T.N;
        // Numbers after Latin text are part of it.
        var lastStrong = T.N;
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i] is T.L or T.R) lastStrong = t[i];
            else if (t[i] == T.EN && lastStrong == T.L) t[i] = T.L;
        }
    }

    /// <summary>Neutrals take the direction of the letters on both sides when they agree, else the line's.</summary>
    private static void ResolveNeutrals(T[] t, bool rtl)
    {
        var baseDir = rtl ? T.R : T.L;
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i] != T.N) continue;
            var j = i;
            while (j < t.Length && t[j] == T.N) j++;
            var before = i > 0 ? Strong(t[i - 1]) : baseDir;
            var after = j < t.Length ? Strong(t[j]) : baseDir;
            var dir = before == after ? before : baseDir;
            for (var k = i; k < j; k++) t[k] = dir;
            i = j - 1;
        }
    }

    // Numbers count as right-to-left when deciding the neutrals beside them.
    private static T Strong(T t) => t == T.EN ? T.R : t;

    private static T Classify(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return T.EN;
        if (cp is '+' or '-') return T.ES;
        if (cp is ',' or '.' or ':' or '/' or 0x060C or 0xA0) return T.CS;
        if (cp is '%' or '$' or '#' or 0x20AC or 0xA3 or 0xB0 or 0x066A) return T.ET;
        if (cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFE) return T.R;
        if (cp < 0x80) return char.IsAsciiLetter((char)cp) ? T.L : T.N;
        var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat switch
        {
            System.Globalization.UnicodeCategory.UppercaseLetter or System.Globalization.UnicodeCategory.LowercaseLetter
                or System.Globalization.UnicodeCategory.TitlecaseLetter or System.Globalization.UnicodeCategory.OtherLetter
                or System.Globalization.UnicodeCategory.ModifierLetter or System.Globalization.UnicodeCategory.DecimalDigitNumber
                or System.Globalization.UnicodeCategory.LetterNumber => T.L,
            _ => T.N,
        };
    }

    private static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        0xAB => 0xBB, 0xBB => 0xAB,
        _ => cp,
    };
}
