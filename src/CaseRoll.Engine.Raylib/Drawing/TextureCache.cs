using Raylib_cs;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Textures of the pictures drawn so far: loaded on first draw from the picture's file or bytes, kept in
/// <see cref="Picture.Handle"/>, smoothed, and all unloaded together.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public bool Failed;
    }

    private readonly List<Picture> loaded = new();
    private readonly Action<string>? log;

    public TextureCache(Action<string>? log = null) => this.log = log;

    public int Count => loaded.Count;

    /// <summary>The picture's texture, loading it if needed; false when it cannot be loaded.</summary>
    public bool TryGet(Picture picture, out Texture2D texture)
    {
        if (picture.Handle is not Entry entry)
        {
            entry = Load(picture);
            picture.Handle = entry;
            loaded.Add(picture);
        }
        texture = entry.Texture;
        return !entry.Failed;
    }

    private Entry Load(Picture picture)
    {
        Raylib_cs.Image image;
        if (picture.Bytes is { } bytes) image = Raylib_cs.Raylib.LoadImageFromMemory(FileType(bytes), bytes);
        else if (picture.Path is { } path && File.Exists(path)) image = Raylib_cs.Raylib.LoadImage(path);
        else image = default;
        if (image.Width <= 0 || image.Height <= 0)
        {
            log?.Invoke($"ERROR picture '{picture.Name}' could not be loaded ({picture.Path ?? "bytes"})");
            return new Entry { Failed = true };
        }
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        // Mipmaps keep item art smooth when it is drawn far below its size (inventory cells).
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Entry { Texture = texture };
    }

    private static string FileType(byte[] b) => b.Length > 2 && b[0] == 0xFF && b[1] == 0xD8 ? ".jpg" : ".png";

    public void Dispose()
    {
        foreach (var p in loaded)
        {
            if (p.Handle is Entry { Failed: false } e) Raylib_cs.Raylib.UnloadTexture(e.Texture);
            p.Handle = null;
        }
        loaded.Clear();
    }
}
