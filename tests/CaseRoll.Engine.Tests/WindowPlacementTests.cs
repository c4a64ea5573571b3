using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

/// <summary>Where the window opens: the first start's size on every screen, and a later start where it was left.</summary>
public sealed class WindowPlacementTests
{
    private static MonitorArea Screen(int w, int h, int x = 0, int y = 0, string name = "one", ScreenRect? work = null) =>
        new(name, new ScreenRect(x, y, w, h), work ?? new ScreenRect(x, y, w, h));

    [Theory]
    // screen; work area (x, y, w, h); title bar; the window's inside at the first start
    [InlineData(800, 600, 0, 0, 800, 600, 0, "800x450+0+75")]
    [InlineData(1366, 768, 0, 0, 1366, 768, 0, "1280x720+43+24")]
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 0, "1280x720+320+180")]
    [InlineData(3840, 2160, 0, 0, 3840, 2160, 0, "1920x1080+960+540")]
    [InlineData(2560, 1440, 0, 0, 2560, 1440, 0, "1280x720+640+360")]      // not larger than 2560x1440: the smaller cap
    [InlineData(2560, 1600, 0, 0, 2560, 1600, 0, "1920x1080+320+260")]     // taller than 1440: the larger one
    [InlineData(1366, 768, 0, 0, 1366, 728, 40, "1216x684+75+42")]         // a panel of 40 below and a title bar
    [InlineData(1024, 768, 0, 32, 1024, 704, 0, "1024x576+0+96")]          // a panel above: centred in what is left
    public void The_first_start_opens_at_the_largest_16_9_that_fits_centred(int sw, int sh, int wx, int wy, int ww, int wh, int title, string expected)
    {
        var place = WindowPlacement.FirstStart(Screen(sw, sh, work: new ScreenRect(wx, wy, ww, wh)), new FrameEdges(0, title, 0, 0));
        Assert.Equal(expected, place.ToString());
        Assert.Equal(place.Width * 9, place.Height * 16);
    }

    public static TheoryData<WindowPlace, string> LaterStarts => new()
    {
        // Where it was, on the same monitor: unchanged.
        { new WindowPlace(100, 50, 1000, 600, "one"), "1000x600+100+50" },
        // Half off the right edge: moved back inside, size kept.
        { new WindowPlace(1500, 700, 1000, 600, "one"), "1000x600+920+480" },
        // Larger than the monitor is now: shrunk to it and moved inside.
        { new WindowPlace(-50, -20, 2560, 1440, "one"), "1920x1080+0+0" },
        // On the second monitor, which is there.
        { new WindowPlace(2000, 100, 1000, 600, "two"), "1000x600+2000+100" },
        // On a monitor that is gone: its size on the first monitor, centred.
        { new WindowPlace(5000, 100, 1280, 720, "three"), "1280x720+320+180" },
    };

    [Theory]
    [MemberData(nameof(LaterStarts))]
    public void A_later_start_opens_where_it_was_moved_back_inside_when_its_monitor_is_gone_or_smaller(WindowPlace saved, string expected)
    {
        var monitors = new[] { Screen(1920, 1080), Screen(1280, 1024, x: 1920, name: "two") };
        Assert.Equal(expected, WindowPlacement.Restore(saved, monitors, FrameEdges.None).ToString());
    }
}
