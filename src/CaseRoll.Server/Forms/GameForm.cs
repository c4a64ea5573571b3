using System.Text;
using System.Text.Unicode;
using CaseRoll.Server.Hosting;
using Microsoft.Net.Http.Headers;

namespace CaseRoll.Server.Forms;

/// <summary>
/// A URL-encoded form as the game posts it. Decoded here rather than by the framework so that a
/// field that is not valid UTF-8 is refused instead of being patched with replacement characters.
/// The body is read as it arrives, in pooled pieces that grow with what has come (never by what the
/// client declares); each field is then decoded out of the pieces into an array of exactly its size,
/// so the save record is held once, as the bytes the store keeps, and the pieces go back to the pool
/// at once. A body over 1 MiB first takes a place among the large bodies read at once
/// (<see cref="LargeBodies"/>), given up when the form is disposed.
/// </summary>
internal sealed class GameForm : IDisposable
{
    /// <summary>The largest save record, in UTF-8 bytes.</summary>
    public const int MaxRecordBytes = 8 << 20;

    /// <summary>The largest body: a largest record with every byte percent-encoded, and room for the other fields.</summary>
    public const int MaxBodyBytes = 3 * MaxRecordBytes + 16 * 1024;

    private const string FormType = "application/x-www-form-urlencoded";

    /// <summary>A value this long or longer is decoded outside the collected heap.</summary>
    private const int NativeFrom = 64 * 1024;

    /// <summary>The longest field name taken (the game's are a few letters): a megabyte name would become a text twice its size.</summary>
    public const int MaxNameBytes = 64;

    private readonly List<(string Name, ReadOnlyMemory<byte> Value)> _fields;
    private readonly List<NativeBlock> _blocks;
    private LargeBodies.Place? _place;

