using System.Buffers;

namespace CaseRoll.Server.Forms;

/// <summary>
/// A body as it arrives: pooled pieces, each twice the last up to 1 MiB, so what is held follows what has
/// come. Joined once the body is whole: a small body into a pooled buffer, a large one into an array of
/// exactly its size (a pooled one would round it up to the next power of two and stay with the pool).
/// </summary>
internal sealed class BodyPieces : IDisposable
{
    public const int FirstMax = 16 * 1024;
    private const int PieceMax = 1 << 20;

    private readonly List<byte[]> _pieces = [];
    private int _used;

    /// <summary>Bytes held so far.</summary>
    public int Length { get; private set; }

    /// <summary>The size the next piece should have.</summary>
    public int NextSize => _pieces.Count == 0 ? FirstMax : Math.Min(_pieces[^1].Length * 2, PieceMax);

    /// <summary>Free room in the last piece, adding a piece of about <paramref name="size"/> bytes when it is full.</summary>
    public Memory<byte> Space(int size)
    {
        if (_pieces.Count == 0 || _used == _pieces[^1].Length)
        {
            _pieces.Add(ArrayPool<byte>.Shared.Rent(size));
            _used = 0;
        }
        return _pieces[^1].AsMemory(_used);
    }

    public void Advance(int count)
    {
        _used += count;
        Length += count;
    }

    /// <summary>The whole body in one buffer (longer than <see cref="Length"/> when pooled), and whether it is the pool's.</summary>
    public (byte[] Buffer, bool Pooled) Join()
    {
        var pooled = Length <= PieceMax;
        if (_pieces.Count == 1)
        {
            // Most bodies fit in their first piece, which then is the buffer.
            var only = _pieces[0];
            _pieces.Clear();
            return (only, true);
        }
        if (_pieces.Count == 0)
        {
            return ([], false);
        }
        var joined = pooled ? ArrayPool<byte>.Shared.Rent(Math.Max(Length, 1)) : GC.AllocateUninitializedArray<byte>(Length);
        var at = 0;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var count = i == _pieces.Count - 1 ? _used : _pieces[i].Length;
            _pieces[i].AsSpan(0, count).CopyTo(joined.AsSpan(at));
            at += count;
            // Handed back as it is copied, so a large body is held about once, not twice.
            ArrayPool<byte>.Shared.Return(_pieces[i]);
            _pieces[i] = [];
        }
        _pieces.Clear();
        return (joined, pooled);
    }

    public void Dispose()
    {
        foreach (var piece in _pieces)
        {
            if (piece.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(piece);
            }
        }
        _pieces.Clear();
    }
}
