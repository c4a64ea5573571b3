using CaseRoll.App;
using CaseRoll.Engine;

namespace CaseRoll.Package.Tests;

/// <summary>Where an installed game keeps its saves and finds its assets, on each desktop and in each layout.</summary>
public sealed class InstallPlacesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("caseroll-places-").FullName;

    [Theory]
    [InlineData(AppOptions.Desktop.Linux, "XDG_DATA_HOME", "/data/xdg", "/data/xdg/CaseRoll")]
    [InlineData(AppOptions.Desktop.Linux, "XDG_DATA_HOME", "relative/xdg", "/home/rook/.local/share/CaseRoll")]
    [InlineData(AppOptions.Desktop.Linux, null, null, "/home/rook/.local/share/CaseRoll")]
    [InlineData(AppOptions.Desktop.Windows, "APPDATA", "/users/rook/AppData/Roaming", "/users/rook/AppData/Roaming/CaseRoll")]
    [InlineData(AppOptions.Desktop.Windows, null, null, "/home/rook/AppData/Roaming/CaseRoll")]
    [InlineData(AppOptions.Desktop.MacOS, "XDG_DATA_HOME", "/data/xdg", "/home/rook/Library/Application Support/CaseRoll")]
    public void The_data_folder_follows_the_desktop(AppOptions.Desktop desktop, string? variable, string? value, string expected)
    {
        string? Env(string name) => name == variable ? value : null;
        Assert.Equal(expected, AppOptions.DefaultDataDir(desktop, Env, "/home/rook"));
    }

    [Theory]
    // An unpacked download: assets beside the program win over any further up.
    [InlineData("Games/CaseRoll", new[] { "Games/CaseRoll/assets", "assets" }, "Games/CaseRoll/assets")]
    // A macOS bundle: the program in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("CaseRoll.app/Contents/MacOS", new[] { "CaseRoll.app/Contents/Resources/assets", "assets" }, "CaseRoll.app/Contents/Resources/assets")]
    // A build inside the repo: the assets of a parent folder.
    [InlineData("src/CaseRoll.App/bin/Debug/net10.0", new[] { "assets" }, "assets")]
    // A folder that is only named assets is not taken for them.
    [InlineData("Games/CaseRoll", new[] { "Games/CaseRoll/assets-empty", "assets" }, "assets")]
    public void Assets_are_found_beside_the_program_in_a_bundle_or_above_it(string program, string[] assetFolders, string expected)
    {
        foreach (var folder in assetFolders)
        {
            var path = Path.Combine(root, folder);
            if (folder.EndsWith("-empty")) { Directory.CreateDirectory(path[..^"-empty".Length]); continue; }
            Directory.CreateDirectory(Path.Combine(path, "Sprites"));
            File.WriteAllText(Path.Combine(path, "catalogue.json"), "[]");
        }
        var start = Directory.CreateDirectory(Path.Combine(root, program)).FullName;
        // AppContext.BaseDirectory ends with a separator.
        Assert.Equal(Path.Combine(root, expected), Platform.FindAssets(start + Path.DirectorySeparatorChar));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
