/*
 * Turns the text of an automation script into a list of checked steps without running them. Parse
 * takes the lines in order, cuts off the verb, and hands the rest to SplitName or Unquote
 * depending on whether the verb carries a text. It then checks the argument and throws a
 * FormatException at the first bad line, so a caller gets the whole script or nothing.
 */
using System.Globalization;

namespace CaseRoll.Engine;

/// <summary>One line of a script: a verb, a node name (or key, or file) and the rest of the line.</summary>
public sealed record ScriptStep(int Line, string Verb, string Name, string? Text, string Source)
{
    /// <summary>
    /// Compared by exact case, so "Click" is refused as unknown.
    /// </summary>
    private static readonly HashSet<string> Verbs = new(StringComparer.Ordinal)
    {
        "click", "call", "type", "wait", "frames", "until", "until-shown", "expect", "expect-shown", "expect-hidden", "store", "screenshot", "timing", "key", "clock", "memory", "quit",
    };

    /// <summary>Verbs whose name is followed by a text (the rest of the line after one blank).</summary>
    private static readonly HashSet<string> WithText = new(StringComparer.Ordinal) { "type", "until", "expect", "call" };

    /// <summary>
    /// Reads a script: one step per line; blank lines and lines starting with "#" are skipped. A name with
    /// blanks in it is written in double quotes.
    /// </summary>
    public static IReadOnlyList<ScriptStep> Parse(string script)
    {
        var steps = new List<ScriptStep>();
        // Line ends are made alike first, or a carriage return would stay at the end of the texts,
        // which are not trimmed.
        var lines = script.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            var space = line.IndexOf(' ');
            // The verb must start in the first column: with a leading blank it comes out empty and
            // the line is refused.
            var verb = space < 0 ? line.Trim() : line[..space];
            if (!Verbs.Contains(verb)) throw new FormatException($"line {i + 1}: unknown step '{verb}'");
            var rest = space < 0 ? "" : line[(space + 1)..];
            string name;
            string? text = null;
            if (WithText.Contains(verb))
            {
                (name, text) = SplitName(rest);
                // A "call" may go without a text. A blank after the name with nothing behind it
                // gives an empty text, not null, and passes.
                if (verb != "call" && text is null) throw new FormatException($"line {i + 1}: '{verb}' needs a name and a text");
            }
            else
            {
                name = Unquote(rest.TrimEnd());
            }
            if (verb is not ("quit" or "clock" or "memory") && name.Length == 0) throw new FormatException($"line {i + 1}: '{verb}' needs an argument");
            if (verb is "wait" && !double.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"line {i + 1}: 'wait' takes seconds");
            if (verb is "frames" && !int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"line {i + 1}: 'frames' takes a count");
            // NumberStyles.None admits digits alone, so "+5" fails here as "0" does.
            if (verb is "timing" && !(int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0))
                throw new FormatException($"line {i + 1}: 'timing' takes a count of frames");
            if (verb is "key" && KeyNames.Parse(name) is null)
                throw new FormatException($"line {i + 1}: 'key' takes Space, Enter, Escape, F11, a letter or a digit");
            steps.Add(new ScriptStep(i + 1, verb, name, text, line));
        }
        return steps;
    }

    /// <summary>
    /// Cuts at the first blank, or at the closing quote: "first name" Ann Lee gives the name first
    /// name and the text Ann Lee. One blank after the name is dropped; further ones belong to the
    /// text. An unclosed quote leaves the text null.
    /// </summary>
    private static (string Name, string? Text) SplitName(string rest)
    {
        if (rest.StartsWith('"'))
        {
            var close = rest.IndexOf('"', 1);
            if (close < 0) return (rest.Trim('"'), null);
            var name = rest[1..close];
            var after = rest[(close + 1)..];
            return (name, after.Length == 0 ? null : after.StartsWith(' ') ? after[1..] : after);
        }
        var space = rest.IndexOf(' ');
        return space < 0 ? (rest, null) : (rest[..space], rest[(space + 1)..]);
    }

    /// <summary>
    /// The length check keeps a lone quote away from the slice, whose start would lie past its end.
    /// </summary>
    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;
}
