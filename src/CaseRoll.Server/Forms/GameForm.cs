using System.Buffers;
using System.Text;
using System.Text.Unicode;
using Microsoft.Net.Http.Headers;

namespace CaseRoll.Server.Forms;

/// <summary>
/// A URL-encoded form as the game posts it. Decoded here rather than by the framework so that a
/// field that is not valid UTF-8 is refused instead of being patched with replacement characters.
/// The body is read into one pooled buffer and each field decoded in place; a value becomes a text
/// only when an endpoint asks for it. Dispose returns the buffer.
/// </summary>
internal sealed class GameForm : IDisposable
{
    /// <summary>The largest save record, in UTF-8 bytes.</summary>
    public const int MaxRecordBytes = 8 << 20;

    /// <summary>The largest body: a largest record with every byte percent-encoded, and room for the other fields.</summary>
    public const int MaxBodyBytes = 3 * MaxRecordBytes + 16 * 1024;

    private const string FormType = "application/x-www-form-urlencoded";

    private byte[]? _buffer;
    private readonly List<(string Name, int Start, int Length)> _fields;

    private GameForm(byte[] buffer, List<(string, int, int)> fields)
    {
        _buffer = buffer;
        _fields = fields;
    }

    public static async Task<GameForm> ReadAsync(HttpRequest request)
    {
        CheckContentType(request.ContentType);
        var declared = request.ContentLength;
        if (declared > MaxBodyBytes)
        {
            throw new BadInputException("request body too large", StatusCodes.Status413PayloadTooLarge);
        }
        var buffer = ArrayPool<byte>.Shared.Rent((int)(declared ?? 4096) + 1);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted);
                if (read == 0)
                {
                    break;
                }
                length += read;
            }
            return new GameForm(buffer, Parse(buffer.AsSpan(0, length)));
        }
        catch (BadHttpRequestException e)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw new BadInputException("request body too large or malformed", e.StatusCode);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>The field's decoded text; refused when the form lacks it.</summary>
    public string Required(string name) => Encoding.UTF8.GetString(RequiredBytes(name));

    /// <summary>The field's decoded UTF-8 bytes, valid until the form is disposed; refused when the form lacks it.</summary>
    public ReadOnlySpan<byte> RequiredBytes(string name)
    {
        foreach (var (field, start, length) in _fields)
        {
            if (field == name)
            {
                return _buffer.AsSpan(start, length);
            }
        }
        throw new BadInputException($"missing {name}");
    }

    /// <summary>Whether the form has the field (for fields with a default).</summary>
    public bool Has(string name)
    {
        foreach (var (field, _, _) in _fields)
        {
            if (field == name)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        if (_buffer is { } buffer)
        {
            _buffer = null;
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void CheckContentType(string? contentType)
    {
        // The game's own header, taken without parsing.
        if (contentType == FormType)
        {
            return;
        }
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type)
            || !type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase)
            || (type.Charset.HasValue && !HeaderUtilities.RemoveQuotes(type.Charset).Equals("utf-8", StringComparison.OrdinalIgnoreCase)))
        {
            throw new BadInputException("expected a UTF-8 url-encoded form");
        }
    }

    /// <summary>Decodes every field where it lies; a decoded field is never longer than its encoding.</summary>
    private static List<(string, int, int)> Parse(Span<byte> body)
    {
        var fields = new List<(string, int, int)>(4);
        var offset = 0;
        while (offset <= body.Length)
        {
            var end = body[offset..].IndexOf((byte)'&');
            end = end < 0 ? body.Length : offset + end;
            var pair = body[offset..end];
            if (!pair.IsEmpty)
            {
                var equals = pair.IndexOf((byte)'=');
                var nameLength = Decode(equals < 0 ? pair : pair[..equals]);
                var name = Encoding.UTF8.GetString(pair[..nameLength]);
                var (valueStart, valueLength) = (0, 0);
                if (equals >= 0)
                {
                    valueStart = offset + equals + 1;
                    valueLength = Decode(body[valueStart..end]);
                }
                foreach (var (other, _, _) in fields)
                {
                    if (other == name)
                    {
                        throw new BadInputException($"duplicate {name}");
                    }
                }
                fields.Add((name, valueStart, valueLength));
            }
            offset = end + 1;
        }
        return fields;
    }

    /// <summary>Percent- and plus-decodes in place; the decoded length, refused when not valid UTF-8.</summary>
    private static int Decode(Span<byte> field)
    {
        var first = field.IndexOfAny((byte)'%', (byte)'+');
        var length = first < 0 ? field.Length : first;
        for (var i = length; i < field.Length; i++)
        {
            var b = field[i];
            if (b == '+')
            {
                b = (byte)' ';
            }
            else if (b == '%')
            {
                var high = i + 2 < field.Length ? HexDigit(field[i + 1]) : -1;
                var low = i + 2 < field.Length ? HexDigit(field[i + 2]) : -1;
                if (high < 0 || low < 0)
                {
                    throw new BadInputException("bad percent escape in form");
                }
                b = (byte)(high << 4 | low);
                i += 2;
            }
            field[length++] = b;
        }
        if (!Utf8.IsValid(field[..length]))
        {
            throw new BadInputException("form is not valid UTF-8");
        }
        return length;
    }

    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
