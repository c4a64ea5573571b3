/*
 * Checks how settings pass between memory and settings.json. xUnit creates a new instance for each
 * test case, so each gets its own temporary folder, which Dispose deletes. Tests change a
 * PlayerSettings, let its writes finish with WaitForWrites, then load the folder again to see what
 * was kept; others write the file by hand first and check what Load makes of it.
 */
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

/// <summary>The settings file: what it keeps across starts, its defaults, and a damaged one set aside.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("caseroll-settings-").FullName;
    /// <summary>
    /// The underscore keeps this property from hiding the File class that the tests call.
    /// </summary>
    private string File_ => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void A_new_data_folder_has_the_defaults_and_no_file_until_something_changes()
    {
        var settings = PlayerSettings.Load(folder);
        // The cast gives the null a type, so both tuples have the same type and can be compared.
        Assert.Equal((false, 100, false, (WindowPlace?)null), (settings.Fullscreen, settings.Volume, settings.QuickOpen, settings.Window));
        Assert.False(File.Exists(File_));
        Assert.Null(settings.DamagedMovedTo);
    }

    [Fact]
    public void Every_setting_comes_back_at_the_next_start()
    {
        var settings = PlayerSettings.Load(folder);
        settings.Volume = 40;
        settings.QuickOpen = true;
        settings.Fullscreen = true;
        settings.RememberWindow(new WindowPlace(12, 34, 1000, 562, "HDMI-1"));
        settings.Flush();
        // Writes may still be under way after Flush; loading before they end could read an older
        // state or no file.
        Assert.True(settings.WaitForWrites(TimeSpan.FromSeconds(5)));

        var again = PlayerSettings.Load(folder);
        Assert.Equal((true, 40, true, new WindowPlace(12, 34, 1000, 562, "HDMI-1")), (again.Fullscreen, again.Volume, again.QuickOpen, again.Window));
        // Once the writes are done, no temporary file may stay beside the settings.
        Assert.False(File.Exists(File_ + ".tmp"));
    }

    [Fact]
    public void A_window_place_is_written_only_when_flushed_and_a_change_at_once()
    {
        var settings = PlayerSettings.Load(folder);
        settings.RememberWindow(new WindowPlace(1, 2, 640, 360, "m"));
        Assert.True(settings.WindowUnsaved);
        Assert.False(File.Exists(File_));
        // Changing a setting writes the pending window place along with it, so no Flush is needed
        // here and WindowUnsaved goes back to false.
        settings.Volume = 55;
        settings.WaitForWrites(TimeSpan.FromSeconds(5));
        Assert.Equal(new WindowPlace(1, 2, 640, 360, "m"), PlayerSettings.Load(folder).Window);
        Assert.False(settings.WindowUnsaved);
    }

    /// <summary>
    /// Values go to the nearest multiple of five, 42 down to 40 and 43 up to 45, and those outside
    /// the range stop at its ends: -10 gives 0, 250 gives 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(42, 40)]
    [InlineData(43, 45)]
    [InlineData(-10, 0)]
    [InlineData(250, 100)]
    public void The_volume_moves_in_steps_of_five_from_0_to_100(int asked, int kept)
    {
        var settings = new PlayerSettings { Volume = asked };
        Assert.Equal(kept, settings.Volume);
        Assert.Equal(kept / 100f, settings.VolumeScale);
    }

    [Theory]
    [InlineData("{\"volume\":40")]                                   // cut short
    [InlineData("[1,2]")]                                            // not an object
    [InlineData("{\"volume\":\"loud\"}")]                            // a setting of the wrong kind
    [InlineData("{\"fullscreen\":1}")]
    [InlineData("{\"window\":{\"x\":1,\"y\":2,\"width\":0,\"height\":5}}")] // a window with no size
    [InlineData("{\"window\":{\"x\":1}}")]                           // half a window
    [InlineData("\u0000\u0000garbage")]
    public void A_damaged_file_is_kept_aside_as_it_was_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(File_, content);
        var log = new Log();
        var settings = PlayerSettings.Load(folder, log);
        // A damaged file counts for nothing as a whole: the one cut short after "volume":40 still
        // gives 100.
        Assert.Equal((false, 100, false, (WindowPlace?)null), (settings.Fullscreen, settings.Volume, settings.QuickOpen, settings.Window));
        // The end of the name varies, so the copy is found by pattern, and there must be exactly
        // one.
        var kept = Assert.Single(Directory.GetFiles(folder, "settings.json.damaged-*"));
        Assert.Equal(kept, settings.DamagedMovedTo);
        Assert.Equal(content, File.ReadAllText(kept));
        // The file is moved, not copied, so the next start finds none and does not report the
        // damage again.
        Assert.False(File.Exists(File_));
        Assert.Contains(log.Lines, l => l.StartsWith($"settings file {File_} is damaged"));

        // The platform tells the game, as for the other files of the data folder.
        var platform = new Platform(folder, folder, log, settings: settings);
        Assert.Equal(new SetAsideFile("settings", kept), Assert.Single(platform.SetAside));
    }

    [Fact]
    public void Settings_the_file_does_not_name_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        File.WriteAllText(File_, "{\"quickopen\":true,\"colour\":\"teal\"}");
        var settings = PlayerSettings.Load(folder);
        // Only quickopen differs from its default; the unknown colour neither matters nor makes
        // the file count as damaged.
        Assert.Equal((false, 100, true), (settings.Fullscreen, settings.Volume, settings.QuickOpen));
        Assert.Null(settings.DamagedMovedTo);
    }
}
