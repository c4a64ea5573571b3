using System.Diagnostics;

namespace CaseRoll.Package.Tests;

/// <summary>
/// The game as a player downloads it: published once per test run for linux-x64 into a temporary folder, then
/// copied to another one outside the repo, the way an unpacked archive lies in a player's home.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("caseroll-published-").FullName;

    public PublishedGame()
    {
        var repo = RepoRoot();
        var output = Path.Combine(work, "publish");
        var watch = Stopwatch.StartNew();
        // Its own build folders, so the publish neither reads nor disturbs the Debug build the other tests run from.
        var (code, log) = Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", repo, TimeSpan.FromMinutes(8),
            "publish", Path.Combine(repo, "src", "CaseRoll.App"), "-c", "Release", "-r", "linux-x64", "-o", output,
            "--artifacts-path", Path.Combine(work, "build"), "--disable-build-servers", "-nodeReuse:false");
        if (code != 0) throw new InvalidOperationException($"dotnet publish failed ({code}):\n{log}");
        PublishSeconds = watch.Elapsed.TotalSeconds;

        Folder = Path.Combine(work, "home", "Games", "CaseRoll");
        CopyTree(output, Folder);
        Directory.Delete(output, recursive: true);
    }

    /// <summary>The unpacked game: the program, its runtime and native libraries, assets/.</summary>
    public string Folder { get; }

    public string Program => Path.Combine(Folder, "CaseRoll");

    public double PublishSeconds { get; }

    /// <summary>
    /// Runs the published game from <paramref name="workingFolder"/> with nothing of the developer's environment:
    /// only HOME, DISPLAY and a PATH that holds no dotnet.
    /// </summary>
    public (int Code, string Output) Play(string home, string workingFolder, string display, TimeSpan limit, params string[] args)
    {
        var env = new Dictionary<string, string> { ["HOME"] = home, ["DISPLAY"] = display, ["PATH"] = PathWithoutDotnet() };
        return Run(Program, workingFolder, limit, env, args);
    }

    /// <summary>Starts the published game the same way and leaves it running.</summary>
    public Process Start(string home, string workingFolder, string display, params string[] args)
    {
        var info = Info(Program, workingFolder, new Dictionary<string, string> { ["HOME"] = home, ["DISPLAY"] = display, ["PATH"] = PathWithoutDotnet() }, args);
        return Process.Start(info)!;
    }

    /// <summary>The folders of this machine's PATH that hold no dotnet (on a merged-/usr system that drops /bin and /usr/bin).</summary>
    public static string PathWithoutDotnet() => string.Join(':',
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(dir => !File.Exists(Path.Combine(dir, "dotnet")) && !dir.Contains("dotnet", StringComparison.OrdinalIgnoreCase)));

    private static (int Code, string Output) Run(string program, string workingFolder, TimeSpan limit, params string[] args) =>
        Run(program, workingFolder, limit, null, args);

    private static (int Code, string Output) Run(string program, string workingFolder, TimeSpan limit, IDictionary<string, string>? env, string[] args)
    {
        using var p = Process.Start(Info(program, workingFolder, env, args))!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine("stderr: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) return (-1, $"{Path.GetFileName(program)} did not finish in {limit.TotalSeconds} s:\n{output}");
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    private static ProcessStartInfo Info(string program, string workingFolder, IDictionary<string, string>? env, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingFolder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env != null)
        {
            info.Environment.Clear();
            foreach (var (k, v) in env) info.Environment[k] = v;
        }
        else
        {
            // The test runner's own MSBuild settings would steer the publish's build.
            foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
                info.Environment.Remove(key);
        }
        return info;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CaseRoll.slnx"))) return dir.FullName;
        throw new InvalidOperationException("CaseRoll.slnx not found above the tests");
    }

    public void Dispose() => Directory.Delete(work, recursive: true);
}

[CollectionDefinition("published game")]
public sealed class PublishedGameCollection : ICollectionFixture<PublishedGame>, ICollectionFixture<Window.Tests.Display> { }
