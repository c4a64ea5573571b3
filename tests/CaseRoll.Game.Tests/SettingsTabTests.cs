/*
 * Works the settings tab in running games and compares three things: what the controls show, what
 * Platform.Settings holds and what the next launch reads back. One test runs two games in turn on
 * the same data folder and device, one records the clips played with their volumes, and one
 * changes a setting from outside the tab. The daily panel may open after sign-in, so the tests
 * close it before they click a tab.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>
/// The Settings tab's volume, fullscreen and quick open: kept in the settings file across starts, while the store
/// (sound switch, language) starts over every time.
/// </summary>
public sealed class SettingsTabTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public SettingsTabTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// Reads the state the toggle displays, not the setting behind it, so the tests can check that
    /// the two agree.
    /// </summary>
    private static bool Lit(GameHarness game, string toggle) => game.Node(toggle).Require<Toggle>().Lit;

    [Fact]
    public void The_switches_and_the_volume_last_across_a_restart_and_the_store_starts_over()
    {
        // Both launches get this folder and device, which makes the second a restart of the first.
        // The random part keeps the device apart from others on the shared server.
        var folder = Directory.CreateTempSubdirectory("caseroll-settings-").FullName;
        var device = "settings-" + Guid.NewGuid().ToString("N")[..10];
        try
        {
            // The inner block disposes of the first game before the file is read and the second
            // game opens the same folder.
            using (var game = new GameHarness(server.BaseAddress, device, "Russian", dataFolder: folder).NamedAs("Keeper"))
            {
                if (game.Shown("dailypan")) game.Click("CloseDaily");
                game.Click("TabSettings");
                Assert.Equal(("Быстрое открытие:", "Полный экран:", "Громкость:"), (game.Text("QuickOpenCaption"), game.Text("FullscreenCaption"), game.Text("VolumeCaption")));
                Assert.Equal((false, false, "100%"), (Lit(game, "quickopen"), Lit(game, "fullscreen"), game.Text("volumetxt")));
                game.Click("quickopen");
                game.Click("fullscreen");
                // Presses the slider at a fraction of its length, so 0.4 gives 40%.
                game.PressAlong("volume", 0.4f);
                game.Click("soundonobj");   // the sound switch off, and English picked: both live in the store
                game.Click("LanguageDropdown");
                game.Click("Item 1: English");
                Assert.Equal((true, true, "40%"), (Lit(game, "quickopen"), Lit(game, "fullscreen"), game.Text("volumetxt")));
                Assert.Equal((true, true, 40), (game.Platform.Settings.QuickOpen, game.Platform.Settings.Fullscreen, game.Platform.Settings.Volume));
                // Quitting comes before the file is read, because the checks below need the
                // settings on disk.
                game.Platform.Quit(TimeSpan.FromSeconds(3));
            }
            var file = File.ReadAllText(Path.Combine(folder, "settings.json"));
            // These are plain text matches, so they also depend on the writer putting one space
            // after the colon.
            Assert.Contains("\"quickopen\": true", file);
            Assert.Contains("\"volume\": 40", file);

            using var again = new GameHarness(server.BaseAddress, device, "Russian", dataFolder: folder).SignedIn();
            // The settings are checked before the tab is opened, which shows that they come from
            // the launch itself and not from the controls.
            Assert.Equal((true, true, 40), (again.Platform.Settings.QuickOpen, again.Platform.Settings.Fullscreen, again.Platform.Settings.Volume));
            if (again.Shown("dailypan")) again.Click("CloseDaily");
            again.Click("TabSettings");
            Assert.Equal((true, true, "40%"), (Lit(again, "quickopen"), Lit(again, "fullscreen"), again.Text("volumetxt")));
            // The bar's fill follows the volume: 0.4 of 290 is 116, compared to two decimals.
            Assert.Equal(0.4f * 290, again.Node("volume/Fill").Size.X, 2);
            // The language comes from the system again and the sound is on again, as every start has it.
            Assert.Equal(("Russian", 1), (again.Store.ReadText("Language"), again.Store.ReadInt("Sound")));
            Assert.True(again.Shown("soundonobj"));
        }
        finally
        {
            // A file may still be held open at this point. Swallowing the IOException keeps a
            // failed cleanup from hiding the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_volume_scales_every_clip_and_the_sound_switch_keeps_its_meaning()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Loud");
        if (game.Shown("dailypan")) game.Click("CloseDaily");
        game.Click("TabSettings");
        var audio = ButtonsAudio.buttonsAudio;
        (string, float)[] Heard(Action cues)
        {
            // Emptying the record first means the result holds just the clips of this call,
            // without the clicks made before it. Volumes are rounded to four decimals so that
            // float products can be compared for equality.
            game.Audio.Clear();
            game.Do(cues);
            return game.Audio.Played.Select(p => (p.Clip, MathF.Round(p.Volume, 4))).ToArray();
        }
        // The order matters: the checks below use index 1 for upcoin and index 3 for SoundOff.
        // Sound and SoundOff both play the clip Click, so the name alone does not tell them apart.
        void Cues() { audio.Sound(); audio.upcoin(); audio.BuyS(); audio.SoundOff(); }
        var full = Heard(Cues);
        Assert.Equal(new[] { "Click", "coinUp", "BuySom", "Click" }, full.Select(h => h.Item1));
        Assert.Equal(0.4f, full[1].Item2); // the coin-up cue's own volume

        game.PressAlong("volume", 0.4f);
        // The setting multiplies a cue's own volume and does not replace it: coin-up goes from 0.4
        // to 0.4 × 0.4 = 0.16.
        Assert.Equal(full.Select(h => (h.Item1, MathF.Round(h.Item2 * 0.4f, 4))), Heard(Cues));

        // Sound off: every cue silent but SoundOff, which the volume still scales.
        game.Do(() => audio.SoundDisable());
        // Three cues are called and one clip is expected, the one from SoundOff.
        Assert.Equal(new[] { (full[3].Item1, MathF.Round(full[3].Item2 * 0.4f, 4)) }, Heard(() => { audio.Sound(); audio.SoundError(); audio.SoundOff(); }));

        // Sound has to be on again before the volume goes to 0, or the switch would silence the
        // cue and there would be no clip to measure.
        game.Do(() => audio.SoundOn());
        game.PressAlong("volume", 0);
        Assert.Equal("0%", game.Text("volumetxt"));
        // At volume 0 the clip is still played, with a volume of 0, whereas the sound switch keeps
        // it from being played at all.
        Assert.Equal(0f, Assert.Single(Heard(audio.Sound)).Item2);
    }

    [Fact]
    public void Fullscreen_switched_in_the_window_shows_in_the_settings_tab()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Wide");
        if (game.Shown("dailypan")) game.Click("CloseDaily");
        game.Click("TabSettings");
        game.Platform.Settings.Fullscreen = true; // as F11 or Alt+Enter in the window does
        // The toggle catches up when frames run, so the check must come after them.
        game.Frames();
        Assert.True(Lit(game, "fullscreen"));
        // The click has to start from the state set outside the tab: it turns fullscreen off,
        // where a toggle with a stale state would turn it on again.
        game.Click("fullscreen");
        Assert.False(game.Platform.Settings.Fullscreen);
        Assert.False(Lit(game, "fullscreen"));
    }
}
