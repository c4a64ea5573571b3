namespace CaseRoll.Window.Tests;

/// <summary>The game itself in its window, with its embedded server, as a new player meets it.</summary>
[Collection("display")]
public sealed class GameWindowTests : IDisposable
{
    private readonly Display display;
    private readonly string data = Directory.CreateTempSubdirectory("caseroll-game-").FullName;

    public GameWindowTests(Display display) => this.display = display;

    [Fact]
    public void A_new_player_names_themself_and_the_next_launch_brings_the_name_back()
    {
        using (var app = WindowProgram.App(display, "--data-dir", data, "--system-language", "English").WaitForWindow())
        {
            DataFolderState.WaitForNewPlayer(data); // the server answered: a new player, the name entry is up
            app.Click(640, 398);       // the name field, in the middle of the name entry
            app.Type("Rook");
            // Its save button shows once the name has three letters: the button's orange left end.
            var (sx, sy) = app.ToWindow(528, 460);
            app.ScreenshotUntil(s => s.Near(sx, sy, "#ff8a1f"), "the name entry's save button");
            app.Click(640, 480);
            DataFolderState.WaitForAcknowledged(data, "\"name\":\"Rook\"");
            // The daily task panel lies over the menu now: the left end of its orange close button.
            var (x, y) = app.ToWindow(532, 506);
            app.ScreenshotUntil(s => s.Near(x, y, "#ff8a1f"), "the daily panel's close button");
            app.Close();
            app.WaitForExit();
        }
        var device = File.ReadAllText(Path.Combine(data, "device-id")).Trim().ToUpperInvariant();

        var script = Path.Combine(data, "again.script");
        File.WriteAllText(script, "until MainMenu.playername Rook\nstore googleid\nstore username\nexpect-hidden inputnamepan\nquit\n");
        using var again = WindowProgram.App(display, "--data-dir", data, "--script", script);
        Assert.Equal(0, again.WaitForExit());
        Assert.Contains("googleid=" + device, again.Output);
        Assert.Contains("username=Rook", again.Output);
    }

    [Fact]
    public void Taps_that_press_and_release_between_two_frames_are_clicks()
    {
        using var app = WindowProgram.App(display, "--data-dir", data, "--system-language", "English").WaitForWindow();
        app.WaitForLine("check5");
        Assert.DoesNotContain(app.Output, l => l.StartsWith("quick clicks within one frame are not heard"));
        app.Tap(640, 398);
        app.Type("Tapper");
        var (sx, sy) = app.ToWindow(528, 460);
        app.ScreenshotUntil(s => s.Near(sx, sy, "#ff8a1f"), "the name entry's save button");
        app.Tap(640, 480);
        app.WaitForLine("SAVE Сервер ответил: saved");
        app.Close();
        app.WaitForExit();
    }

    public void Dispose() => Directory.Delete(data, recursive: true);
}
