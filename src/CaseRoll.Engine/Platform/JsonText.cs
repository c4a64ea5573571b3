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
        var length = 2;
        for (var i = 0; i < text.Length; i++) length += Size(text, ref i);
        var bytes = new byte[length];
        var at = 0;
        bytes[at++] = (byte)'"';
        for (var i = 0; i < text.Length; i++) at = Put(text, ref i, bytes, at);
        bytes[at] = (byte)'"';
        return bytes;
    }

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

    private static int Put(string text, ref int i, byte[] bytes, int at)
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
            Encoding.ASCII.GetBytes($"\\u{(int)c:x4}", bytes.AsSpan(at));
            return at + 6;
        }
        var rune = char.IsHighSurrogate(c) ? new Rune(c, text[++i]) : new Rune(c);
        return at + rune.EncodeToUtf8(bytes.AsSpan(at));
    }

    private static int Two(byte[] bytes, int at, char escaped)
    {
        bytes[at] = (byte)'\\';
        bytes[at + 1] = (byte)escaped;
        return at + 2;
    }
}
