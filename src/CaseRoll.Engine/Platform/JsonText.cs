using System.Text;

namespace CaseRoll.Engine;

/// <summary>
/// A text as a quoted JSON string in UTF-8, made into one array of its exact length. The JSON writer escapes
/// through a pooled buffer six times the text's length, and the shared pool keeps one for every thread that
/// wrote a save record (64 MB each at 20,000 items); the files written off the game loop use this instead.
/// </summary>
public static class JsonText
{
    /// <summary>"\"…\"": quotes, backslashes and control characters escaped, everything else as UTF-8.</summary>
    public static byte[] Quoted(string text)
    {
        var bytes = new byte[QuotedLength(text)];
        WriteQuoted(text, bytes);
        return bytes;
    }

    /// <summary>How many bytes <see cref="WriteQuoted"/> writes for the text.</summary>
    public static int QuotedLength(string text)
    {
        var length = 2;
        for (var i = 0; i < text.Length; i++) length += Size(text, ref i);
        return length;
    }

    /// <summary>Writes the text quoted at the start of <paramref name="into"/>; returns how many bytes that took.</summary>
    public static int WriteQuoted(string text, Span<byte> into)
    {
        var at = 0;
        into[at++] = (byte)'"';
        for (var i = 0; i < text.Length; i++) at = Put(text, ref i, into, at);
        into[at++] = (byte)'"';
        return at;
    }

    /// <summary>
    /// A JSON object of texts and whole numbers in one array of its exact length, one member a line (as a
    /// person reads the store's file).
    /// </summary>
    public static byte[] Object(IReadOnlyDictionary<string, object> members)
    {
        // "{\n" and "\n}", each member's indent, key, ": " and value, and ",\n" between members.
        var length = 4 + 2 * Math.Max(0, members.Count - 1);
        foreach (var (key, value) in members) length += 2 + QuotedLength(key) + 2 + Length(value);
        var bytes = new byte[length];
        var at = Ascii("{\n", bytes, 0);
        var first = true;
        foreach (var (key, value) in members)
        {
            if (!first) at = Ascii(",\n", bytes, at);
            first = false;
            at = Ascii("  ", bytes, at);
            at += WriteQuoted(key, bytes.AsSpan(at));
            at = Ascii(": ", bytes, at);
            at = value is string text ? at + WriteQuoted(text, bytes.AsSpan(at)) : Ascii(Number(value), bytes, at);
        }
        Ascii("\n}", bytes, at);
        return bytes;
    }

    private static int Length(object value) => value is string text ? QuotedLength(text) : Number(value).Length;

    private static string Number(object value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "0";

    private static int Ascii(string text, byte[] bytes, int at) => at + Encoding.ASCII.GetBytes(text, bytes.AsSpan(at));

    private static int Size(string text, ref int i)
    {
        var c = text[i];
        if (c is '"' or '\\' or '\n' or '\r' or '\t' or '\b' or '\f') return 2;
        if (c < 0x20) return 6;
        if (c < 0x80) return 1;
        if (c < 0x800) return 2;
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; return 4; }
        return char.IsSurrogate(c) ? 6 : 3;
    }

    private static int Put(string text, ref int i, Span<byte> bytes, int at)
    {
        var c = text[i];
        switch (c)
        {
            case '"': return Two(bytes, at, '"');
            case '\\': return Two(bytes, at, '\\');
            case '\n': return Two(bytes, at, 'n');
            case '\r': return Two(bytes, at, 'r');
            case '\t': return Two(bytes, at, 't');
            case '\b': return Two(bytes, at, 'b');
            case '\f': return Two(bytes, at, 'f');
        }
        if (c < 0x80 && c >= 0x20)
        {
            bytes[at] = (byte)c;
            return at + 1;
        }
        if (c < 0x20 || (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))))
        {
            // A control character, or half a surrogate pair: kept exactly as an escape.
            Encoding.ASCII.GetBytes($"\\u{(int)c:x4}", bytes[at..]);
            return at + 6;
        }
        var rune = char.IsHighSurrogate(c) ? new Rune(c, text[++i]) : new Rune(c);
        return at + rune.EncodeToUtf8(bytes[at..]);
    }

    private static int Two(Span<byte> bytes, int at, char escaped)
    {
        bytes[at] = (byte)'\\';
        bytes[at + 1] = (byte)escaped;
        return at + 2;
    }
}
