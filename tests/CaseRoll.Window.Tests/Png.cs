/*
 * Decodes a PNG file into flat RGBA bytes so that a test can ask for the colour of a single pixel.
 * Load walks the chunks, joins the compressed image data, inflates it, lets Unfilter undo the row
 * filters, and then widens each pixel to four bytes according to its colour type. Unfilter works
 * from the top row down because a row may depend on the one above it, and Paeth is its predictor
 * for filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CaseRoll.Window.Tests;

/// <summary>A decoded picture: 8-bit RGBA pixels, row by row.</summary>
public sealed class Png
{
    private readonly byte[] rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows follow each other with no padding, four bytes a pixel: at width 1280, pixel (2,
            // 1) starts at (1 * 1280 + 2) * 4 = 5128.
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Reads an 8-bit, non-interlaced PNG: grey, grey-alpha, RGB, RGBA or palette.</summary>
    public static Png Load(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 8 || b[1] != 'P' || b[2] != 'N' || b[3] != 'G') throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, depth = 0, type = 0, interlace = 0;
        byte[] palette = Array.Empty<byte>();
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before anything is inflated.
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= b.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at));
            var tag = System.Text.Encoding.ASCII.GetString(b, at + 4, 4);
            var data = b.AsSpan(at + 8, len);
            switch (tag)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    type = data[9];
                    interlace = data[12];
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "IDAT": idat.Write(data); break;
            }
            if (tag == "IEND") break;
            // Twelve is the length, the tag and the checksum, four bytes each: an IHDR of 13 bytes
            // moves the position from 8 to 33.
            at += 12 + len;
        }
        if (depth != 8 || interlace != 0) throw new NotSupportedException($"{path}: depth {depth}, interlace {interlace}");
        // A palette pixel counts as one channel because it is stored as an index; its three colour
        // bytes are looked up later.
        var channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new NotSupportedException($"colour type {type}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row carries one filter byte before its pixels, so an RGB row 1280 wide takes 3841
        // bytes. ReadExactly throws if the stream ends sooner.
        var raw = new byte[height * (width * channels + 1)];
        z.ReadExactly(raw);
        var pixels = Unfilter(raw, width, height, channels);
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var p = pixels.AsSpan(i * channels, channels);
            (byte r, byte g, byte bl, byte a) = type switch
            {
                0 => (p[0], p[0], p[0], (byte)255),
                2 => (p[0], p[1], p[2], (byte)255),
                3 => (palette[p[0] * 3], palette[p[0] * 3 + 1], palette[p[0] * 3 + 2], (byte)255),
                4 => (p[0], p[0], p[0], p[1]),
                _ => (p[0], p[1], p[2], p[3]),
            };
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = bl; rgba[i * 4 + 3] = a;
        }
        return new Png(width, height, rgba);
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var output = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = output.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format treats that missing row as zeros.
            var prev = y > 0 ? output.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                // The neighbours are the same channel one pixel back, hence bpp and not 1. They
                // come from decoded output, so x must run upwards.
                int a = x >= bpp ? row[x - bpp] : 0, up = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                var value = filter switch
                {
                    0 => src[x],
                    1 => src[x] + a,
                    2 => src[x] + up,
                    3 => src[x] + (a + up) / 2,
                    4 => src[x] + Paeth(a, up, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // Filter sums wrap at 256, so the cast is part of the decoding: 200 + 100 gives
                // 44.
                row[x] = (byte)value;
            }
        }
        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        // The neighbour closest to a + b - c wins, ties going to a, then b. With 10, 20 and 15 the
        // estimate is 15, so c is taken.
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
