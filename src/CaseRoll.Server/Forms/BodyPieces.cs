using System.Buffers;

namespace CaseRoll.Server.Forms;

/// <summary>
/// A body as it arrives: pieces each twice the last up to 1 MiB, so what is held follows what has come
/// rather than what the client declared. Small pieces come from the shared pool; the 1 MiB pieces of a large
/// body are the process's own memory outside the collected heap, freed the moment they are handed back, so a
/// burst of large bodies leaves nothing behind for the collector. Disposing hands every piece back.
/// </summary>
internal sealed class BodyPieces : IDisposable
{
    public const int FirstMax = 16 * 1024;
    private const int PieceMax = 1 << 20;

    private readonly List<Piece> _pieces = [];
    private int _released;
    private int _used;

    /// <summary>Bytes held so far.</summary>
    public int Length { get; private set; }

    /// <summary>The size the next piece should have.</summary>
    public int NextSize => _pieces.Count == 0 ? FirstMax : Math.Min(_pieces[^1].Memory.Length * 2, PieceMax);

    /// <summary>Free room in the last piece, adding a piece of about <paramref name="size"/> bytes when it is full.</summary>
    public Memory<byte> Space(int size)
    {
        if (_pieces.Count == 0 || _used == _pieces[^1].Memory.Length)
        {
            _pieces.Add(Piece.Of(size));
            _used = 0;
        }
        return _pieces[^1].Memory[_used..];
    }

    public void Advance(int count)
    {
        _used += count;
        _pieces[^1].Filled = _used;
        Length += count;
    }

    /// <summary>Hands back every piece wholly before <paramref name="offset"/>: read and no longer needed.</summary>
    public void ReleaseBefore(int offset)
    {
        var end = 0;
        for (var i = 0; i < _pieces.Count; i++)
        {
            end += _pieces[i].Filled;
            if (end > offset)
            {
                return;
            }
            if (i >= _released)
            {
                _pieces[i].Release();
                _released = i + 1;
            }
        }
    }

    /// <summary>The parts of the pieces holding bytes [start, end) of the body, each with the body offset it starts at.</summary>
    public IEnumerable<(ReadOnlyMemory<byte> Part, int Offset)> Slices(int start, int end)
    {
        var offset = 0;
        for (var i = 0; i < _pieces.Count && offset < end; i++)
        {
            var filled = _pieces[i].Filled;
            var from = Math.Max(start - offset, 0);
            var to = Math.Min(end - offset, filled);
            if (to > from && i >= _released)
            {
                yield return (_pieces[i].Memory[from..to], offset + from);
            }
            offset += filled;
        }
    }

    public void Dispose()
    {
        for (var i = _released; i < _pieces.Count; i++)
        {
            _pieces[i].Release();
        }
        _pieces.Clear();
    }

    /// <summary>One piece: a pooled array, or for the largest size a block of the process's own memory.</summary>
    private abstract class Piece
    {
        public abstract Memory<byte> Memory { get; }

        public int Filled { get; set; }

        public abstract void Release();

        public static Piece Of(int size) => size >= PieceMax ? new Block(size) : new Pooled(ArrayPool<byte>.Shared.Rent(size));
    }

    private sealed class Pooled(byte[] array) : Piece
    {
        public override Memory<byte> Memory => array;

        public override void Release() => ArrayPool<byte>.Shared.Return(array);
    }

    private sealed class Block(int size) : Piece
    {
        private readonly NativeBlock _block = new(size);

        public override Memory<byte> Memory => _block.Memory;

        public override void Release() => ((IDisposable)_block).Dispose();
    }
}
