using System.Buffers;
using System.Runtime.InteropServices;

namespace CaseRoll.Server.Forms;

/// <summary>
/// A block of the process's own memory outside the collected heap, freed the moment it is disposed: what a large
/// body and its record are held in, so a burst of them leaves nothing behind for the collector to find later.
/// </summary>
internal sealed unsafe class NativeBlock : MemoryManager<byte>
{
    private byte* _pointer;
    private readonly int _length;

    public NativeBlock(int length)
    {
        _pointer = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        _length = length;
    }

    public override Span<byte> GetSpan()
    {
        ObjectDisposedException.ThrowIf(_pointer == null, this);
        return new(_pointer, _length);
    }

    public override MemoryHandle Pin(int elementIndex = 0) => new(_pointer + elementIndex);

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (_pointer != null)
        {
            NativeMemory.Free(_pointer);
            _pointer = null;
        }
    }
}
