using System.Collections.Concurrent;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Textures of the pictures drawn so far, kept in <see cref="Picture.Handle"/>, smoothed, and all unloaded
/// together. A picture drawn for the first time is decoded, with its smaller copies for drawing it small,
/// on a worker thread; the window's thread only makes the textures, a bounded number a frame
/// (<see cref="UploadDecoded"/>). Until then the picture is not drawn, so it shows a frame or two late,
/// never as other art.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Textures made in one frame at most, so a tab full of new pictures never stalls a frame.</summary>
    public const int UploadsPerFrame = 16;

    private sealed class Entry
    {
        public required Picture Picture;
        public Texture2D Texture;
        public Raylib_cs.Image Decoded;
        public bool Ready;
        public bool Failed;
    }

    /// <summary>Workers decoding at once: enough for a tab of pictures, few enough to leave the drawing its cores.</summary>
    public const int Decoders = 3;

    private readonly List<Picture> loaded = new();
    private readonly ConcurrentQueue<Entry> toDecode = new();
    private readonly ConcurrentQueue<Entry> decoded = new();
    private int workers;
    private readonly Action<string>? log;
    private int decoding;

    public TextureCache(Action<string>? log = null) => this.log = log;

    public int Count => loaded.Count;

    /// <summary>The bytes of the textures made so far, their mipmaps included.</summary>
    public long Bytes { get; private set; }

    /// <summary>Pictures asked for whose textures are not made yet.</summary>
    public int Pending => Volatile.Read(ref decoding) + decoded.Count;

    /// <summary>The picture's texture; false while it is still being decoded, or when it cannot be loaded.</summary>
    public bool TryGet(Picture picture, out Texture2D texture)
    {
        if (picture.Handle is not Entry entry)
        {
            entry = new Entry { Picture = picture };
            picture.Handle = entry;
            loaded.Add(picture);
            Interlocked.Increment(ref decoding);
            toDecode.Enqueue(entry);
            if (Interlocked.Increment(ref workers) <= Decoders) ThreadPool.UnsafeQueueUserWorkItem(static c => c.DecodeQueued(), this, preferLocal: false);
            else Interlocked.Decrement(ref workers);
        }
        texture = entry.Texture;
        return entry.Ready;
    }

    private void DecodeQueued()
    {
        while (true)
        {
            while (toDecode.TryDequeue(out var entry))
            {
                try
                {
                    entry.Decoded = DecodeWithMipmaps(entry.Picture);
                }
                finally
                {
                    decoded.Enqueue(entry);
                    Interlocked.Decrement(ref decoding);
                }
            }
            Interlocked.Decrement(ref workers);
            // A picture queued while this worker was leaving gets a worker again.
            if (toDecode.IsEmpty) return;
            if (Interlocked.Increment(ref workers) > Decoders)
            {
                Interlocked.Decrement(ref workers);
                return;
            }
        }
    }

    /// <summary>The picture's pixels and their halvings down to one pixel (mipmaps keep item art smooth in small cells).</summary>
    private static Raylib_cs.Image DecodeWithMipmaps(Picture picture)
    {
        Raylib_cs.Image image;
        if (picture.Bytes is { } bytes) image = RL.LoadImageFromMemory(FileType(bytes), bytes);
        else if (picture.Path is { } path && File.Exists(path)) image = RL.LoadImage(path);
        else return default;
        if (image.Width <= 0 || image.Height <= 0) return image;
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Makes textures of decoded pictures, at most <paramref name="limit"/>; returns how many were handled.</summary>
    public int UploadDecoded(int limit = UploadsPerFrame)
    {
        var done = 0;
        while (done < limit && decoded.TryDequeue(out var entry))
        {
            done++;
            var image = entry.Decoded;
            entry.Decoded = default;
            if (entry.Picture.Handle != entry) { Unload(image); continue; }
            if (image.Width <= 0 || image.Height <= 0)
            {
                Unload(image);
                entry.Failed = true;
                log?.Invoke($"ERROR picture '{entry.Picture.Name}' could not be loaded ({entry.Picture.Path ?? "bytes"})");
                continue;
            }
            var texture = RL.LoadTextureFromImage(image);
            Bytes += MipmappedBytes(image);
            RL.UnloadImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            entry.Texture = texture;
            entry.Ready = true;
        }
        if (done > 0 && Pending == 0) NativeMemory.GiveBack();
        return done;
    }

    /// <summary>Waits for every picture asked for so far and makes all their textures (the first frame).</summary>
    public void UploadAll()
    {
        while (Pending > 0)
        {
            if (UploadDecoded(int.MaxValue) == 0) Thread.Yield();
        }
    }

    private static long MipmappedBytes(Raylib_cs.Image image)
    {
        long bytes = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < Math.Max(1, image.Mipmaps); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += RL.GetPixelDataSize(w, h, image.Format);
        return bytes;
    }

    private static void Unload(Raylib_cs.Image image)
    {
        if (image.Width > 0) RL.UnloadImage(image);
    }

    private static string FileType(byte[] b) => b.Length > 2 && b[0] == 0xFF && b[1] == 0xD8 ? ".jpg" : ".png";

    public void Dispose()
    {
        // Decodes still running finish into the queue; what they made is freed with it.
        foreach (var p in loaded)
        {
            if (p.Handle is Entry { Ready: true } e) RL.UnloadTexture(e.Texture);
            p.Handle = null;
        }
        loaded.Clear();
        while (decoded.TryDequeue(out var entry)) Unload(entry.Decoded);
    }
}
