/*
 * Runs the showcase program in a real window and checks it from outside, through the lines it
 * prints and the pixels it shows. Most tests wait for the window, let the probe's red prove that a
 * frame has been drawn, send input, and then wait for the matching line or colour. Points are
 * given in canvas units and turned into window pixels by ToWindow, so they hold at other window
 * sizes.
 */
namespace CaseRoll.Window.Tests;

/// <summary>The window layer as a player meets it: a real window, a real pointer and keyboard, its pixels read back.</summary>
[Collection("display")]
public sealed class WindowTests
{
    // The showcase's click probe: red until clicked, then green.
    private const float ProbeX = 1052, ProbeY = 108;
    private const string ProbeOff = "#c03030", ProbeOn = "#30c050", Bars = "#0b0d12";

    private readonly Display display;

    public WindowTests(Display display) => this.display = display;

    [Fact]
    public void A_click_reaches_the_button_under_the_pointer()
    {
        using var demo = WindowProgram.Demo(display).WaitForWindow();
        var (x, y) = demo.ToWindow(ProbeX, ProbeY);
        demo.ScreenshotUntil(s => s.Near(x, y, ProbeOff), "the red probe");

        // The click lands 90 units right of the sampled point, so the pixel read back is not the
        // one under the pointer.
        demo.Click(ProbeX + 90, ProbeY);
        // The whole printed line must match, so a probe that counted two clicks at once would not
        // pass.
        demo.WaitForLine("Probe clicked 1");
        var shot = demo.ScreenshotUntil(s => s.Near(x, y, ProbeOn), "the probe turned green");
        Assert.True(shot.Near(x, y, ProbeOn), shot.Describe(x, y));
    }

    [Fact]
    public void Typed_text_and_keys_reach_the_focused_field()
    {
        using var demo = WindowProgram.Demo(display).WaitForWindow();
        demo.ScreenshotUntil(s => s.Near(demo.ToWindow(ProbeX, ProbeY).X, demo.ToWindow(ProbeX, ProbeY).Y, ProbeOff), "the showcase");
        demo.Click(900, 338);
        // Type sends "Ab3" as one run and the ü alone with a longer delay, so this covers both
        // ways of typing.
        demo.Type("Ab3ü");
        demo.WaitForLine("Promo Field: Ab3ü");
        demo.Key("BackSpace");
        demo.WaitForLine("Promo Field: Ab3");
        demo.Key("Home");
        // Home has moved the caret to the front, so the x must come out before the existing text.
        demo.Type("x");
        demo.WaitForLine("Promo Field: xAb3");

        // Through the desktop clipboard: select all, copy, go to the end, paste.
        demo.Key("ctrl+a");
        demo.Key("ctrl+c");
        // End drops the selection; pasting over it would leave a single xAb3 instead of two.
        demo.Key("End");
        demo.Key("ctrl+v");
        demo.WaitForLine("Promo Field: xAb3xAb3");
        demo.Key("ctrl+a");
        demo.Key("ctrl+x");
        // The trailing space belongs to the line: the field is empty after the cut.
        demo.WaitForLine("Promo Field: ");

        // A character no text had before grows the font with the next frame.
        demo.Type("猫");
        demo.WaitForLine("Promo Field: 猫");
        demo.WaitForLine("fonts: 1 new characters");
    }

    [Fact]
    public void A_wider_window_gets_bars_and_the_pointer_still_lands_on_the_canvas()
    {
        using var demo = WindowProgram.Demo(display).WaitForWindow();
        demo.Resize(1600, 720);
        Assert.Equal((1600, 720), demo.WindowSize());
        var (x, y) = demo.ToWindow(ProbeX, ProbeY);
        // At 1600 by 720 the height limits the scale to 1, leaving 320 spare pixels, 160 on each
        // side. The probe therefore sits at 160 + 1052 = 1212.
        Assert.Equal(160 + (int)ProbeX, x);
        // The bar colour is nearly black, so the tolerance drops to 2; the default of 24 would
        // accept pure black too.
        var shot = demo.ScreenshotUntil(s => s.Near(x, y, ProbeOff) && s.Near(80, 360, Bars, 2), "bars beside the canvas");
        Assert.True(shot.Near(1600 - 80, 360, Bars, 2), shot.Describe(1600 - 80, 360));

        demo.Click(ProbeX + 90, ProbeY);
        demo.WaitForLine("Probe clicked 1");
        demo.ScreenshotUntil(s => s.Near(x, y, ProbeOn), "the probe turned green");
    }

    [Fact]
    public void A_window_taken_off_the_screen_keeps_running_and_answers_when_back()
    {
        using var demo = WindowProgram.Demo(display).WaitForWindow();
        var (x, y) = demo.ToWindow(ProbeX, ProbeY);
        demo.ScreenshotUntil(s => s.Near(x, y, ProbeOff), "the red probe");
        demo.HideFor(TimeSpan.FromSeconds(1));
        // Click asks for the window's size again, so it aims correctly even if that changed while
        // the window was away.
        demo.Click(ProbeX + 90, ProbeY);
        demo.WaitForLine("Probe clicked 1");
        demo.ScreenshotUntil(s => s.Near(x, y, ProbeOn), "the probe turned green");
    }

    [Fact]
    public void Closing_the_window_ends_the_program()
    {
        using var demo = WindowProgram.Demo(display).WaitForWindow();
        demo.Close();
        Assert.Equal(0, demo.WaitForExit());
    }

    [Fact]
    public void The_screenshot_step_writes_the_frame_shown()
    {
        var file = Path.Combine(Path.GetTempPath(), $"caseroll-shot-{Guid.NewGuid():N}.png");
        try
        {
            // There is no wait for the window here: the run ends without input, and only its exit
            // code and the written file are examined.
            using var demo = WindowProgram.Demo(display, "--frames", "20", "--screenshot", file);
            Assert.Equal(0, demo.WaitForExit());
            var png = Png.Load(file);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // The picture has the canvas's own size, so canvas coordinates serve as pixel
            // coordinates without ToWindow.
            Assert.True(png.Near((int)ProbeX, (int)ProbeY, ProbeOff), png.Describe((int)ProbeX, (int)ProbeY));
            // The language panel is drawn, and its edge is not a bar colour.
            Assert.True(png.Near(40, 200, "#1b2030", 12) || png.Near(40, 200, "#222839", 12), png.Describe(40, 200));
        }
        finally
        {
            // The program has been disposed of by now, and deleting a file that was never written
            // does not throw, so an earlier failure stays visible.
            File.Delete(file);
        }
    }
}
