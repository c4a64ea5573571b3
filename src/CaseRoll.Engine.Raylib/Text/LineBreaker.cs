using System.Text;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Breaks a paragraph (logical order) into lines no wider than a width: at spaces, between Chinese and
/// Japanese characters (never before closing punctuation), and inside a word only when it alone is too wide.
/// </summary>
public static class LineBreaker
{
    /// <returns>False when a word alone was too wide and had to be cut.</returns>
    public static bool Wrap(string paragraph, float maxWidth, Func<string, float> width, List<string> lines)
    {
        if (paragraph.Length == 0 || width(paragraph) <= maxWidth) { lines.Add(paragraph); return true; }
        var whole = true;
        var tokens = Tokens(paragraph);
        var line = new System.Text.StringBuilder();
        var spaces = "";
        foreach (var token in tokens)
        {
            if (token[0] == ' ') { spaces += token; continue; }
            if (line.Length == 0)
            {
                Place(token);
            }
            else if (width(line + spaces + token) <= maxWidth)
            {
                line.Append(spaces).Append(token);
            }
            else
            {
                lines.Add(line.ToString());
                line.Clear();
                Place(token);
            }
            spaces = "";
        }
        if (line.Length > 0 || lines.Count == 0) lines.Add(line.ToString());
        return whole;

        // A token on an empty line: split by characters when it alone is wider than the line.
        void Place(string token)
        {
            if (width(token) <= maxWidth) { line.Append(token); return; }
            whole = false;
            foreach (var r in token.EnumerateRunes())
            {
                var s = r.ToString();
                if (line.Length > 0 && width(line + s) > maxWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                line.Append(s);
            }
        }
    }

    /// <summary>Runs of blanks, words, and single ideographs with the closing punctuation that follows them.</summary>
    private static List<string> Tokens(string p)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < p.Length)
        {
            var start = i;
            if (p[i] == ' ')
            {
                while (i < p.Length && p[i] == ' ') i++;
            }
            else if (BreaksAround(Rune.GetRuneAt(p, i).Value))
            {
                i += Rune.GetRuneAt(p, i).Utf16SequenceLength;
                while (i < p.Length && IsClosing(p[i])) i++;
            }
            else
            {
                while (i < p.Length && p[i] != ' ' && !BreaksAround(Rune.GetRuneAt(p, i).Value))
                    i += Rune.GetRuneAt(p, i).Utf16SequenceLength;
                while (i < p.Length && IsClosing(p[i])) i++;
            }
            tokens.Add(p[start..i]);
        }
        return tokens;
    }

    /// <summary>Chinese and Japanese text breaks between any two characters.</summary>
    private static bool BreaksAround(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x2FFFF;

    private static bool IsClosing(char c) => "、。，．！？：；）」』】〕〉》…ー!?.,:;)".Contains(c);
}
