/*
 * Plays the published linux-x64 game as a separate process and checks it from outside. One test
 * inspects the publish folder, one plays a headless script, and one opens the real window and
 * reads its icon, title and a screenshot. The game and the display come from the test collection
 * and are shared, while each test gets its own temporary home and desk folders. A test writes a
 * script into the desk, starts the game there, and then judges the exit code, the output and the
 * files left behind.
 */
using System.Diagnostics;
using System.Text.Json;
using CaseRoll.Window.Tests;
using Xunit.Abstractions;

namespace CaseRoll.Package.Tests;

/// <summary>The published game copied out of the repo and started as a player starts it, with no .NET installed.</summary>
[Collection("published game")]
public sealed class PublishedGameTests : IDisposable
{
    /// <summary>
    /// Both come from the collection, so this class only borrows them and Dispose leaves them
    /// alone.
    /// </summary>
    private readonly PublishedGame game;
    private readonly Display display;
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees the saves or scripts of another.
    /// </summary>
    private readonly string player = Directory.CreateTempSubdirectory("caseroll-player-").FullName;
    private readonly string home, desk;

    public PublishedGameTests(PublishedGame game, Display display, ITestOutputHelper output)
    {
        this.game = game;
        this.display = display;
        home = Directory.CreateDirectory(Path.Combine(player, "home")).FullName;
        desk = Directory.CreateDirectory(Path.Combine(player, "desk")).FullName;
        output.WriteLine($"linux-x64 publish: {game.PublishSeconds:F1} s; display {display.Name}");
    }

