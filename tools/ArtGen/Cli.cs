using ArtGen.Art;
using ArtGen.Check;
using ArtGen.Data;
using ArtGen.Raster;

namespace ArtGen;

/// <summary>
/// dotnet run --project tools/ArtGen                 writes assets/ (catalogue, cases, pictures)
/// dotnet run --project tools/ArtGen -- --check      verifies the rules and that assets/ is up to date; non-zero on a fault
/// dotnet run --project tools/ArtGen -- --sheets DIR writes contact sheets for looking at the art
/// --out DIR writes or checks another folder instead of the repository's assets/.
/// </summary>
public static class Cli
{
    public static int Run(string[] args)
    {
        bool check = args.Contains("--check");
        string? sheets = Arg(args, "--sheets");
        string outDir = Arg(args, "--out") ?? System.IO.Path.Combine(RepoRoot(), "assets");

        var cat = new Catalogue();
        var problems = new List<string>();
        DataRules.Check(cat, problems);
        if (sheets != null) { ContactSheets.Write(cat, sheets); Console.WriteLine($"contact sheets in {sheets}"); return 0; }

        var jobs = Assets.All(cat);
        var files = Assets.Make(jobs, problems);
        // the list of files this generator owns; a rerun removes only files named in the previous list
        files[Manifest] = System.Text.Encoding.UTF8.GetBytes(string.Join("\n", files.Keys.Append(Manifest).OrderBy(k => k, StringComparer.Ordinal)) + "\n");
        Console.Write(JsonOut.EvTable(cat));
        long total = files.Values.Sum(b => (long)b.Length);

        if (check)
        {
            int stale = 0;
            foreach (var (rel, bytes) in files)
            {
                var path = System.IO.Path.Combine(outDir, rel);
                if (!File.Exists(path)) { problems.Add($"{rel}: missing (run the generator)"); stale++; }
                else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) { problems.Add($"{rel}: differs from what the generator makes"); stale++; }
            }
            foreach (var extra in Extra(outDir, files)) problems.Add($"{extra}: not made by the generator");
            if (total > 25L * 1024 * 1024) problems.Add($"assets add up to {total / 1048576.0:F1} MB");
            foreach (var p in problems) Console.WriteLine("FAIL " + p);
            Console.WriteLine($"{files.Count} files, {total / 1048576.0:F2} MB, {problems.Count} problem(s)");
            return problems.Count == 0 ? 0 : 1;
        }

        int written = 0;
        foreach (var (rel, bytes) in files)
        {
            var path = System.IO.Path.Combine(outDir, rel);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(path, bytes);
            written++;
        }
        foreach (var extra in Extra(outDir, files).ToList()) { File.Delete(System.IO.Path.Combine(outDir, extra)); Console.WriteLine("removed " + extra); }
        File.WriteAllBytes(System.IO.Path.Combine(outDir, Manifest), files[Manifest]);
        foreach (var p in problems) Console.WriteLine("WARN " + p);
        Console.WriteLine($"{files.Count} files ({written} changed), {total / 1048576.0:F2} MB in {outDir}");
        return problems.Count == 0 ? 0 : 1;
    }

    const string Manifest = "artgen-files.txt";

    /// <summary>Files the previous run made that this run no longer makes. Files the generator never made are left alone.</summary>
    static IEnumerable<string> Extra(string outDir, Dictionary<string, byte[]> files)
    {
        var path = System.IO.Path.Combine(outDir, Manifest);
        if (!File.Exists(path)) yield break;
        foreach (var rel in File.ReadAllLines(path).Where(l => l.Length > 0))
            if (!files.ContainsKey(rel) && File.Exists(System.IO.Path.Combine(outDir, rel))) yield return rel;
    }

    static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            var d = new DirectoryInfo(start);
            while (d != null)
            {
                if (File.Exists(System.IO.Path.Combine(d.FullName, "CaseRoll.slnx"))) return d.FullName;
                d = d.Parent;
            }
        }
        throw new InvalidOperationException("CaseRoll.slnx not found above the working folder; pass --out");
    }
}
