/*
 * Tests the wheel of fortune from the drawn speed through the turn and the prize to the three-hour
 * wait for the next spin. The wait goes by the server's clock, so FortuneServer runs the server on
 * a clock the tests can set. Chance is taken out in two ways: Draws feeds the game a fixed list of
 * numbers, or a test sets the wheel's angle and speed itself. A spin needs both a finished wait
 * and a loaded video, and the later tests check the entry button and the panel against each
 * combination.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>The game server with a clock the test sets, for the wheel's three hours.</summary>
public sealed class FortuneServer : IAsyncLifetime
{
    /// <summary>
    /// One clock object serves the fixture for its whole life. The server holds the same object, so
    /// setting Utc takes effect the next time it asks for the time.
    /// </summary>
    public SetClock Clock { get; } = new();

    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before it builds the first test.
    /// </summary>
    public ServerFixture Server { get; private set; } = null!;

    public string BaseAddress => Server.BaseAddress;

    public async Task InitializeAsync()
    {
        // The clock is handed over before the server starts, so the server never runs on real
        // time.
        Server = new ServerFixture { Clock = Clock };
        await Server.InitializeAsync();
    }

    public Task DisposeAsync() => Server.DisposeAsync();

    public sealed class SetClock : TimeProvider
    {
        public DateTime Utc { get; set; } = new(2026, 12, 22, 9, 0, 0, DateTimeKind.Utc);
        /// <summary>
        /// The conversion gives offset zero only because the value's kind is Utc. A DateTime of
        /// another kind would be read as local time and shift the wait by the machine's time zone.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(Utc);
    }
}

public sealed class FortuneTests : IClassFixture<FortuneServer>
{
    private readonly FortuneServer server;

    public FortuneTests(FortuneServer server)
    {
        this.server = server;
        // The fixture outlives each test while this constructor runs before every one, so a clock
        // moved forward by one test is put back for the next.
        server.Clock.Utc = new DateTime(2026, 12, 22, 9, 0, 0, DateTimeKind.Utc);
    }

    /// <summary>
    /// Worked out anew at each read, in the text form the game stores, so it follows the clock when
    /// a test moves it.
    /// </summary>
    private string ServerTime => Device.FormatTime(server.Clock.Utc);

    /// <summary>
    /// A static set by the game, so it may be read only once a harness has been built.
    /// </summary>
    private static FortuneWheel Wheel => FortuneWheel.fortuneWheel!;

    /// <summary>A player with the wheel's panel open (the wheel at rest at 0).</summary>
    private GameHarness WithPanel(Random? random = null)
    {
        var game = new GameHarness(server.BaseAddress).NamedAs("Wheeler");
        if (random != null) game.Scene.Root.Require<GameContext>().Random = random;
        // Opens the panel by a direct call, which needs neither a loaded video nor the entry
        // button.
        game.Do(() => MainMenu.mainMenu.Fortune());
        game.Settle();
        return game;
    }

    /// <summary>Fixed steps of 0.02 s, five to a frame, until the wheel is at rest.</summary>
    private static void SpinToRest(GameHarness game, float startAt, float speed)
    {
        // Angle and speed are set in the same call that starts the spin, so no frame can run
        // between them. Calling StartSpinning directly also skips the video.
        game.Do(() =>
        {
            Wheel.roulette.Rotation = startAt;
            Wheel.speed = speed;
            Wheel.StartSpinning();
        });
        // The cap of 200 frames, 20 seconds of game time, lets a wheel that never stops fail the
        // assertion below instead of hanging.
        for (var frames = 0; Wheel.isSpin && frames < 200; frames++) game.Frames(1, 5 * Scene.FixedStep);
        Assert.False(Wheel.isSpin);
    }

    // The first draw's row boundaries: each row's speeds, at both ends and between, rest on that row's kind.
    [Theory]
    [InlineData(0, "purple")]
    [InlineData(600, "purple")]
    [InlineData(601, "yellow")]
    [InlineData(850, "yellow")]
    [InlineData(851, "pink")]
    [InlineData(950, "pink")]
    [InlineData(951, "red")]
    [InlineData(990, "red")]
    [InlineData(991, "superred")]
    [InlineData(999, "superred")]
    public void Every_speed_of_a_row_brings_the_wheel_from_0_to_rest_on_its_kind(int first, string kind)
    {
        using var game = WithPanel();
        var colour = kind switch
        {
            "purple" => Wheel.purple, "yellow" => Wheel.yellow, "pink" => Wheel.pink, "red" => Wheel.red, _ => Wheel.superred,
        };
        var lows = new HashSet<float>();
        // The second draw, 0 to 5, chooses the speed range within the first draw's row.
        for (var second = 0; second < 6; second++)
        {
            var (low, high) = FortuneWheel.SpeedRange(first, second);
            Assert.True(low < high, $"second draw {second}: {low} to {high}");
            lows.Add(low);
            for (var i = 0; i <= 2; i++)
            {
                // Gives the low end, the middle and the high end of the range for i = 0, 1 and 2.
                var speed = low + (high - low) * i / 2;
                SpinToRest(game, 0, speed);
                var rest = Wheel.roulette.Rotation;
                var sector = FortuneWheel.SectorAt(rest);
                // The prefix accepts numbered sectors, purple1 and purple2 alike, while red must
                // match in full because it has a single sector.
                Assert.True(sector.StartsWith(kind) && (kind != "red" || sector == "red"), $"speed {speed} rests at {rest}: {sector}");
                Assert.Equal(colour, Wheel.Pointerimg.Color);
            }
        }
        // Rows of three ranges share the last among draws 2 to 5; the others give each draw its own.
        Assert.Equal(kind is "red" or "superred" ? 3 : 6, lows.Count);
    }

    /// <summary>
    /// The angle is rounded to a whole degree first, and a sector's last degree still belongs to
    /// it: 44.6 becomes 45 and is yellow1, 45.6 becomes 46 and is superred. In the same way 180
    /// ends pink1 and 181 begins yellow2, 315 ends purple2 and 316 begins pink2.
    /// </summary>
    [Theory]
    [InlineData(359.6f, "yellow1")] // rounds to 360, which is 0
    [InlineData(44.6f, "yellow1")]
    [InlineData(45.6f, "superred")]
    [InlineData(113f, "purple1")]
    [InlineData(180.4f, "pink1")]
    [InlineData(180.6f, "yellow2")]
    [InlineData(248f, "red")]
    [InlineData(315.4f, "purple2")]
    [InlineData(315.6f, "pink2")]
    public void The_sector_at_rest_pays_its_prize(float restAt, string sector)
    {
        using var game = WithPanel();
        var coins = game.Store.ReadInt("Coins");
        var items = SaveWeapon.saveWeapon.invitems.Count;
        // One step of 0.02 s at 1 degree per second turns the wheel by 0.02 degrees, so a start at
        // 112.98 comes to rest at 113.
        SpinToRest(game, restAt - 0.02f, 1); // one step of 1 degree per second
        game.Settle();

        Assert.Equal(sector, FortuneWheel.SectorAt(Wheel.roulette.Rotation));
        Assert.Equal("YOU WON", game.Text("winlose"));
        if (sector.StartsWith("yellow"))
        {
            // A coin sector pays 1000 and adds no item; the branch below checks the reverse, an
            // item and no coins.
            Assert.Equal((coins + 1000, items), (game.Store.ReadInt("Coins"), SaveWeapon.saveWeapon.invitems.Count));
            Assert.Equal("You won 1 000", game.Text("whatwin"));
            return;
        }
        var picture = Wheel.ImageOf(sector).Picture!;
        Assert.Equal(coins, game.Store.ReadInt("Coins"));
        // Skipping the items held before leaves only what the spin added, and Single demands
        // exactly one.
        var won = Assert.Single(SaveWeapon.saveWeapon.invitems.Skip(items));
        Assert.Equal((picture.Name, false), (won.SpriteName, won.stattrack));
        Assert.Contains(picture.Name, game.Store.ReadText("SaveData"));
    }

    [Fact]
    public void A_spin_paid_by_a_video_turns_ticks_pays_and_keeps_the_servers_time()
    {
        // First draw 700: a coin sector; second draw 1; the top of the range.
        var draws = new Draws(Enumerable.Repeat(0, 6).Concat(new[] { 700, 1, 1_000_000 }));
        using var game = new GameHarness(server.BaseAddress).NamedAs("Spinner");
        // Must be in place before the panel opens, since the order of draws counts: the six zeros
        // go to the prize pictures, giving each the first of its candidates, and 700, 1 and
        // 1,000,000 are left for the spin. 700 lies in the yellow row, 601 to 850.
        game.Scene.Root.Require<GameContext>().Random = draws;
        Assert.Equal("Wait for the video to load", game.Text("fortunebut2txt"));
        game.Do(() => game.Video.RaiseLoaded());
        game.Settle();
        Assert.True(game.Shown("fortunebut"));
        Assert.False(game.Shown("fortunebut2"));
        Assert.True(MainMenu.mainMenu.isfortune);

        // Clears what was played before, so the check below hears only the opening of the panel.
        game.Audio.Clear();
        game.Click("fortunebut");
        game.Settle();
        Assert.True(game.Shown("fortune") && game.Shown("blockimage"));
        Assert.DoesNotContain(game.Played, c => c.StartsWith("rouletteclick")); // the wheel at rest under the pointer is no tick
        Assert.Equal(("GOOD LUCK", ""), (game.Text("winlose"), game.Text("whatwin")));
        var candidates = game.Scene.Root.Require<GameContext>().Content.Fortune;
        Assert.Equal(candidates.purplesp[0], Wheel.purple1im.Picture!.Name);
        Assert.Equal(candidates.superredsp[0], Wheel.superredim.Picture!.Name);

        game.Click("spinbut");
        Assert.Equal(1, game.Video.ShowRequests);
        // The speed is settled by the press on the button, before the video is watched. 334.7 is
        // the top of its range, as the third draw of 1,000,000 asks.
        Assert.Equal(334.7f, Wheel.speed);
        game.Frames(10);
        Assert.Equal(0f, Wheel.roulette.Rotation); // nothing turns before the video is watched

        var coins = game.Store.ReadInt("Coins");
        game.Audio.Clear();
        game.Do(() => game.Video.WatchToEnd());
        Assert.True(Wheel.isSpin);
        Assert.False(game.Shown("spinbut"));
        // One fixed step per frame from here on, so that the ticks can be heard one by one.
        game.Frames(1, Scene.FixedStep);
        Assert.True(game.Shown("spinblock"));
        while (Wheel.isSpin) game.Frames(1, Scene.FixedStep);
        game.Settle();

        Assert.Equal(("YOU WON", "You won 1 000"), (game.Text("winlose"), game.Text("whatwin")));
        Assert.Equal(coins + 1000, game.Store.ReadInt("Coins"));
        Assert.False(game.Shown("spinbut")); // the next spin is hours away
        Assert.False(game.Shown("spinblock"));
        var ticks = game.Played.Where(c => c is "rouletteclick" or "rouletteclick2").ToList();
        Assert.True(ticks.Count > 10, $"{ticks.Count} ticks");
        // Pairs each tick with the one after it: the two click sounds must take turns and never
        // repeat.
        Assert.All(ticks.Zip(ticks.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal("winroulet", game.Played.Last());

        // The test does not move the server's clock, so the stored time can be compared exactly.
        // It must be in the store and in the uploaded record, or the next launch would not know of
        // the wait.
        Assert.Equal(ServerTime, game.Store.ReadText("FortuneTime"));
        Assert.Contains($"\"fortunetimedata\":\"{ServerTime}\"", game.Store.ReadText("SaveData"));
        Assert.False(game.Shown("fortunebut"));
        Assert.Equal("The next chance is less than 3 hours away", game.Text("fortunebut2txt"));
        game.Click("FortuneClose");
        Assert.False(game.Shown("fortune") || game.Shown("blockimage"));
    }

    [Fact]
    public void A_video_cut_short_turns_nothing_and_the_wheel_offers_its_button_again_once_a_video_is_loaded()
    {
        using var game = WithPanel();
        // Set straight in the store, without RaiseLoaded; once the game has settled the spin
        // button can be pressed.
        game.Store.WriteInt("precache", 1);
        game.Settle();
        game.Click("spinbut");
        game.Do(() => game.Video.CutShort());
        game.Frames(5, Scene.FixedStep);
        Assert.Equal((false, 0f), (Wheel.isSpin, Wheel.roulette.Rotation));
        Assert.False(game.Shown("spinbut"));
        Assert.False(game.Shown("spinblock"));
        // No time is stored, so a video cut short does not cost the player the three-hour wait.
        Assert.Equal("", game.Store.ReadText("FortuneTime"));
        Assert.Equal("Wait for the video to load", game.Text("spinwaittxt"));
        // The entry no longer offers a spin whose video is gone.
        Assert.Equal((false, "Wait for the video to load"), (game.Shown("fortunebut"), game.Text("fortunebut2txt")));

        // The panel is closed and opened again, with the new video loaded in between, to show that
        // the button returns from a fresh start of the panel.
        game.Click("FortuneClose");
        game.Video.RaiseLoaded();
        game.Settle();
        game.Do(() => MainMenu.mainMenu.Fortune());
        Assert.True(game.Shown("spinbut"));
        Assert.False(game.Shown("spinwait"));
    }

    /// <summary>
    /// The text names the whole hours left, rounded down and raised by one: 179 minutes ago leaves
    /// 1 minute and reads 1 hour, 61 leaves 119 and reads 2, 60 leaves 120 and reads 3. A full 180
    /// minutes left also reads 3, not 4. At 180 minutes ago the wait is over, and a player with no
    /// spin on record has none.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(179, "The next chance is less than 1 hour away")]
    [InlineData(180, null)]
    [InlineData(25 * 60, null)]
    [InlineData(0, "The next chance is less than 3 hours away")]
    [InlineData(60, "The next chance is less than 3 hours away")] // 2 hours left exactly
    [InlineData(61, "The next chance is less than 2 hours away")]
    [InlineData(120, "The next chance is less than 2 hours away")] // 1 hour left exactly
    [InlineData(121, "The next chance is less than 1 hour away")]
    public void The_entry_waits_three_hours_by_the_servers_clock_and_for_a_video(int? minutesAgo, string? waiting)
    {
        var record = Records.With(Array.Empty<Knifes>(), r =>
            r.fortunetimedata = minutesAgo is { } m ? Device.FormatTime(server.Clock.Utc.AddMinutes(-m)) : "");
        using var game = Records.Returning(server.BaseAddress, record);
        game.Settle();
        Assert.False(game.Shown("fortunebut"));
        // With no video loaded the entry is closed in each case. If the wait is still running its
        // text comes first, and the one about the video shows only when no wait is left.
        Assert.Equal(waiting ?? "Wait for the video to load", game.Text("fortunebut2txt"));
        Assert.False(MainMenu.mainMenu.isfortune);

        game.Do(() => game.Video.RaiseLoaded());
        game.Settle();
        // Once a video is loaded, the wait alone decides whether the button shows.
        Assert.Equal(waiting is null, game.Shown("fortunebut"));
        Assert.Equal(waiting is null, MainMenu.mainMenu.isfortune);
        if (waiting is null) Assert.Equal("You can use the wheel of fortune", game.Text("MainMenu.notetxt"));
        else Assert.Equal(waiting, game.Text("fortunebut2txt"));
    }

    [Fact]
    public void A_waiting_entry_offers_the_wheel_once_the_wait_is_over()
    {
        // 179 minutes ago leaves exactly one minute of the wait, which the test then lets pass.
        var record = Records.With(Array.Empty<Knifes>(), r => r.fortunetimedata = Device.FormatTime(server.Clock.Utc.AddMinutes(-179)));
        using var game = Records.Returning(server.BaseAddress, record);
        game.Do(() => game.Video.RaiseLoaded());
        game.Settle();
        Assert.False(game.Shown("fortunebut"));

        server.Clock.Utc = server.Clock.Utc.AddMinutes(1);
        // Both clocks move by the same minute: the wait is measured by the server's time, and the
        // game's own clock has to show that the minute has gone by.
        game.Clock.Offset += TimeSpan.FromMinutes(1);
        game.Frames();
        game.Settle();
        Assert.True(game.Shown("fortunebut"));
        Assert.True(MainMenu.mainMenu.isfortune);
    }

    [Theory]
    [InlineData(113f)] // purple1: an item, kept in the inventory
    [InlineData(10f)] // yellow1: 1000 coins
    public void After_a_spin_the_entry_and_the_panel_wait_and_offer_nothing(float restAt)
    {
        // Four hours ago is past the three-hour wait, so a loaded video is enough to bring up the
        // button.
        var record = Records.With(Array.Empty<Knifes>(), r => r.fortunetimedata = Device.FormatTime(server.Clock.Utc.AddHours(-4)));
        using var game = Records.Returning(server.BaseAddress, record);
        game.Video.RaiseLoaded();
        game.Settle();
        game.Click("fortunebut");
        game.Settle();
        Assert.True(game.Shown("spinbut"));
        game.Click("spinbut");
        game.Video.WatchToEnd();
        // The spin is already under way with its drawn speed. Overwriting speed and angle makes
        // the next fixed step its last and ends it on the sector under test.
        game.Do(() =>
        {
            Wheel.speed = 1;
            Wheel.roulette.Rotation = restAt - 0.02f;
        });
        game.Frames(1, Scene.FixedStep);
        Assert.False(Wheel.isSpin);
        game.Settle();

        const string waiting = "The next chance is less than 3 hours away";
        // The four-hour-old time has been replaced by the server's present one, so the whole wait
        // starts again, for an item as well as for coins.
        Assert.Equal(ServerTime, game.Store.ReadText("FortuneTime"));
        Assert.Equal((false, true, waiting), (game.Shown("fortunebut"), game.Shown("fortunebut2"), game.Text("fortunebut2txt")));
        Assert.False(MainMenu.mainMenu.isfortune);
        Assert.False(game.Shown("spinbut"));
        Assert.Equal((true, waiting), (game.Shown("spinwait"), game.Text("spinwaittxt")));

        // The next video loads, the wheel is not due yet: still nothing to press.
        game.Video.RaiseLoaded();
        game.Settle();
        game.Click("FortuneClose");
        game.Do(() => MainMenu.mainMenu.Fortune());
        game.Settle();
        // Closing and reopening the panel with a video ready must not get round the wait, neither
        // at the entry nor in the panel.
        Assert.Equal((false, waiting), (game.Shown("fortunebut"), game.Text("fortunebut2txt")));
        Assert.False(game.Shown("spinbut"));
        Assert.Equal(waiting, game.Text("spinwaittxt"));
    }

    /// <summary>Chance that gives the listed whole numbers first, then its own.</summary>
    private sealed class Draws(IEnumerable<int> values) : Random(1)
    {
        /// <summary>
        /// Numbers come out in the order given, so a list must follow the order in which the game
        /// draws.
        /// </summary>
        private readonly Queue<int> queue = new(values);

        /// <summary>
        /// Only this overload uses the list. A listed number is returned without a look at minValue
        /// and maxValue, so it has to fit the range the caller asks for. Once the list is used up,
        /// the generator seeded with 1 takes over, which keeps the later draws repeatable.
        /// </summary>
        public override int Next(int minValue, int maxValue) => queue.Count > 0 ? queue.Dequeue() : base.Next(minValue, maxValue);
    }
}
