/*
 * Checks how a free-open video is offered on the cases tab: when one is requested, what the
 * countdown labels read and when the reward buttons appear. Player builds a game with that tab
 * open, then LeftOnCountdown sets the end of the countdown against the device clock. The tests run
 * frames and read the labels, the store and the harness's video service. The countdown end sits on
 * the static MainMenu.mainMenu, so it has to be set after Player has run.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class VideoOfferTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public VideoOfferTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// The stored language is written before the cases tab is opened; null leaves the store
    /// untouched.
    /// </summary>
    private GameHarness Player(string language = "English", string? stored = null)
    {
        var game = Records.Returning(server.BaseAddress, Records.With(Array.Empty<Knifes>()), language);
        if (stored != null) game.Store.WriteText("Language", stored);
        game.Click("TabCases");
        return game;
    }

    private static void LeftOnCountdown(GameHarness game, double seconds) =>
        MainMenu.mainMenu.timerEnd = game.Platform.Device.Now.AddSeconds(seconds);

    [Fact]
    public void The_service_is_set_up_after_sign_in_and_a_video_is_asked_for_at_seventy_seconds_left()
    {
        using var game = Player();
        Assert.Equal(game.Scene.Root.Require<GameContext>().Settings.AdsKey, game.Video.AppKey);
        Assert.Equal(new[] { "mintegral", "tapjoy" }, game.Video.DisabledNetworks);
        Assert.False(game.Video.AutoLoad);
        Assert.True(game.Video.HasListener);

        // Frames of no duration keep the device clock where the countdown was set from.
        LeftOnCountdown(game, 70.5);
        game.Frames(1, 0);
        Assert.Equal(0, game.Video.LoadRequests);
        // 70.5 seconds left requests nothing and exactly 70 does, so the limit is inclusive; the
        // three later frames must not request again.
        LeftOnCountdown(game, 70);
        game.Frames(1, 0);
        Assert.Equal(1, game.Video.LoadRequests);
        Assert.Equal(1, game.Store.ReadInt("cache2"));
        game.Frames(3);
        Assert.Equal(1, game.Video.LoadRequests);
    }

    /// <summary>
    /// German expects the English text, because this prefix exists in English, Russian, Arabic and
    /// Turkish alone.
    /// </summary>
    [Theory]
    [InlineData("English", "English", "Time to free open: 00:05")]
    [InlineData("English", "Russian", "Время до бесплатного открытия: 00:05")]
    [InlineData("English", "German", "Time to free open: 00:05")]
    [InlineData("English", "Turkish", "Serbest açılma zamanı: 00:05")]
    public void The_countdown_reads_in_the_player_s_language(string system, string stored, string text)
    {
        using var game = Player(system, stored);
        // The frame below takes FrameSeconds off the countdown, leaving 5.001 seconds, which reads
        // 00:05.
        LeftOnCountdown(game, 5 + GameHarness.FrameSeconds + 0.001);
        game.Frames(1);
        Assert.Equal(text, game.Text("timeto1"));
        Assert.Equal(text, game.Text("timeto3"));
    }

    [Fact]
    public void At_zero_the_labels_wait_for_the_video_in_Russian_when_the_system_is_Russian()
    {
        // System and stored language differ, which shows that this text follows the system.
        using var game = Player("Russian", "German");
        LeftOnCountdown(game, -1);
        game.Frames(1);
        Assert.Equal("Подождите пока видео загрузится", game.Text("timeto2"));
    }

    [Fact]
    public void A_loaded_video_shows_the_buttons_at_once_and_the_notice_only_once()
    {
        using var game = Player();
        LeftOnCountdown(game, 60.5);
        game.Frames(1);
        var frozen = game.Text("timeto1");
        Assert.Equal("Time to free open: 01:00", frozen);
        game.Video.RaiseLoaded();
        game.Frames(1);
        Assert.True(game.Shown("rewardbut1") && game.Shown("rewardbut2") && game.Shown("rewardbut3"));
        Assert.True(MainMenu.mainMenu.readyvid);
        Assert.True(game.Shown("noteVideo"));
        game.Seconds(6);
        game.Video.RaiseLoaded(); // a second loaded event changes nothing
        // This ends 10.5 seconds after the first event but 4.5 after the second, and the countdown
        // text must not have moved since the load.
        game.Seconds(4.5);
        Assert.False(game.Shown("noteVideo"));
        Assert.Equal(frozen, game.Text("timeto1"));
    }

    /// <summary>
    /// The minutes parts are 0, 1 (61 minutes is 1 h 1 min) and 2; a check on total minutes would
    /// wrongly show the button for 61.
    /// </summary>
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(61, false)]
    [InlineData(2.5, true)]
    public void The_readiness_check_goes_by_the_minutes_part_of_the_time_since_the_last_video(double minutes, bool shown)
    {
        using var game = Player();
        game.Store.WriteInt("cache2", 1);
        game.Store.WriteInt("precache", 1);
        game.Store.WriteText("LastRewardAd", Device.FormatTime(game.Platform.Device.Now.AddMinutes(-minutes)));
        game.Store.WriteInt("GoToTimer", 0); // keep the frame update out of it
        // Player opened the tab before these values were stored, so it is opened again to have
        // them read.
        game.Click("TabCases");
        game.Seconds(0.2);
        Assert.Equal(shown, game.Shown("rewardbut1"));
        Assert.Equal(shown, MainMenu.mainMenu.readyvid);
    }
}