    private GameForm(List<(string, ReadOnlyMemory<byte>)> fields, List<NativeBlock> blocks, LargeBodies.Place? place)
    {
        _fields = fields;
        _blocks = blocks;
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
        LargeBodies.Place? place = null;
        using var pieces = new BodyPieces();
        try
        {
            if (large is not null && declared > LargeBodies.Threshold)
            {
                place = await large.EnterAsync(ct);
            }
            // The declared length only chooses the first piece, which stays small.
            var size = (int)Math.Clamp((declared ?? 0) + 1, 512, BodyPieces.FirstMax);
            while (true)
            {
                var read = await request.Body.ReadAsync(pieces.Space(size), ct);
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
                size = pieces.NextSize;
            }
            var blocks = new List<NativeBlock>();
            try
            {
                var fields = Parse(pieces, blocks);
                return new GameForm(fields, blocks, place);
            }
            catch
            {
                blocks.ForEach(block => ((IDisposable)block).Dispose());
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
    }

    /// <summary>The field's decoded text; refused when the form lacks it.</summary>
    public string Required(string name) => Encoding.UTF8.GetString(RequiredBytes(name));

    /// <summary>The field's decoded UTF-8 bytes; refused when the form lacks it.</summary>
    public ReadOnlySpan<byte> RequiredBytes(string name) => RequiredMemory(name).Span;

    /// <summary>The field's decoded UTF-8 bytes, valid until the form is disposed: kept without a copy.</summary>
    public ReadOnlyMemory<byte> RequiredMemory(string name)
    {
        foreach (var (field, value) in _fields)
        {
            if (field == name)
            {
                return value;
            }
        }
        throw new BadInputException($"missing {name}");
    }

    /// <summary>Whether the form has the field (for fields with a default).</summary>
    public bool Has(string name)
    {
        foreach (var (field, _) in _fields)
        {
            if (field == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Frees what large values were decoded into and gives up the place among large bodies: the request is done.</summary>
    public void Dispose()
    {
        _blocks.ForEach(block => ((IDisposable)block).Dispose());
        _blocks.Clear();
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

    /// <summary>
    /// Finds every field's name and value in one pass over the pieces, counting their escapes so each decodes
    /// into an array of exactly its size; names are texts, repeated names refused.
    /// </summary>
    private static List<(string, ReadOnlyMemory<byte>)> Parse(BodyPieces pieces, List<NativeBlock> blocks)
    {
        var fields = new List<(string, ReadOnlyMemory<byte>)>(4);
        var (start, equals, nameEscapes, valueEscapes) = (0, -1, 0, 0);
        void End(int end)
        {
            if (end > start)
            {
                var nameEnd = equals < 0 ? end : equals;
                if (nameEnd - start > 3 * MaxNameBytes || nameEnd - start - 2 * nameEscapes > MaxNameBytes)
                {
                    throw new BadInputException("form field name too long");
                }
                var name = Encoding.UTF8.GetString(Decode(pieces, start, nameEnd, nameEscapes, blocks).Span);
                var value = equals < 0 ? ReadOnlyMemory<byte>.Empty : Decode(pieces, equals + 1, end, valueEscapes, blocks);
                if (fields.Exists(f => f.Item1 == name))
                {
                    throw new BadInputException($"duplicate {name}");
                }
                fields.Add((name, value));
            }
            (start, equals, nameEscapes, valueEscapes) = (end + 1, -1, 0, 0);
        }
        foreach (var (piece, offset) in pieces.Slices(0, pieces.Length))
        {
            var span = piece.Span;
            for (var i = span.IndexOfAny((byte)'&', (byte)'=', (byte)'%'); i >= 0; i = span.IndexOfAny((byte)'&', (byte)'=', (byte)'%'))
            {
                var at = offset + (piece.Length - span.Length) + i;
                switch (span[i])
                {
                    case (byte)'%' when equals < 0:
                        nameEscapes++;
                        break;
                    case (byte)'%':
                        valueEscapes++;
                        break;
                    case (byte)'=' when equals < 0:
                        equals = at;
                        break;
                    case (byte)'&':
                        End(at);
                        break;
                }
                span = span[(i + 1)..];
            }
        }
        End(pieces.Length);
        return fields;
    }

    /// <summary>
    /// Percent- and plus-decodes bytes [start, end) of the body into memory of its own (a large value outside the
    /// collected heap, added to <paramref name="blocks"/>); refused when not valid UTF-8.
    /// </summary>
    private static Memory<byte> Decode(BodyPieces pieces, int start, int end, int escapes, List<NativeBlock> blocks)
    {
        var decoded = end - start - 2 * escapes;
        if (decoded < 0)
        {
            throw new BadInputException("bad percent escape in form");
        }
        Memory<byte> memory;
        if (decoded >= NativeFrom)
        {
            var block = new NativeBlock(decoded);
            blocks.Add(block);
            memory = block.Memory;
        }
        else
        {
            memory = decoded == 0 ? Memory<byte>.Empty : new byte[decoded];
        }
        var into = memory.Span;
        var (written, digits, high) = (0, 0, 0);
        foreach (var (piece, offset) in pieces.Slices(start, end))
        {
            // The pieces before this one are decoded: a large record is not held twice while it is taken out.
            pieces.ReleaseBefore(offset);
            var span = piece.Span;
            while (!span.IsEmpty)
            {
                if (digits > 0)
                {
                    // An escape's two hex digits, which may lie across two pieces.
                    var digit = HexDigit(span[0]);
                    span = span[1..];
                    if (digit < 0)
                    {
                        throw new BadInputException("bad percent escape in form");
                    }
                    if (digits == 1)
                    {
                        (high, digits) = (digit, 2);
                    }
                    else
                    {
                        into[written++] = (byte)(high << 4 | digit);
                        digits = 0;
                    }
                    continue;
                }
                var next = span.IndexOfAny((byte)'%', (byte)'+');
                var run = next < 0 ? span.Length : next;
                if (run + (next < 0 ? 0 : 1) > into.Length - written)
                {
                    // Only an escape cut short makes a field longer than its count of escapes says.
                    throw new BadInputException("bad percent escape in form");
                }
                span[..run].CopyTo(into[written..]);
                written += run;
                if (next < 0)
                {
                    break;
                }
                if (span[next] == '+')
                {
                    into[written++] = (byte)' ';
                }
                else
                {
                    digits = 1;
                }
                span = span[(next + 1)..];
            }
        }
        if (digits > 0)
        {
            throw new BadInputException("bad percent escape in form");
        }
        if (!Utf8.IsValid(into))
        {
            throw new BadInputException("form is not valid UTF-8");
        }
        return memory;
    }

    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
