using System.Buffers.Binary;

namespace CaseRoll.Engine;

/// <summary>A short sound, named by its file name.</summary>
public sealed class Clip
{
    public Clip(string name, string path, double seconds)
    {
        Name = name;
        Path = path;
        Seconds = seconds;
    }

    public string Name { get; }
    public string Path { get; }
    public double Seconds { get; }

    /// <summary>The sound device's copy of the clip (owned by the audio output).</summary>
    public object? Handle { get; set; }

    public override string ToString() => Name;
}

/// <summary>Loads clips of the asset folder once.</summary>
public sealed class ClipLibrary
{
    private readonly string root;
    private readonly Dictionary<string, Clip?> cache = new(StringComparer.Ordinal);

    public ClipLibrary(string assetRoot) => root = assetRoot;

    /// <summary>A clip by path without extension, such as "Sounds/Click"; null when absent.</summary>
    public Clip? Load(string path)
    {
        if (cache.TryGetValue(path, out var c)) return c;
        var file = System.IO.Path.Combine(root, path + ".wav");
        Clip? clip = File.Exists(file) ? new Clip(System.IO.Path.GetFileName(path), file, WavSeconds(file)) : null;
        cache[path] = clip;
        return clip;
    }

    private static double WavSeconds(string file)
    {
        var b = File.ReadAllBytes(file);
        if (b.Length < 44) return 0;
        var byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28));
        return byteRate > 0 ? (b.Length - 44) / (double)byteRate : 0;
    }
}

/// <summary>Where sounds go: the sound device, or the silent recorder.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip on a source from its start, cutting off what that source played.</summary>
    void Play(SoundSource source, Clip clip, float volume);

    void Stop(SoundSource source);
}

/// <summary>One thing heard (or that would have been): which source, which clip, how loud, when.</summary>
public sealed record PlayedSound(string Source, string Clip, float Volume, double At);

/// <summary>An audio output that plays nothing and records what played; used where no sound device exists.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private readonly FrameClock? clock;
    private readonly List<PlayedSound> played = new();
    private readonly Dictionary<SoundSource, (PlayedSound Sound, double Ends)> playing = new();

    public SilentAudio(FrameClock? clock = null) => this.clock = clock;

    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Sounds that were cut off by another clip on the same source.</summary>
    public List<PlayedSound> CutOff { get; } = new();

    public void Play(SoundSource source, Clip clip, float volume)
    {
        var now = clock?.Now ?? 0;
        if (playing.TryGetValue(source, out var p) && p.Ends > now) CutOff.Add(p.Sound);
        var sound = new PlayedSound(source.Node.Name, clip.Name, volume, now);
        played.Add(sound);
        playing[source] = (sound, now + clip.Seconds);
    }

    public void Stop(SoundSource source) => playing.Remove(source);

    public void Clear()
    {
        played.Clear();
        CutOff.Clear();
        playing.Clear();
    }
}

/// <summary>A sound source on a node: holds a clip and a volume and plays it from the start.</summary>
public sealed class SoundSource : Component
{
    public Clip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Plays the clip at this source's volume scaled by the player's volume setting.</summary>
    public void Play()
    {
        if (Clip is null || Scene is null) return;
        var platform = Scene.Platform;
        platform.Audio.Play(this, Clip, Volume * platform.Settings.VolumeScale);
    }

    public void PlayOnce(Clip clip)
    {
        Clip = clip;
        Play();
    }

    public void Stop() => Scene?.Platform.Audio.Stop(this);
}
