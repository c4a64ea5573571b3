using CaseRoll.Engine;
using CaseRoll.Engine.Raylib;

namespace CaseRoll.Window.Tests;

/// <summary>The window's arithmetic that needs no display: where the canvas sits, and where lines break.</summary>
public sealed class LayoutTests
{
    [Theory]
    // window size, expected scale and offsets
    [InlineData(1280, 720, 1, 0, 0)]
    [InlineData(1600, 720, 1, 160, 0)]     // wider: bars left and right
    [InlineData(1280, 1000, 1, 0, 140)]    // taller: bars above and below
    [InlineData(640, 360, 0.5, 0, 0)]
    [InlineData(1920, 1200, 1.5, 0, 60)]
    public void The_canvas_is_scaled_to_fit_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h, 1280, 720);
        Assert.Equal(scale, box.Scale, 3);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
    }

    [Fact]
    public void Window_points_map_back_to_the_canvas_and_bars_are_outside_it()
    {
        var box = Letterbox.Fit(1920, 1200, 1280, 720);
        var (p, inside) = box.ToCanvas(960, 600);
        Assert.True(inside);
        Assert.Equal(new Vec2(640, 360), p);
        Assert.False(box.ToCanvas(960, 30).Inside);   // the bar above
        Assert.False(box.ToCanvas(960, 1170).Inside); // the bar below
        Assert.False(Letterbox.Fit(0, 0, 1280, 720).ToCanvas(0, 0).Inside); // a minimised window
    }

    // Every character is 10 wide, so the widths are easy to follow.
    private static float Width(string s) => s.EnumerateRunes().Count() * 10f;

    [Theory]
    [InlineData("Open a case now", 60, "Open a|case|now", true)]
    [InlineData("Open a case now", 1000, "Open a case now", true)]
    [InlineData("Donaudampfschiff", 50, "Donau|dampf|schif|f", false)]
    // ideographs break anywhere, but a closing mark stays with the character before it
    [InlineData("打开箱子，拿走刀！", 40, "打开箱|子，拿走|刀！", true)]
    [InlineData("ケースを開けて", 30, "ケース|を開け|て", true)]
    public void Lines_break_at_spaces_and_between_ideographs(string text, float width, string expected, bool whole)
    {
        var lines = new List<string>();
        Assert.Equal(whole, LineBreaker.Wrap(text, width, Width, lines));
        Assert.Equal(expected, string.Join("|", lines));
    }
}
