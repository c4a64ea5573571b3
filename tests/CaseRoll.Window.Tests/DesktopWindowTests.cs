using System.Buffers.Binary;
using System.Diagnostics;

namespace CaseRoll.Window.Tests;

/// <summary>
/// The game's window on screens of every size: where it first opens, where it comes back, fullscreen and out with
/// the pointer still landing on its control, and the volume as it reaches the sound device.
/// </summary>
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("caseroll-desktop-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private string Settings => File.ReadAllText(Path.Combine(data, "settings.json"));

    [Theory]
    // the screen; the panels' work area (x, y, w, h; 0 wide for none); the window's inside at the first start
    [InlineData(800, 600, 0, 0, 0, 0, 0, 75, 800, 450)]
    [InlineData(1366, 768, 0, 0, 0, 0, 43, 24, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 0, 0, 320, 180, 1280, 720)]
    [InlineData(3840, 2160, 0, 0, 0, 0, 960, 540, 1920, 1080)]
    [InlineData(1366, 768, 0, 32, 1366, 700, 67, 35, 1232, 693)]     // a panel above and one below
    public void The_first_start_opens_at_the_largest_16_9_that_fits_the_screen_centred(
        int sw, int sh, int ax, int ay, int aw, int ah, int x, int y, int w, int h)
    {
        using var screen = Display.Sized(sw, sh);
        using var panels = aw > 0 ? X11.SetWorkArea(screen.Name, ax, ay, aw, ah) : null;
        using var app = WindowProgram.App(screen, "--data-dir", data, "--system-language", "English").WaitForWindow();
        app.WaitForPlace((x, y, w, h));
        DataFolderState.WaitForNewPlayer(data); // the game is up and drawing
        app.Close();
        Assert.Equal(0, app.WaitForExit());
        Assert.Contains($"\"width\": {w},", Settings);
        Assert.Contains($"\"x\": {x},", Settings);
    }

    [Fact]
    public void Size_and_place_come_back_at_the_next_start_and_inside_a_smaller_screen()
    {
        using (var screen = Display.Sized(1600, 900))
        {
            using (var app = WindowProgram.App(screen, "--demo", "--data-dir", data).WaitForWindow())
            {
                app.WaitForPlace((160, 90, 1280, 720));
                Tools.Run(screen.Name, "xdotool", "windowmove", "--sync", app.WindowId, "40", "60");
                app.Resize(960, 540);
                WaitFor(() => Settings.Contains("\"width\": 960,") && Settings.Contains("\"y\": 60,"), "the new place in the settings file");
                app.Close();
                Assert.Equal(0, app.WaitForExit());
            }
            using (var again = WindowProgram.App(screen, "--demo", "--data-dir", data).WaitForWindow())
            {
                again.WaitForPlace((40, 60, 960, 540));
                again.Close();
                again.WaitForExit();
            }
        }
        // The same data folder on a smaller screen: the window shrinks to it and moves back inside.
        using var small = Display.Sized(800, 600);
        using var there = WindowProgram.App(small, "--demo", "--data-dir", data).WaitForWindow();
        there.WaitForPlace((0, 60, 800, 540));
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_fullscreen_and_a_click_lands_on_the_same_control_at_every_size()
    {
        using var screen = Display.Sized(1920, 1080);
        var windowed = (320, 180, 1280, 720);
        using (var app = WindowProgram.App(screen, "--demo", "--data-dir", data).WaitForWindow())
        {
            app.WaitForPlace(windowed);
            ClickProbe(app, 1);
            app.Key("F11");
            app.WaitForPlace((0, 0, 1920, 1080));
            WaitFor(() => Settings.Contains("\"fullscreen\": true"), "fullscreen in the settings file");
            ClickProbe(app, 2);
            app.Key("alt+Return");
            app.WaitForPlace(windowed);
            ClickProbe(app, 3);
            app.Key("F11");
            app.WaitForPlace((0, 0, 1920, 1080));
            app.Close();
            Assert.Equal(0, app.WaitForExit());
        }
        // Closed in fullscreen: the next start is fullscreen, and leaving it finds the window where it was.
        using var again = WindowProgram.App(screen, "--demo", "--data-dir", data).WaitForWindow();
        again.WaitForPlace((0, 0, 1920, 1080));
        ClickProbe(again, 1);
        again.Key("F11");
        again.WaitForPlace(windowed);
        WaitFor(() => Settings.Contains("\"fullscreen\": false"), "fullscreen off in the settings file");
    }

    [Fact]
    public void In_fullscreen_the_game_takes_its_clicks_and_the_settings_switch_brings_the_window_back()
    {
        using var screen = Display.Sized(1920, 1080);
        using var app = WindowProgram.App(screen, "--data-dir", data, "--system-language", "English").WaitForWindow();
        DataFolderState.WaitForNewPlayer(data); // a new player: the name entry is up
        app.Key("F11");
        app.WaitForPlace((0, 0, 1920, 1080));
        var (sx, sy) = app.ToWindow(528, 460);
        app.ScreenshotUntil(s => s.Width == 1920 && !s.Near(sx, sy, "#ff8a1f"), "the name entry, fullscreen");
        app.Click(640, 398);       // the name field
        app.Type("Rook");
        app.ScreenshotUntil(s => s.Near(sx, sy, "#ff8a1f"), "the name entry's save button");
        app.Click(640, 480);
        DataFolderState.WaitForAcknowledged(data, "\"name\":\"Rook\"");
        var (dx, dy) = app.ToWindow(532, 506);
        app.ScreenshotUntil(s => s.Near(dx, dy, "#ff8a1f"), "the daily panel's close button");
        app.Click(640, 506);       // close the daily panel
        app.ScreenshotUntil(s => !s.Near(dx, dy, "#ff8a1f"), "the daily panel closed");
        var (px, py) = app.ToWindow(520, 490);
        app.ScreenshotUntil(s => s.Near(px, py, "#ff8a1f"), "the privacy policy's accept button");
        app.Click(640, 490);       // accept the privacy policy
        app.ScreenshotUntil(s => !s.Near(px, py, "#ff8a1f"), "the privacy policy accepted");
        app.Click(60, 652);        // the Settings tab
        var (lx, ly) = app.ToWindow(700, 470);
        app.ScreenshotUntil(s => s.Near(lx, ly, "#ff8a1f"), "the Settings tab (its orange Like button)");
        app.Click(560, 272);       // its fullscreen switch
        app.WaitForPlace((320, 180, 1280, 720));
        WaitFor(() => Settings.Contains("\"fullscreen\": false"), "fullscreen off in the settings file");
    }

    /// <summary>The showcase's probe button, clicked through the letterbox of the window's size now (it turns green and red by turns).</summary>
    private static void ClickProbe(WindowProgram app, int count)
    {
        var (x, y) = app.ToWindow(1052, 108);
        app.ScreenshotUntil(s => s.Width == app.WindowSize().Width && s.Near(x, y, count % 2 == 1 ? "#c03030" : "#30c050"), "the probe at this size");
        app.Click(1142, 108);
        app.WaitForLine($"Probe clicked {count}");
    }

    [Fact]
    public async Task A_volume_of_40_percent_hands_the_device_the_clip_at_40_percent()
    {
        // The sound device is a file: ALSA writes every sample the game hands it into a pipe this test reads at
        // about twice the pace of real time (a device without a clock would be fed as fast as it takes).
        var folder = Directory.CreateTempSubdirectory("caseroll-sound-").FullName;
        try
        {
            var pipe = Path.Combine(folder, "device.pcm");
            Tools.Run("", "mkfifo", pipe);
            var conf = Path.Combine(folder, "asound.conf");
            File.WriteAllText(conf, $$"""
                pcm.!default { type plug slave { pcm "capture" format S16_LE rate 48000 channels 2 } }
                pcm.capture { type file slave.pcm "discard" file "{{pipe}}" format "raw" }
                pcm.discard { type null }
                ctl.!default { type hw card 97 }
                """);
            var env = new Dictionary<string, string>
            {
                ["ALSA_CONFIG_PATH"] = conf, ["XDG_RUNTIME_DIR"] = folder,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-pulse"), ["PIPEWIRE_REMOTE"] = Path.Combine(folder, "no-pipewire"),
                ["JACK_NO_START_SERVER"] = "1",
            };
            var script = Path.Combine(folder, "volume.script");
            // SoundOff plays its clip whatever the sound switch says: the same clip at 100 % and at 40 %.
            File.WriteAllText(script, "frames 20\ncall ButtonsAudio.SoundOff\nwait 1\ncall DesktopSettings.Volume 40\ncall ButtonsAudio.SoundOff\nwait 1\nquit\n");
            using var screen = Display.Sized(1280, 720);
            var heard = Task.Run(() => Peaks(pipe));
            using var app = WindowProgram.App(screen, env, "--data-dir", data, "--script", script);
            Assert.Equal(0, app.WaitForExit());
            var peaks = await heard.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(peaks.Count == 2, $"two clips reached the device, not {peaks.Count}: {string.Join(", ", peaks)}\n{string.Join('\n', app.Output)}");
            Assert.InRange(peaks[1] / (double)peaks[0], 0.39, 0.41);
            Assert.Contains("\"volume\": 40", Settings);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The loudest sample of each sound in a stream of 16-bit stereo samples, sounds parted by silence.</summary>
    private static List<int> Peaks(string pipe)
    {
        const int FramesOfSilence = 48000 / 5;
        var peaks = new List<int>();
        using var stream = new FileStream(pipe, FileMode.Open, FileAccess.Read);
        var buffer = new byte[9600];
        var peak = 0;
        var quiet = FramesOfSilence;
        var pace = Stopwatch.StartNew();
        long read = 0;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i + 1 < n; i += 2)
            {
                var v = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(i)));
                if (v > 0)
                {
                    peak = Math.Max(peak, v);
                    quiet = 0;
                }
                else if (++quiet == FramesOfSilence * 2 && peak > 0)
                {
                    peaks.Add(peak);
                    peak = 0;
                }
            }
            // About twice real time: 48,000 frames of 4 bytes a second.
            read += n;
            var ahead = read / (2.0 * 192_000) - pace.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        if (peak > 0) peaks.Add(peak);
        return peaks;
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!Try(condition))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("never saw " + what);
            Thread.Sleep(100);
        }
    }

    private static bool Try(Func<bool> condition)
    {
        try { return condition(); }
        catch (IOException) { return false; }
    }
}
