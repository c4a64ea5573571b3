using System.Globalization;
using CaseRoll.Engine;
using CaseRoll.Engine.Raylib;
using CaseRoll.FrameBench;

// Frame benchmark and window showcase.
//   demo [--frames N --screenshot FILE]   the showcase; with both, shoots after N frames and quits
//   demo --script FILE                    the showcase driven by a script (click, type, screenshot, quit...)
//   headless [--frames N]                 frame cost of the 1,000-node scene without a window
//   window [--frames N]                   the same scene in the window, frame rate unlimited
//   audio                                 plays two clips on two sources and says what it heard
var mode = args.Length > 0 ? args[0] : "demo";
var frames = IntOption(args, "--frames", mode == "demo" ? 0 : 3000);
var screenshot = Option(args, "--screenshot");
var script = Option(args, "--script");
var assets = Assets.Find();
var data = Directory.CreateTempSubdirectory("caseroll-frame-").FullName;
var log = new Log(mode == "demo" ? Console.Out : null);
var platform = new Platform(assets, data, log);

try
{
    switch (mode)
    {
        case "headless":
            Report("headless", FrameTimer.Run(new HeadlessWindow { Unpaced = true }, platform, BenchScene.Build, frames));
            return 0;
        case "window":
            using (var window = OpenWindow())
            {
                var pictures = Enumerable.Range(0, 12).Select(DemoPicture.Make).ToList();
                var timing = FrameTimer.Run(window, platform, BenchScene.Build, frames, unlimited: true, pictures);
                Report("window", timing);
                Console.WriteLine($"textures {window.TextureCount}, font builds {window.Fonts.Builds}");
            }
            return 0;
        case "demo":
            if (script != null)
                return Demo.Run(platform, new ScriptRunner(ScriptStep.Parse(File.ReadAllText(script)), Console.Out, Console.Error));
            if (frames > 0 && screenshot != null)
            {
                var steps = ScriptStep.Parse($"frames {frames}\nscreenshot \"{screenshot}\"\nframes 1\nquit\n");
                return Demo.Run(platform, new ScriptRunner(steps, Console.Out, Console.Error));
            }
            return Demo.Run(platform);
        case "audio":
            return AudioCheck.Run(platform);
        default:
            Console.Error.WriteLine($"unknown mode '{mode}' (demo, headless, window, audio)");
            return 2;
    }
}
finally
{
    Directory.Delete(data, recursive: true);
}

RaylibWindow OpenWindow() => RaylibWindow.Open(platform);

static void Report(string name, FrameTiming t) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name}: {t.Frames} frames, mean {t.MeanMs:0.000} ms, p99 {t.P99Ms:0.000} ms, max {t.MaxMs:0.000} ms, {t.Items} draw items per frame"));

static string? Option(string[] args, string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static int IntOption(string[] args, string name, int fallback) =>
    Option(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
