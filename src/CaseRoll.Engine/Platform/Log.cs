namespace CaseRoll.Engine;

/// <summary>
/// The debug log. Keeps the recent lines in memory (tests read them) and echoes them to a writer.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();
    private readonly List<string> lines = new();
    private readonly TextWriter? echo;

    public Log(TextWriter? echo = null) => this.echo = echo;

    public int Capacity { get; init; } = 5000;

    public void Write(string line)
    {
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > Capacity) lines.RemoveRange(0, lines.Count - Capacity);
        }
        echo?.WriteLine(line);
    }

    /// <summary>A fault of the program (not of the player): always logged, never swallowed silently.</summary>
    public void Error(string message)
    {
        Interlocked.Increment(ref errors);
        Write("ERROR " + message);
    }

    private int errors;

    /// <summary>How many program faults were logged so far.</summary>
    public int ErrorCount => Volatile.Read(ref errors);

    /// <summary>The most of a reply a debug line shows.</summary>
    public const int ReplyExcerpt = 300;

    /// <summary>A reply cut to its first <see cref="ReplyExcerpt"/> characters for a debug line, saying how long it was.</summary>
    public static string Clip(string text)
    {
        if (text.Length <= ReplyExcerpt) return text;
        var cut = char.IsHighSurrogate(text[ReplyExcerpt - 1]) ? ReplyExcerpt - 1 : ReplyExcerpt;
        return $"{text[..cut]}… ({text.Length} characters)";
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public bool Contains(string line) => Lines.Contains(line);

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
