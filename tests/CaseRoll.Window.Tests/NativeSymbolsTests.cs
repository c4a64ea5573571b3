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
