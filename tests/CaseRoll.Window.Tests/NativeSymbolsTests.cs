using CaseRoll.Engine.Raylib;

namespace CaseRoll.Window.Tests;

/// <summary>The window library's own button functions are found in each platform's copy of it, as the quick-click watch needs.</summary>
public sealed class NativeSymbolsTests
{
    private static string Native(string rid, string file)
    {
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p ? p
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        // The version the build takes, from the one table of package versions above this folder.
        var props = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(props.FullName, "Directory.Packages.props"))) props = props.Parent!;
        var version = System.Xml.Linq.XDocument.Load(Path.Combine(props.FullName, "Directory.Packages.props")).Descendants("PackageVersion")
            .Single(e => (string?)e.Attribute("Include") == "Raylib-cs").Attribute("Version")!.Value;
        return Path.Combine(packages, "raylib-cs", version, "runtimes", rid, "native", file);
    }

    [Theory]
    [InlineData("linux-x64", "libraylib.so")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    [InlineData("osx-x64", "libraylib.dylib")]
    public void The_button_handler_and_the_window_are_in_the_symbol_table_beside_an_exported_function(string rid, string file)
    {
        var bytes = File.ReadAllBytes(Native(rid, file));
        var table = file.EndsWith(".so") ? NativeSymbols.Elf(bytes) : NativeSymbols.MachO(bytes);
        Assert.NotNull(table);
        foreach (var name in new[] { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" })
            Assert.True(table!.TryGetValue(name, out var at) && at > 0, $"{name} is not in {rid}'s {file}");
        Assert.NotEqual(table!["glfwSetMouseButtonCallback"], table["InitWindow"]);
    }

    [Fact]
    public void Elsewhere_than_a_library_nothing_is_read_as_a_table()
    {
        Assert.Null(NativeSymbols.Elf("not a library at all, just text"u8.ToArray()));
        Assert.Null(NativeSymbols.MachO(new byte[64]));
    }
}

/// <summary>What a frame takes of the button's events between two frames.</summary>
public sealed class ButtonEventsTests
{
    [Theory]
    [InlineData("", "-", "-")]
    [InlineData("DU", "PR", "-")]      // a tap: both in one frame, a click
    [InlineData("D", "P", "-")]
    [InlineData("U", "R", "-")]
    [InlineData("UD", "R", "P")]       // the end of a press and the start of the next: the next frame presses
    [InlineData("DUD", "R", "P")]      // a tap and a press: the tap's press goes, the last press waits
    public void Presses_and_releases_go_to_the_frames_in_their_order(string events, string first, string second)
    {
        var button = new ButtonEvents();
        foreach (var e in events) button.Heard(down: e == 'D');
        Assert.Equal(first, Said(button.Take()));
        Assert.Equal(second, Said(button.Take()));
    }

    private static string Said((bool Pressed, bool Released) frame) =>
        frame is (false, false) ? "-" : (frame.Pressed ? "P" : "") + (frame.Released ? "R" : "");
}
