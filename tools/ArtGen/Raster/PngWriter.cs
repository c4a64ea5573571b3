/*
 * Serialises an RGBA buffer as a complete PNG in memory, and reads the size back from a PNG
 * header. Encode filters row by row, compresses all rows as one zlib stream and writes the
 * signature, IHDR, IDAT and IEND in the order the format demands. Chunk frames each part, using BE
 * for big-endian numbers and Crc for the checksum.
 */
using System.IO.Compression;

namespace ArtGen.Raster;

/// <summary>Minimal PNG encoder: 8-bit RGBA, per-row adaptive filter, zlib data from ZLibStream.</summary>
public static class PngWriter
{
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Expects at least w * h * 4 bytes with no row padding; a shorter buffer makes Array.Copy
    /// throw.
    /// </summary>
    public static byte[] Encode(int w, int h, byte[] rgba)
    {
        int stride = w * 4;
        var raw = new byte[(stride + 1) * h];
        // Holds the unfiltered row above and starts as zeros, as the format prescribes for the
        // first row. It trades places with cur after each row, so prediction uses source bytes,
        // not filtered ones.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(rgba, y * stride, cur, 0, stride);
            int best = 0; long bestSum = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long sum = 0;
                var o = cand[f];
                for (int i = 0; i < stride; i++)
                {
                    // Left, above and upper-left bytes of the same channel, hence the step of 4;
                    // positions outside the image count as 0.
                    int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                    int p = f switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // The difference wraps modulo 256: 3 - 5 is stored as 254, and the decoder's
                    // addition wraps back.
                    byte v = (byte)(cur[i] - p);
                    o[i] = v;
                    // Takes the residual as a signed magnitude, so 254 counts as 2. The smallest
                    // sum is a cheap guess at which filter compresses best; a tie keeps the lower
                    // filter number.
                    sum += v < 128 ? v : 256 - v;
                }
                if (sum < bestSum) { bestSum = sum; best = f; }
            }
            raw[y * (stride + 1)] = (byte)best;
            Array.Copy(cand[best], 0, raw, y * (stride + 1) + 1, stride);
            (prev, cur) = (cur, prev);
        }

        byte[] z;
        using (var ms = new MemoryStream())
        {
            // The stream must be disposed before ToArray, because disposal writes the last
            // compressed data and the zlib trailer.
            using (var zs = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
            z = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        // Bit depth 8 and colour type 6 (RGBA), then the standard compression, filter method and
        // no interlacing.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties prefer left, then above. Decoders use the same order, so changing it would corrupt
        // the image.
        return pa <= pb && pa <= pc ? a : (pb <= pc ? b : c);
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two share a buffer.
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        Array.Copy(data, 0, td, 4, data.Length);
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, Crc(td));
        s.Write(crc);
    }

    static void BE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Width and height from a PNG header, for checks.</summary>
    public static (int w, int h) ReadSize(byte[] png)
    {
        // Width starts at byte 16, after the 8-byte signature, chunk length and chunk type. The
        // signature isn't checked.
        int R(int o) => (png[o] << 24) | (png[o + 1] << 16) | (png[o + 2] << 8) | png[o + 3];
        return (R(16), R(20));
    }
}
