using CaseRoll.Engine;
using CaseRoll.Engine.Raylib;

namespace CaseRoll.FrameBench;

/// <summary>Opens the sound output, plays two clips on two sources, and reports what is sounding.</summary>
internal static class AudioCheck
{
    public static int Run(Platform platform)
    {
        var output = RaylibAudio.Open(platform.Clock, platform.Log);
        var click = platform.Clips.Load("Sounds/Click") ?? throw new FileNotFoundException("assets/Sounds/Click.wav");
        var drop = platform.Clips.Load("Sounds/drop") ?? throw new FileNotFoundException("assets/Sounds/drop.wav");
        var a = new Node("Buttons").Add(new SoundSource());
        var b = new Node("Case").Add(new SoundSource());
        output.Play(a, click, 0.5f);
        output.Play(b, drop, 1f);
        // The same source again: only it starts over.
        output.Play(a, click, 0.8f);
        if (output is RaylibAudio device)
        {
            Console.WriteLine($"audio: device, aliases {device.AliasCount}, clips {device.ClipCount}");
            device.Dispose();
        }
        else
        {
            Console.WriteLine($"audio: silent, recorded {((SilentAudio)output).Played.Count}");
        }
        return 0;
    }
}
