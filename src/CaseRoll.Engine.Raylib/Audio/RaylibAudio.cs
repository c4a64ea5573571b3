using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Plays clips on the sound device. Each clip is loaded once (kept in <see cref="Clip.Handle"/>); each
/// (source, clip) pair plays through its own alias of it, so a source that plays again cuts off only itself.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<(SoundSource, Clip), Sound> aliases = new();
    private readonly Dictionary<SoundSource, Sound> current = new();
    private readonly List<Clip> clips = new();
    private readonly Log? log;
    private int plays;

    private RaylibAudio(Log? log) => this.log = log;

    /// <summary>
    /// The sound device's output where one comes up; otherwise a <see cref="SilentAudio"/> (machines without a
    /// sound card, such as CI), with one line in the log and no error.
    /// </summary>
    public static IAudioOutput Open(FrameClock? clock = null, Log? log = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudio(log);
        log?.Write("no sound device: sounds are not played");
        return new SilentAudio(clock);
    }

    /// <summary>Clips loaded so far.</summary>
    public int ClipCount => clips.Count;

    /// <summary>Sound aliases made so far (one per source and clip).</summary>
    public int AliasCount => aliases.Count;

    public void Play(SoundSource source, Clip clip, float volume)
    {
        if (!TryLoad(clip, out var sound)) return;
        if (!aliases.TryGetValue((source, clip), out var alias))
        {
            alias = RL.LoadSoundAlias(sound);
            aliases[(source, clip)] = alias;
        }
        if (current.TryGetValue(source, out var playing) && !Same(playing, alias)) RL.StopSound(playing);
        current[source] = alias;
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0, 1));
        RL.PlaySound(alias);
        if (++plays % 256 == 0) ForgetDestroyedSources();
    }

    public void Stop(SoundSource source)
    {
        if (current.Remove(source, out var playing)) RL.StopSound(playing);
    }

    /// <summary>Whether the source's last clip is still sounding.</summary>
    public bool IsPlaying(SoundSource source) => current.TryGetValue(source, out var s) && RL.IsSoundPlaying(s);

    private bool TryLoad(Clip clip, out Sound sound)
    {
        if (clip.Handle is Sound loaded) { sound = loaded; return sound.FrameCount > 0; }
        sound = File.Exists(clip.Path) ? RL.LoadSound(clip.Path) : default;
        if (sound.FrameCount == 0) log?.Error($"sound '{clip.Name}' could not be loaded from {clip.Path}");
        clip.Handle = sound;
        clips.Add(clip);
        return sound.FrameCount > 0;
    }

    private static unsafe bool Same(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private void ForgetDestroyedSources()
    {
        foreach (var key in aliases.Keys.Where(k => k.Item1.Node.IsDestroyed).ToList())
        {
            RL.StopSound(aliases[key]);
            RL.UnloadSoundAlias(aliases[key]);
            aliases.Remove(key);
            current.Remove(key.Item1);
        }
    }

    public void Dispose()
    {
        foreach (var alias in aliases.Values) RL.UnloadSoundAlias(alias);
        aliases.Clear();
        current.Clear();
        foreach (var clip in clips)
        {
            if (clip.Handle is Sound { FrameCount: > 0 } s) RL.UnloadSound(s);
            clip.Handle = null;
        }
        clips.Clear();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}
