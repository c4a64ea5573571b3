/*
 * Compares the minimum macOS and glibc versions computed from the raylib binaries with those the
 * README states. Raylib locates a native library in the NuGet cache, and Ask runs a function of
 * minimums.sh on such paths and returns what it prints. The package must already be restored for
 * the files to exist.
 */
using System.Diagnostics;

namespace CaseRoll.Package.Tests;

/// <summary>What the downloads say they need is what their native libraries ask for, read as the packaging script reads it.</summary>
public sealed class MinimumsTests
{
    /// <summary>
    /// The version comes from Directory.Packages.props, so the library examined is the one the repo
    /// pins. An unset or empty NUGET_PACKAGES falls back to .nuget/packages in the user's profile.
    /// </summary>
    private static string Raylib(string rid, string file)
    {
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p ? p
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(PublishedGame.RepoRoot(), "Directory.Packages.props"));
        var version = props.Descendants("PackageVersion").Single(e => (string?)e.Attribute("Include") == "Raylib-cs").Attribute("Version")!.Value;
        return Path.Combine(packages, "raylib-cs", version, "runtimes", rid, "native", file);
    }

    private static string Ask(string function, params string[] files)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        // With bash -c the first argument after the command becomes $0, here the script to source,
        // and the rest become "$@", so paths with spaces arrive whole.
        info.ArgumentList.Add($"source \"$0\" && {function} \"$@\"");
        info.ArgumentList.Add(Path.Combine(PublishedGame.RepoRoot(), "tools", "packaging", "minimums.sh"));
        foreach (var f in files) info.ArgumentList.Add(f);
        using var shell = Process.Start(info)!;
        var said = shell.StandardOutput.ReadToEnd().Trim();
        shell.WaitForExit();
        return said;
    }

    [Fact]
    public void The_mac_builds_claim_the_macos_their_window_library_needs_and_the_readme_says_it()
    {
        // A Linux library is passed along with the two mac ones, and the answer must still be the
        // mac minimum.
        var macos = Ask("macos_minimum", Raylib("osx-arm64", "libraylib.dylib"), Raylib("osx-x64", "libraylib.dylib"), Raylib("linux-x64", "libraylib.so"));
        Assert.Equal("15.0", macos);
        Assert.Contains("<string>@MACOS@</string>", File.ReadAllText(Path.Combine(PublishedGame.RepoRoot(), "tools", "packaging", "Info.plist")));
        Assert.Contains($"macOS {macos} or newer", File.ReadAllText(Path.Combine(PublishedGame.RepoRoot(), "README.md")));
    }

    [Fact]
    public void The_linux_build_needs_the_glibc_the_readme_names()
    {
        var glibc = Ask("glibc_minimum", Raylib("linux-x64", "libraylib.so"));
        Assert.Matches(@"^2\.\d+$", glibc);
        // Line endings become spaces, so the phrase is found even where the README wraps it.
        Assert.Contains($"glibc {glibc} or newer", File.ReadAllText(Path.Combine(PublishedGame.RepoRoot(), "README.md")).ReplaceLineEndings(" "));
    }
}
