using System.Buffers.Binary;

namespace CaseRoll.Engine;

/// <summary>
/// A picture: named by its file name (without extension), with its pixel size. The pixels are decoded
/// only by the window that draws it; <see cref="Handle"/> is where it keeps its texture.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, string? path = null, byte[]? bytes = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Path = path;
        Bytes = bytes;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The file it comes from, or null for a picture made from downloaded bytes.</summary>
    public string? Path { get; }

    /// <summary>The encoded image, for a picture made from bytes.</summary>
    public byte[]? Bytes { get; }

    /// <summary>The drawing side's texture for this picture (owned and freed by the window).</summary>
    public object? Handle { get; set; }

    public Vec2 PixelSize => new(Width, Height);

    /// <summary>The widest and tallest picture taken from the network: a bigger one would cost the window gigabytes.</summary>
    public const int MaxDownloadedSide = 4096;

    /// <summary>The most pixels a downloaded picture may declare (32 MB once decoded).</summary>
    public const long MaxDownloadedPixels = 8L * 1024 * 1024;

    /// <summary>A picture from encoded image bytes (PNG or JPEG) that arrived over the network.</summary>
    /// <exception cref="FormatException">Not a PNG or JPEG, or a size past the limits.</exception>
    public static Picture FromBytes(string name, byte[] bytes) =>
        TryFromBytes(name, bytes, out var picture, out var reason) ? picture : throw new FormatException(reason);

    /// <summary>
    /// A picture from downloaded bytes, its declared size checked before anything decodes it; false with the
    /// reason for an unknown format or a size past <see cref="MaxDownloadedSide"/> and <see cref="MaxDownloadedPixels"/>.
    /// </summary>
    public static bool TryFromBytes(string name, byte[] bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Picture? picture, out string reason)
    {
        picture = null;
        var (w, h) = ImageHeader.Size(bytes);
        if (w <= 0 || h <= 0)
        {
            reason = $"picture {name}: not a PNG or JPEG with a size";
            return false;
        }
        if (w > MaxDownloadedSide || h > MaxDownloadedSide || (long)w * h > MaxDownloadedPixels)
        {
            reason = $"picture {name}: declared {w}x{h}, more than the {MaxDownloadedSide}x{MaxDownloadedSide} (and {MaxDownloadedPixels} pixels) taken";
            return false;
        }
        reason = "";
        picture = new Picture(name, w, h, null, bytes);
        return true;
    }

    public override string ToString() => Name;
}

/// <summary>Loads pictures from the asset folder once and serves them from a cache.</summary>
public sealed class PictureLibrary
{
    private static readonly string[] Extensions = { ".png", ".jpg", ".jpeg" };
    private readonly string root;
    private readonly Dictionary<string, IReadOnlyList<Picture>> folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture?> singles = new(StringComparer.Ordinal);

    public PictureLibrary(string assetRoot) => root = assetRoot;

    public string Root => root;

    /// <summary>Every picture of a folder such as "Sprites/", ordered by name.</summary>
    public IReadOnlyList<Picture> Folder(string folder)
    {
        var key = folder.Trim('/');
        if (folders.TryGetValue(key, out var cached)) return cached;
        var dir = System.IO.Path.Combine(root, key);
        var list = Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir)
                .Where(f => Extensions.Contains(System.IO.Path.GetExtension(f).ToLowerInvariant()))
                .OrderBy(f => System.IO.Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal)
                .Select(f => Single(key + "/" + System.IO.Path.GetFileNameWithoutExtension(f)))
                .OfType<Picture>()
                .ToList()
            : new List<Picture>();
        folders[key] = list;
        return list;
    }

    /// <summary>One picture by its path without extension, such as "Sprites/simple"; null when absent.</summary>
    public Picture? Single(string path)
    {
        if (singles.TryGetValue(path, out var cached)) return cached;
        Picture? found = null;
        foreach (var ext in Extensions)
        {
            var file = System.IO.Path.Combine(root, path + ext);
            if (!File.Exists(file)) continue;
            var (w, h) = SizeOf(file);
            found = new Picture(System.IO.Path.GetFileName(path), w, h, file);
            break;
        }
        singles[path] = found;
        return found;
    }

    /// <summary>A PNG's size is in its first 24 bytes; a JPEG's comes after its other headers, within the first 64 KB.</summary>
    private static (int Width, int Height) SizeOf(string file)
    {
        using var s = File.OpenRead(file);
        Span<byte> png = stackalloc byte[24];
        var read = s.ReadAtLeast(png, png.Length, throwOnEndOfStream: false);
        if (ImageHeader.Size(png[..read]) is { Width: > 0 } size) return size;
        var head = new byte[Math.Min(64 * 1024, s.Length)];
        png[..read].CopyTo(head);
        s.ReadExactly(head.AsSpan(read));
        return ImageHeader.Size(head);
    }
}

/// <summary>Reads the pixel size from a PNG or JPEG header.</summary>
public static class ImageHeader
{
    public static (int Width, int Height) Size(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
            return (BinaryPrimitives.ReadInt32BigEndian(b[16..]), BinaryPrimitives.ReadInt32BigEndian(b[20..]));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            var i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                var marker = b[i + 1];
                var len = (b[i + 2] << 8) | b[i + 3];
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                    return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
                i += 2 + len;
            }
        }
        return (0, 0);
    }
}
