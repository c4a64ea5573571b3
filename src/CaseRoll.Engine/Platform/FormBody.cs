using System.Text;

namespace CaseRoll.Engine;

/// <summary>
/// A URL-encoded form body made straight into one array of the exact length. The framework's encoder grows
/// a pooled character buffer for a long value, and the shared pool then keeps a copy of every size on every
/// thread that ever sent a save record: megabytes each, never given back while the game plays.
/// </summary>
public static class FormBody
{
    public const string ContentType = "application/x-www-form-urlencoded";

    /// <summary>The fields as "name=value&amp;…": UTF-8, unreserved characters as they are, a space as "+", the rest as %XX.</summary>
    public static byte[] Encode(IReadOnlyList<(string Name, string Value)> form)
    {
        var length = form.Count > 0 ? form.Count - 1 : 0;
        foreach (var (name, value) in form) length += Length(name) + 1 + Length(value);
        var body = new byte[length];
        var at = 0;
        for (var i = 0; i < form.Count; i++)
        {
            if (i > 0) body[at++] = (byte)'&';
            at = Write(form[i].Name, body, at);
            body[at++] = (byte)'=';
            at = Write(form[i].Value, body, at);
        }
        return body;
    }

    private static bool Unreserved(byte b) => b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9'
        or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~';

    private static int Length(string text)
    {
        var n = 0;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.IsAscii) { var b = (byte)rune.Value; n += Unreserved(b) || b == ' ' ? 1 : 3; }
            else n += 3 * rune.EncodeToUtf8(utf8);
        }
        return n;
    }

    private static int Write(string text, byte[] body, int at)
    {
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            var count = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < count; i++)
            {
                var b = utf8[i];
                if (b == ' ') body[at++] = (byte)'+';
                else if (Unreserved(b)) body[at++] = b;
                else
                {
                    body[at++] = (byte)'%';
                    body[at++] = (byte)"0123456789ABCDEF"[b >> 4];
                    body[at++] = (byte)"0123456789ABCDEF"[b & 15];
                }
            }
        }
        return at;
    }
}
