/*
 * Runs the program's showcase in a real window on the display shared by the collection and judges
 * it by colours at known points. One test clicks and watches the window change; the other has a
 * script write a screenshot and reads the file.
 */
namespace CaseRoll.Window.Tests;

/// <summary>The game's own program in a window: its showcase answers the real pointer and its script shoots the frame.</summary>
[Collection("display")]
public sealed class AppWindowTests : IDisposable
{
    private readonly Display display;
    private readonly string data = Directory.CreateTempSubdirectory("caseroll-app-").FullName;

    public AppWindowTests(Display display) => this.display = display;

    [Fact]
    public void The_showcase_of_the_game_program_takes_a_click()
    {
        using var app = WindowProgram.App(display, "--demo", "--data-dir", data).WaitForWindow();
        // Screenshots of the window are read at window coordinates, so the frame's point is
        // converted first; Click takes frame coordinates as they are.
        var (x, y) = app.ToWindow(1052, 108);
        app.ScreenshotUntil(s => s.Near(x, y, "#c03030"), "the red probe");
        app.Click(1142, 108);
        app.WaitForLine("Probe clicked 1");
        app.ScreenshotUntil(s => s.Near(x, y, "#30c050"), "the probe turned green");
    }

    [Fact]
    public void A_script_screenshot_of_the_game_program_is_the_window_frame()
    {
        var shot = Path.Combine(data, "shots", "demo.png");
        var script = Path.Combine(data, "demo.script");
        File.WriteAllText(script, $"frames 20\nscreenshot \"{shot}\"\nquit\n");
        using var app = WindowProgram.App(display, "--demo", "--data-dir", data, "--script", script);
        // The script quits after its screenshot, so once the program has ended the file is
        // complete.
        Assert.Equal(0, app.WaitForExit());
        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The picture is the 1280 by 720 frame itself, so the point needs no conversion.
        Assert.True(png.Near(1052, 108, "#c03030"), png.Describe(1052, 108));
    }

    public void Dispose() => Directory.Delete(data, recursive: true);
}
