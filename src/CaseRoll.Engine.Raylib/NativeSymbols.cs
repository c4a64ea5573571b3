using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Finds functions the window library keeps to itself, by name, in its own file's symbol table (ELF on Linux,
/// Mach-O on macOS). An address is trusted only when the same reading puts an exported function exactly where
/// the system loaded it.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>The addresses of <paramref name="names"/> in the loaded library that exports <paramref name="exported"/>; null where they cannot be trusted.</summary>
    public static IReadOnlyList<IntPtr>? Find(IntPtr library, string exported, params string[] names)
    {
        if (!NativeLibrary.TryGetExport(library, exported, out var known)) return null;
        if (Where(known) is not { } info) return null;
        var bytes = File.ReadAllBytes(info.File);
        var table = OperatingSystem.IsMacOS() ? MachO(bytes) : OperatingSystem.IsLinux() ? Elf(bytes) : null;
        if (table is null || !table.TryGetValue(exported, out var knownValue)) return null;
        // The table's addresses are from the file's start (Mach-O's less its text segment's): the load base must come out.
        var slide = (long)known - (long)knownValue;
        if (slide != (long)info.Base) return null;
        var found = new List<IntPtr>();
        foreach (var name in names)
        {
            if (!table.TryGetValue(name, out var value) || value == 0) return null;
            found.Add((IntPtr)(slide + (long)value));
        }
        return found;
    }

    /// <summary>Symbol name → value, from an ELF64 little-endian file's .symtab.</summary>
    internal static Dictionary<string, ulong>? Elf(byte[] b)
    {
        if (b.Length < 64 || b[0] != 0x7F || b[1] != 'E' || b[2] != 'L' || b[3] != 'F' || b[4] != 2 || b[5] != 1) return null;
        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(0x28));
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3A));
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3C));
        for (var i = 0; i < shnum; i++)
        {
            var sh = b.AsSpan((int)(shoff + i * shentsize));
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var strings = (int)BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan((int)(shoff + link * shentsize) + 0x18));
            var table = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (var at = offset; at + 24 <= offset + size; at += 24)
            {
                var name = Name(b, strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at + 8));
                if (name.Length > 0 && value != 0) table.TryAdd(name, value);
            }
            return table;
        }
        return null;
    }

    /// <summary>Symbol name (without the leading underscore) → address less the text segment's, from a 64-bit Mach-O file.</summary>
    internal static Dictionary<string, ulong>? MachO(byte[] b)
    {
        if (b.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(b) != 0xFEEDFACF) return null;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        var at = 32;
        ulong text = 0;
        (int Offset, int Count, int Strings)? symtab = null;
        for (var i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            if (cmd == 0x19 && Name(b, at + 8) == "__TEXT") text = BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at + 24));
            if (cmd == 0x2)
                symtab = ((int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 12)),
                    (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 16)));
            at += size;
        }
        if (symtab is not { } s) return null;
        var table = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var k = 0; k < s.Count; k++)
        {
            var entry = s.Offset + k * 16;
            var type = b[entry + 4];
            if ((type & 0xE0) != 0 || (type & 0x0E) != 0x0E) continue; // debugging entries; only symbols defined in a section
            var name = Name(b, s.Strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(entry)));
            var value = BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(entry + 8));
            if (name.StartsWith('_') && value >= text) table.TryAdd(name[1..], value - text);
        }
        return table;
    }

    private static string Name(byte[] b, int at)
    {
        var end = Array.IndexOf(b, (byte)0, at);
        return Encoding.ASCII.GetString(b, at, (end < 0 ? b.Length : end) - at);
    }

    private static (string File, IntPtr Base)? Where(IntPtr address)
    {
        try
        {
            if (dladdr(address, out var info) == 0 || info.FileName == IntPtr.Zero) return null;
            return (Marshal.PtrToStringUTF8(info.FileName)!, info.Base);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
