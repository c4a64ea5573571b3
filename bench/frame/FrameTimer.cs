/*
 * Measures what a scene costs per frame: Run builds it inside a GameLoop, steps that loop untimed
 * to warm up, then times each further step and returns the figures as a FrameTiming.
 */
using System.Diagnostics;
using CaseRoll.Engine;

namespace CaseRoll.FrameBench;

internal sealed record FrameTiming(int Frames, double MeanMs, double P99Ms, double MaxMs, int Items);

/// <summary>Runs a scene through the real loop (input, frame, paint, present) and times each frame.</summary>
internal static class FrameTimer
{
    private const int WarmUp = 120;

    public static FrameTiming Run(IWindow window, Platform platform, Func<Platform, IReadOnlyList<Picture>, Scene> build, int frames,
        bool unlimited = false, IReadOnlyList<Picture>? pictures = null)
    {
        pictures ??= Enumerable.Range(0, 12).Select(i => new Picture($"item_{i}", 256, 256)).ToList();
        var host = new GameLoop(window, platform, p => build(p, pictures));
        host.Start();
        if (unlimited) window.SetTargetFrameRate(0);
        var painter = new Painter();
        for (var i = 0; i < WarmUp; i++) host.Step(1 / 60f);
        var times = new double[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step(1 / 60f);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        // Painted once more after the timed frames, so counting the draw items adds nothing to the
        // times.
        var items = painter.Paint(host.Scene!).Count;
        Array.Sort(times);
        // Needs the sorted times: the 99th percentile of 3,000 frames is index 2,969, and the
        // slowest frame comes last.
        return new FrameTiming(frames, times.Average(), times[(int)Math.Min(frames - 1, Math.Ceiling(frames * 0.99) - 1)], times[^1], items);
    }
}
