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
        var conf = Path.Combine(Path.GetTempPath(), $"caseroll-asound-{Guid.NewGuid():N}.conf");
        File.WriteAllText(conf, "pcm.!default { type hw card 97 }\n");
        try
        {
            using var run = WindowProgram.Bench(display, "audio", new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf });
            Assert.Equal(0, run.WaitForExit());
            // On a desktop another sound system may still answer; where none does, the three plays are recorded.
            Assert.True(run.Output.Contains("audio: silent, recorded 3") || run.Output.Contains("audio: device, aliases 2, clips 2"),
                string.Join('\n', run.Output));
        }
        finally
        {
            File.Delete(conf);
        }
    }
}
