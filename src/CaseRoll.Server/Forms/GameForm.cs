using System.Text;
using System.Text.Unicode;
using Microsoft.Net.Http.Headers;

namespace CaseRoll.Server.Forms;

/// <summary>
/// A URL-encoded form as the game posts it. Decoded here rather than by the framework so that a
/// field that is not valid UTF-8 is refused instead of being patched with replacement characters.
/// </summary>
internal sealed class GameForm
{
    /// <summary>The largest save record, in UTF-8 bytes.</summary>
    public const int MaxRecordBytes = 1 << 20;

    /// <summary>The largest body: a largest record with every byte percent-encoded, and room for the other fields.</summary>
    public const int MaxBodyBytes = 3 * MaxRecordBytes + 16 * 1024;

    private readonly Dictionary<string, string> _fields;

    private GameForm(Dictionary<string, string> fields) => _fields = fields;

    public static async Task<GameForm> ReadAsync(HttpRequest request)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)
            || (type.Charset.HasValue && !type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)))
        {
            throw new BadInputException("expected a UTF-8 url-encoded form");
        }
        using var body = new MemoryStream();
        try
        {
            await request.Body.CopyToAsync(body, request.HttpContext.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            throw new BadInputException("request body too large or malformed", e.StatusCode);
        }
        return new GameForm(Parse(body.GetBuffer().AsSpan(0, (int)body.Length)));
    }

    /// <summary>The field's decoded text; refused when the form lacks it.</summary>
    public string Required(string name) =>
        _fields.TryGetValue(name, out var value) ? value : throw new BadInputException($"missing {name}");

    private static Dictionary<string, string> Parse(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var scratch = new byte[body.Length];
        foreach (var range in body.Split((byte)'&'))
        {
            var pair = body[range];
            if (pair.IsEmpty)
            {
                continue;
            }
            var equals = pair.IndexOf((byte)'=');
            var name = Decode(equals < 0 ? pair : pair[..equals], scratch);
            var value = equals < 0 ? "" : Decode(pair[(equals + 1)..], scratch);
            if (!fields.TryAdd(name, value))
            {
                throw new BadInputException($"duplicate {name}");
            }
        }
        return fields;
    }

    private static string Decode(ReadOnlySpan<byte> encoded, Span<byte> scratch)
    {
        var length = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == '+')
            {
                b = (byte)' ';
            }
            else if (b == '%')
            {
                var high = i + 2 < encoded.Length ? HexDigit(encoded[i + 1]) : -1;
                var low = i + 2 < encoded.Length ? HexDigit(encoded[i + 2]) : -1;
                if (high < 0 || low < 0)
                {
                    throw new BadInputException("bad percent escape in form");
                }
                b = (byte)(high << 4 | low);
                i += 2;
            }
            scratch[length++] = b;
        }
        var bytes = scratch[..length];
        if (!Utf8.IsValid(bytes))
        {
            throw new BadInputException("form is not valid UTF-8");
        }
        return Encoding.UTF8.GetString(bytes);
    }

    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