    [Fact]
    public void The_folder_holds_the_program_its_runtime_native_libraries_and_assets_and_nothing_of_the_standalone_server()
    {
        // Bare names from the top level only; anything under assets has to be checked by its path
        // below.
        var files = Directory.GetFiles(game.Folder).Select(Path.GetFileName).ToHashSet();
        foreach (var name in new[] { "CaseRoll", "libraylib.so", "libe_sqlite3.so", "libcoreclr.so", "libhostfxr.so", "CaseRoll.Server.dll" })
            Assert.Contains(name, files);
        // The server's library must be present, but not the launcher and settings that would let
        // it run on its own.
        foreach (var name in new[] { "CaseRoll.Server", "appsettings.json", "CaseRoll.Server.runtimeconfig.json" })
            Assert.DoesNotContain(name, files);
        Assert.True(File.GetUnixFileMode(game.Program).HasFlag(UnixFileMode.UserExecute));
        Assert.True(File.Exists(Path.Combine(game.Folder, "assets", "catalogue.json")));
        Assert.True(File.Exists(Path.Combine(game.Folder, "assets", "Ui", "logo.png")));
        // Self-contained: the runtime travels with the game instead of being looked for on the machine.
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, "CaseRoll.runtimeconfig.json")));
        Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _));
    }

    [Fact]
    public void Headless_from_another_folder_a_new_player_is_named_and_the_saves_go_to_the_XDG_data_folder()
    {
        // Goes through each directory of the PATH without dotnet and fails if one still holds a
        // dotnet file, since a run that could find an installed runtime would prove nothing about
        // the bundled one.
        Assert.DoesNotContain(PublishedGame.PathWithoutDotnet().Split(':'), dir => File.Exists(Path.Combine(dir, "dotnet")));
        File.WriteAllText(Path.Combine(desk, "name.txt"), """
            until-shown inputnamepan
            expect-hidden noverspan
            type NameField Rook
            click savebtn
            until MainMenu.playername Rook
            store username
            quit
            """);
        // Counted through all subfolders before the run and again after it, to show that playing
        // adds nothing beside the program.
        var before = Directory.GetFileSystemEntries(game.Folder, "*", SearchOption.AllDirectories).Length;

        // The script is named without a folder and lies only in the desk, so the run also shows
        // that relative paths start from the player's folder and not the game's.
        var (code, output) = game.Play(home, desk, display.Name, TimeSpan.FromMinutes(2), "--headless", "--script", "name.txt");

        Assert.True(code == 0, output);
        Assert.Contains("username=Rook", output);
        // The version the game reports is the one its server hands out: no update prompt (checked above).
        var data = Path.Combine(home, ".local", "share", "CaseRoll");
        foreach (var file in new[] { "store.json", "server.db", "device-id" })
            Assert.True(File.Exists(Path.Combine(data, file)), $"{file} is not in {data}:\n{output}");
        Assert.Equal(before, Directory.GetFileSystemEntries(game.Folder, "*", SearchOption.AllDirectories).Length);
        // The script is still the only entry, so no save or log landed in the folder the game was
        // started from.
        Assert.Equal(new[] { "name.txt" }, Directory.GetFileSystemEntries(desk).Select(Path.GetFileName));
    }

    [Fact]
    public async Task In_its_window_the_game_has_its_title_and_icon_and_the_screenshot_shows_the_name_entry()
    {
        // The last wait keeps the window open after the screenshot, which gives xdotool and xprop
        // time to look at it before the script quits.
        File.WriteAllText(Path.Combine(desk, "shot.txt"), """
            until-shown inputnamepan
            wait 0.5
            screenshot shots/first.png
            wait 3
            quit
            """);
        using var app = game.Start(home, desk, display.Name, "--script", "shot.txt");
        // Both pipes are drained from the start, because a full pipe that nobody reads would block
        // the game and it would never reach quit.
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            var icon = IconOf(WindowOf(app));
            // The icon is the 256-pixel logo: width, height, then its ARGB pixels; the centre is opaque.
            Assert.Equal(2 + 256 * 256, icon.Length);
            Assert.Equal((256L, 256L), (icon[0], icon[1]));
            // Two size entries, then row 128 of 256 pixels, then column 128: index 32898. Shifting
            // right by 24 leaves the alpha byte.
            Assert.Equal(0xFFL, icon[2 + 128 * 256 + 128] >> 24);
        }
        finally
        {
            // Runs even when an icon check has failed, so no game process outlives the test: it
            // gets a minute to quit by its script and is then killed with its children.
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            try { await app.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { app.Kill(entireProcessTree: true); }
        }
        // These reads end only when the game closes its pipes, so they are awaited after the exit.
        var output = await stdout + await stderr;
        Assert.True(app.ExitCode == 0, output);
        Assert.Contains("window icon: logo.png 256x256", output);
        Assert.DoesNotContain("ERROR", output);

        var shot = Png.Load(Path.Combine(desk, "shots", "first.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The logo's orange shield above the name entry, and the dimmed menu behind it.
        Assert.True(shot.Near(640, 250, "#dfb34c", 40), shot.Describe(640, 250));
        Assert.True(shot.Near(5, 5, "#080a10", 16), shot.Describe(5, 5));
    }

    /// <summary>The game's own top-level window, found by its process and its title.</summary>
    private string WindowOf(Process app)
    {
        var watch = Stopwatch.StartNew();
        // Also stops when the game has exited, so an early crash fails at once instead of after 30
        // seconds.
        while (watch.Elapsed < TimeSpan.FromSeconds(30) && !app.HasExited)
        {
            try
            {
                // The pattern is anchored at both ends, so a title that merely contains CaseRoll
                // does not match it.
                var id = Tools.Run(display.Name, "xdotool", "search", "--onlyvisible", "--pid", app.Id.ToString(), "--name", "^CaseRoll$")
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id != null) return id.Trim();
            }
            catch (InvalidOperationException) { } // nothing matches yet
            Thread.Sleep(100);
        }
        throw new TimeoutException("the published game showed no window titled CaseRoll");
    }

    /// <summary>The window's icon property, once the game has set it (just after the window opens).</summary>
    private long[] IconOf(string window)
    {
        // Checked before the loop so that a missing tool gives an install hint rather than a
        // timeout.
        Assert.True(Tools.Find("xprop") != null, "xprop is missing: install x11-utils");
        var watch = Stopwatch.StartNew();
        var text = "";
        while (watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            // The 32c format prints the values as unsigned decimal numbers. The icon takes 65538
            // values of 4 bytes, 262152 bytes, which fits under the length given.
            text = Tools.Run(display.Name, "xprop", "-notype", "-len", "1000000", "-id", window, "32c", "_NET_WM_ICON");
            // An unset property is reported without an equals sign, which means try again.
            // Otherwise the list after the sign is parsed as long, since an opaque ARGB pixel is
            // too big for an int.
            var eq = text.IndexOf('=');
            if (eq > 0)
                return text[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(long.Parse).ToArray();
            Thread.Sleep(100);
        }
        throw new TimeoutException("the window got no icon: " + text);
    }

    /// <summary>
    /// Removes home and desk together, as both lie under this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(player, recursive: true);
}
