using System.Buffers;
using System.Text;
using System.Text.Unicode;
using CaseRoll.Server.Hosting;
using Microsoft.Net.Http.Headers;

namespace CaseRoll.Server.Forms;

/// <summary>
/// A URL-encoded form as the game posts it. Decoded here rather than by the framework so that a
/// field that is not valid UTF-8 is refused instead of being patched with replacement characters.
/// The body is read as it arrives, in pooled pieces that grow with what has come (never by what the
/// client declares), joined into one buffer, and each field decoded in place; a value becomes a text
/// only when an endpoint asks for it. A body over 1 MiB first takes a place among the large bodies
/// read at once (<see cref="LargeBodies"/>). Dispose returns the buffer and the place.
/// </summary>
internal sealed class GameForm : IDisposable
{
    /// <summary>The largest save record, in UTF-8 bytes.</summary>
    public const int MaxRecordBytes = 8 << 20;

    /// <summary>The largest body: a largest record with every byte percent-encoded, and room for the other fields.</summary>
    public const int MaxBodyBytes = 3 * MaxRecordBytes + 16 * 1024;

    private const string FormType = "application/x-www-form-urlencoded";

    private byte[]? _buffer;
    private readonly bool _pooled;
    private readonly List<(string Name, int Start, int Length)> _fields;
    private IDisposable? _place;

    private GameForm(byte[] buffer, bool pooled, List<(string, int, int)> fields, IDisposable? place)
    {
        _buffer = buffer;
        _pooled = pooled;
        _fields = fields;
        _place = place;
    }

    public static async Task<GameForm> ReadAsync(HttpRequest request)
    {
        CheckContentType(request.ContentType);
        var declared = request.ContentLength;
        if (declared > MaxBodyBytes)
        {
            throw new BadInputException("request body too large", StatusCodes.Status413PayloadTooLarge);
        }
        var ct = request.HttpContext.RequestAborted;
        var large = request.HttpContext.RequestServices.GetService<LargeBodies>();
        IDisposable? place = null;
        var pieces = new BodyPieces();
        try
        {
            if (large is not null && declared > LargeBodies.Threshold)
            {
                place = await large.EnterAsync(ct);
            }
            // The declared length only chooses the first piece, which stays small.
            var next = (int)Math.Clamp((declared ?? 0) + 1, 512, BodyPieces.FirstMax);
            while (true)
            {
                var read = await request.Body.ReadAsync(pieces.Space(next), ct);
                if (read == 0)
                {
                    break;
                }
                pieces.Advance(read);
                if (pieces.Length > MaxBodyBytes)
                {
                    throw new BadInputException("request body too large", StatusCodes.Status413PayloadTooLarge);
                }
                if (large is not null && place is null && pieces.Length > LargeBodies.Threshold)
                {
                    place = await large.EnterAsync(ct);
                }
                next = pieces.NextSize;
            }
            var (buffer, pooled) = pieces.Join();
            try
            {
                return new GameForm(buffer, pooled, Parse(buffer.AsSpan(0, pieces.Length)), place);
            }
            catch
            {
                if (pooled)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
                throw;
            }
        }
        catch (BadHttpRequestException e)
        {
            place?.Dispose();
            throw new BadInputException("request body too large or malformed", e.StatusCode);
        }
        catch
        {
            place?.Dispose();
            throw;
        }
        finally
        {
            pieces.Dispose();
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
                ObjectDisposedException.ThrowIf(_buffer is null, this);
                return _buffer.AsSpan(start, length);
            }
        }
        throw new BadInputException($"missing {name}");
    }

    /// <summary>Lets the body go once its fields are read, keeping the place among large bodies until <see cref="Dispose"/>.</summary>
    public void ReleaseBody()
    {
        if (_buffer is { } buffer)
        {
            _buffer = null;
            if (_pooled)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    /// <summary>Returns the buffer and gives up the place among large bodies; the fields are gone after it.</summary>
    public void Dispose()
    {
        ReleaseBody();
        _place?.Dispose();
        _place = null;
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
