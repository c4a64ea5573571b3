using SoundGen;

// Regenerates the game's interface clips into assets/Sounds (or the folder given as the
// first argument). The output depends on nothing but this code: same bytes on every run.

if (args.Length > 1 || args is ["-h" or "--help"])
{
    Console.WriteLine("usage: SoundGen [output-folder]   (default: the repository's assets/Sounds)");
    return args.Length > 1 ? 2 : 0;
}

string? outDir = args.Length == 1 ? Path.GetFullPath(args[0]) : FindAssets() is { } assets ? Path.Combine(assets, "Sounds") : null;
if (outDir is null)
{
    Console.Error.WriteLine("SoundGen: no assets/ folder found above the current or program folder; give the output folder as an argument.");
    return 1;
}
Directory.CreateDirectory(outDir);

long total = 0;
foreach (var (name, make) in Clips.All)
{
    double[] samples = Synth.Master(make(Rng.ForName(name)));
    byte[] wav = Wav.Encode(samples);
    File.WriteAllBytes(Path.Combine(outDir, name + ".wav"), wav);
    total += wav.Length;
    double peak = samples.Max(Math.Abs);
    Console.WriteLine($"{name + ".wav",-20} {samples.Length * 1000.0 / Synth.Rate,6:0} ms  peak {20 * Math.Log10(peak),5:0.0} dBFS  {wav.Length,7} bytes");
}
Console.WriteLine($"{Clips.All.Count} clips, {total} bytes -> {outDir}");
return 0;

// The repository's assets/ folder: the nearest folder above the current directory (or the
// program's own folder) that holds both CaseRoll.slnx and assets/.
static string? FindAssets()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CaseRoll.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                return Path.Combine(dir.FullName, "assets");
        }
    }
    return null;
}
