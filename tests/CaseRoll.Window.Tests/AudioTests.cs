namespace CaseRoll.Window.Tests;

/// <summary>The sound output: a real device where one comes up, the silent recorder where none does, never an error.</summary>
[Collection("display")]
public sealed class AudioTests
{
    private readonly Display display;

    public AudioTests(Display display) => this.display = display;

    [Fact]
    public void Clips_play_through_the_device_when_one_comes_up()
    {
        var conf = Path.Combine(Path.GetTempPath(), $"caseroll-asound-{Guid.NewGuid():N}.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\n");
        try
        {
            using var run = WindowProgram.Bench(display, "audio", new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf });
            Assert.Equal(0, run.WaitForExit());
            // Two sources and two clips: one alias each, the replay on the first source reusing its own.
            Assert.Contains("audio: device, aliases 2, clips 2", run.Output);
        }
        finally
        {
            File.Delete(conf);
        }
    }

    [Fact]
    public void Without_a_device_the_game_goes_on_silently()
    {
        // Every way to a sound device shut: ALSA names a card that does not exist, and the sound servers a
        // desktop runs are pointed at sockets that are not there, so nothing can answer.
        var runtime = Directory.CreateTempSubdirectory("caseroll-nosound-").FullName;
        var conf = Path.Combine(runtime, "asound.conf");
        File.WriteAllText(conf, "pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n");
        var env = new Dictionary<string, string>
        {
            ["ALSA_CONFIG_PATH"] = conf,
            ["XDG_RUNTIME_DIR"] = runtime,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "no-pulse"),
            ["PIPEWIRE_REMOTE"] = Path.Combine(runtime, "no-pipewire"),
            ["JACK_NO_START_SERVER"] = "1",
            ["JACK_DEFAULT_SERVER"] = "caseroll-none",
        };
        try
        {
            using var run = WindowProgram.Bench(display, "audio", env);
            Assert.Equal(0, run.WaitForExit());
            Assert.Contains("audio: silent, recorded 3", run.Output);
        }
        finally
        {
            Directory.Delete(runtime, true);
        }
    }
}
