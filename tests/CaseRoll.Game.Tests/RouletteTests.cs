/*
 * Checks the roulette from the bet field to the payout: shortcuts, stakes, spins, cashback and
 * what leaving the tab does. Player opens the tab with a given number of coins, Stake places a
 * bet, and SpinTo replaces the long spin with a single frame that ends at a chosen angle. Two
 * amounts run side by side: Wheel.balance falls as soon as a stake is placed, while the stored
 * Coins are charged only when the spin starts. Many expectations rest on that gap, so a change to
 * when either is written will show up in several tests.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class RouletteTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public RouletteTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// Looks the static up at each use, so it gives the wheel of the game now running rather than
    /// one kept from an earlier test.
    /// </summary>
    private static WheelScript Wheel => WheelScript.wheelScript!;

    /// <summary>
    /// The coins are written before the tab is clicked, because the wheel has to open with them as
    /// its balance.
    /// </summary>
    private GameHarness Player(int coins)
    {
        var game = new GameHarness(server.BaseAddress).NamedAs("Roller");
        game.Store.WriteInt("Coins", coins);
        game.Click("TabRoulette");
        return game;
    }

    /// <summary>
    /// Pressing a colour with the amount it already holds takes the stake back, so calling this
    /// twice with the same values withdraws the bet.
    /// </summary>
    private static void Stake(GameHarness game, string colour, string amount)
    {
        game.Type("betinput", amount);
        game.Click(colour + "btn");
    }

    /// <summary>Spins, then lets the wheel come to rest at a chosen rotation on the next frame.</summary>
    private static void SpinTo(GameHarness game, float degrees)
    {
        // The click has to come first, since it sets the starting speed that is overwritten here.
        // At speed 1 one frame of turning is left, and it adds FrameSeconds degrees; taking that
        // off beforehand makes the wheel stop at the requested angle.
        game.Click("RouletteSpin");
        game.Do(() =>
        {
            Wheel.speed = 1;
            Wheel.roulette.Rotation = degrees - GameHarness.FrameSeconds;
        });
        Assert.False(Wheel.isSpin);
    }

    /// <summary>
    /// Each row gives coins, field text, button and resulting text. An empty or zero field counts
    /// as 50 for betplus, giving 51, while betminus wraps zero to the top and gives 499999. Halving
    /// 301 gives 150, and halving 99 gives 49, which is lifted to 50. Doubling 600 with 1000 coins
    /// would pass the balance, so the field stays. Leaving the field limits it to 50 and 500000,
    /// not to the balance: 600000 becomes 500000 even with 1000 coins, but with 40 coins it becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1000, "0", "betplus", "51")]
    [InlineData(1000, "", "betplus", "51")]
    [InlineData(1000, "500000", "betplus", "500000")]
    [InlineData(1000, "120", "betplus", "121")]
    [InlineData(49, "120", "betplus", "120")]
    [InlineData(1000, "0", "betminus", "499999")]
    [InlineData(1000, "50", "betminus", "50")]
    [InlineData(1000, "120", "betminus", "119")]
    [InlineData(50, "120", "betminus", "120")]
    [InlineData(1000, "80", "minbet", "50")]
    [InlineData(49, "80", "minbet", "80")]
    [InlineData(300000, "", "polbet", "250000")]
    [InlineData(99, "", "polbet", "50")]
    [InlineData(1000, "", "polbet", "500")]
    [InlineData(1000, "301", "polbet", "150")]
    [InlineData(1000, "99", "polbet", "50")]
    [InlineData(49, "301", "polbet", "301")]
    [InlineData(700000, "300000", "x2bet", "600000")]
    [InlineData(1000, "600", "x2bet", "600")]
    [InlineData(1000, "0", "x2bet", "100")]
    [InlineData(99, "", "x2bet", "")]
    [InlineData(600000, "", "allin", "500000")]
    [InlineData(1000, "5", "allin", "1000")]
    [InlineData(1000, "30", "done", "50")]
    [InlineData(1000, "600000", "done", "500000")]
    [InlineData(40, "300", "done", "0")]
    [InlineData(1000, "777", "done", "777")]
    public void The_bet_shortcuts_change_only_the_field(int coins, string field, string press, string expected)
    {
        using var game = Player(coins);
        if (press == "done")
        {
            // The edit check runs when the player leaves the field.
            game.Click("betinput");
            game.Type("betinput", field);
            game.Click("WheelCard");
        }
        else
        {
            game.Type("betinput", field);
            game.Click(press);
        }
        Assert.Equal(expected, game.Text("betinput"));
        // Neither the balance nor the stake on orange may move: a shortcut edits text, and only a
        // colour button places a bet.
        Assert.Equal((coins, "Balance: " + coins), (Wheel.balance, game.Text("balancetxt")));
        Assert.Equal("0", game.Text("orangebtntxt"));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Every_way_of_leaving_the_bet_field_keeps_the_bet_in_bounds(Key key)
    {
        using var game = Player(1000);
        // The field is emptied first so that the typed 30 is its whole content; leaving it then
        // lifts that to 50.
        game.Type("betinput", "");
        game.Click("betinput");
        game.Keyboard("30", key);
        Assert.False(Wheel.betinput.Focused);
        Assert.Equal("50", game.Text("betinput"));
        game.Click("orangebtn");
        Assert.Equal(("50", 950), (game.Text("orangebtntxt"), Wheel.balance));
    }

    [Fact]
    public void Stakes_are_placed_changed_and_withdrawn_within_the_balance_and_free_the_spin_only_while_one_stands()
    {
        using var game = Player(1000);
        var sound = game.Played.Count();
        // A shortcut press makes one sound but places nothing, so the spin must stay blocked.
        game.Click("betminus");
        Assert.Equal(sound + 1, game.Played.Count());
        Assert.True(game.Shown("RouletteSpinBlock"));
        Assert.False(Wheel.spinout.Enabled);

        Stake(game, "orange", "100");
        Assert.Equal(("100", 900, "Balance: 900"), (game.Text("orangebtntxt"), Wheel.balance, game.Text("balancetxt")));
        // The block and the spin button follow the stakes on the next frame, not within the click.
        game.Frames(1);
        Assert.False(game.Shown("RouletteSpinBlock"));
        Assert.True(Wheel.spinout.Enabled);

        // The same amount pressed again takes the stake back.
        game.Click("orangebtn");
        Assert.Equal(("0", 1000), (game.Text("orangebtntxt"), Wheel.balance));
        game.Frames(1);
        Assert.True(game.Shown("RouletteSpinBlock"));
        Assert.False(Wheel.spinout.Enabled);

        // More than the balance stakes the balance, on two colours at once.
        Stake(game, "black", "850");
        Stake(game, "green", "5000");
        // After 850 on black only 150 is left, so the 5000 is cut to 150 and the field is
        // rewritten to match.
        Assert.Equal(("850", "150", "150", 0), (game.Text("blackbtntxt"), game.Text("greenbtntxt"), game.Text("betinput"), Wheel.balance));
        // Placing stakes leaves the stored coins alone, even with the whole balance on the table.
        Assert.Equal(1000, game.Store.ReadInt("Coins"));

        // Below 50 coins nothing new can be staked; a "0" withdraws.
        Stake(game, "orange", "100");
        Assert.Equal("0", game.Text("orangebtntxt"));
        Stake(game, "green", "0");
        Assert.Equal(("0", 150), (game.Text("greenbtntxt"), Wheel.balance));
    }

    [Fact]
    public void Changing_a_stake_refunds_the_old_one_and_takes_no_more_than_is_available()
    {
        using var game = Player(150);
        Stake(game, "orange", "50");
        Assert.Equal(100, Wheel.balance);
        // The old 50 goes back first, making 150 available, and the 1000 is cut to that. The later
        // 70 refunds 150 in the same way and leaves 80.
        Stake(game, "orange", "1000");
        Assert.Equal(("150", "150", 0), (game.Text("orangebtntxt"), game.Text("betinput"), Wheel.balance));
        Stake(game, "orange", "70");
        Assert.Equal(("70", 80), (game.Text("orangebtntxt"), Wheel.balance));
    }

    /// <summary>
    /// The rows sit on the sector edges. 359.6 rounds to a full turn and lands on orange like 0,
    /// while 359.4 rounds to 359 and is black; 28 and 29, and 193 and 194, are neighbours of
    /// different colours.
    /// </summary>
    [Theory]
    [InlineData(359.6f, "orange")]
    [InlineData(0f, "orange")]
    [InlineData(28f, "orange")]
    [InlineData(29f, "black")]
    [InlineData(193f, "green")]
    [InlineData(194f, "orange")]
    [InlineData(359.4f, "black")]
    public void The_resting_rotation_in_whole_degrees_picks_the_sector(float degrees, string colour)
    {
        using var game = Player(1000);
        Stake(game, "orange", "100");
        SpinTo(game, degrees);
        // New results are appended, so the last child belongs to this spin.
        Assert.Equal(colour + "history(Clone)", Wheel.rollhistory.Children[^1].Name);
        Assert.Equal(colour == "orange" ? "WIN" : "LOSE", game.Text("winlose"));
    }

    /// <summary>
    /// Orange and black return twice the stake and green fourteen times, less a tenth: 50 on green
    /// gives 700 - 70 = 630. For 111 on orange, 222 less a tenth is 199.8, paid as 200. The word
    /// and the shown amount follow the net result over all the stakes, so 100 on both orange and
    /// black pays 180 but loses 20, and a net of zero is a draw with the winning sound.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, 10f, 180, "WIN", "+80", "winroulet")]
    [InlineData(100, 0, 0, 40f, 0, "LOSE", "-100", "loseroulet")]
    [InlineData(0, 0, 50, 180f, 630, "WIN", "+580", "winroulet")]
    [InlineData(100, 100, 0, 40f, 180, "LOSE", "-20", "loseroulet")]
    [InlineData(100, 80, 0, 10f, 180, "DRAW", "0", "winroulet")]
    [InlineData(111, 0, 0, 10f, 200, "WIN", "+89", "winroulet")]
    public void A_spin_pays_the_winning_stake_less_a_tenth(int orange, int black, int green, float rest, int paid, string word, string shown, string cue)
    {
        using var game = Player(10000);
        foreach (var (colour, amount) in new[] { ("orange", orange), ("black", black), ("green", green) })
            if (amount > 0) Stake(game, colour, amount.ToString());
        var staked = orange + black + green;

        game.Click("RouletteSpin");
        // Starting the spin is what charges the stakes to the stored coins.
        Assert.Equal(10000 - staked, game.Store.ReadInt("Coins"));
        Assert.True(game.Shown("contentblock") && game.Shown("leftblock"));
        Assert.False(game.Shown("RouletteSpin"));
        Assert.Equal(360 - Wheel.roulette.Rotation, Wheel.vnutobod.Rotation, 3);
        // Clears the sounds of the clicks so far, so that only the cue of the result is left to
        // compare.
        game.Audio.Clear();
        game.Do(() =>
        {
            Wheel.speed = 1;
            Wheel.roulette.Rotation = rest - GameHarness.FrameSeconds;
        });

        Assert.Equal(10000 - staked + paid, game.Store.ReadInt("Coins"));
        // The Roulette key holds the amount paid out, not the net gain shown to the player.
        Assert.Equal((paid, paid.ToString()), (game.Store.ReadInt("Roulette"), game.Text("MainMenu.roulettetxt")));
        Assert.Equal((word, shown), (game.Text("winlose"), game.Text("resulttext")));
        var colourShown = word switch { "WIN" => WheelScript.WinColor, "LOSE" => WheelScript.LoseColor, _ => WheelScript.Neutral };
        Assert.Equal((colourShown, colourShown), (Wheel.winlose.Color, Wheel.resulttext.Color));
        Assert.Equal(new[] { cue }, game.Played);
        Assert.Contains($"MINUS {staked}", game.Log.Lines);
        Assert.Contains($"\"money\":{10000 - staked + paid}", game.Store.ReadText("SaveData"));

        // Ready for the next spin.
        Assert.Equal(new[] { "0", "0", "0", "0" }, new[] { "orangebtntxt", "blackbtntxt", "greenbtntxt", "betinput" }.Select(game.Text));
        Assert.Equal((10000 - staked + paid, false, false), (Wheel.balance, game.Shown("contentblock"), game.Shown("leftblock")));
        // The spin button comes back a frame later, blocked again because no stake stands.
        game.Frames(1);
        Assert.True(game.Shown("RouletteSpin") && game.Shown("RouletteSpinBlock"));
    }

    [Fact]
    public void A_spin_lasts_as_many_frames_as_its_starting_speed_and_the_strip_keeps_the_last_five()
    {
        using var game = Player(5000);
        Stake(game, "black", "100");
        game.Click("RouletteSpin");
        // The speed falls by one a frame, so its whole part at the start is the number of frames
        // until rest.
        var frames = (int)Wheel.speed;
        game.Frames(frames - 1);
        Assert.True(Wheel.isSpin);
        game.Frames(1);
        Assert.False(Wheel.isSpin);
        Assert.Contains(game.Log.Lines, l => l == "final " + WheelScript.Degrees(Wheel.roulette.Rotation));

        // With the free spin above this makes six results, so the first must have dropped off the
        // strip, leaving these five with the oldest first.
        foreach (var rest in new[] { 10f, 40f, 180f, 40f, 10f })
        {
            Stake(game, "black", "100");
            SpinTo(game, rest);
        }
        Assert.Equal(new[] { "orange", "black", "green", "black", "orange" }.Select(c => c + "history(Clone)"),
            Wheel.rollhistory.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The rate steps down as the total grows: 15% up to 10000, 10% up to 100000 and 5% beyond. One
    /// coin over a limit therefore lowers the offer, 10001 giving 1000 where 10000 gave 1500.
    /// </summary>
    [Theory]
    [InlineData(10000, 1500)]
    [InlineData(10001, 1000)]
    [InlineData(100000, 10000)]
    [InlineData(100001, 5000)]
    public void A_ready_video_offers_a_cashback_on_the_total_stake(int total, int cashback)
    {
        using var game = Player(200000);
        // A value of 1 here marks a video as ready; without it the spin ends with no offer.
        game.Store.WriteInt("precache", 1);
        Stake(game, "black", total.ToString());
        SpinTo(game, 10);
        Assert.True(game.Shown("rewardbut"));
        Assert.Equal("Watch video Cashback " + cashback, game.Text("rewardbut"));

        var coins = game.Store.ReadInt("Coins");
        game.Click("rewardbut");
        Assert.True(Wheel.rewvid);
        Assert.False(game.Shown("rewardbut"));
        Assert.Equal(1, game.Video.ShowRequests);
        game.Do(() => game.Video.WatchToEnd());
        Assert.Equal(coins + cashback, game.Store.ReadInt("Coins"));
        Assert.Equal("Balance: " + (coins + cashback), game.Text("balancetxt"));
        Assert.False(Wheel.rewvid);
    }

    /// <summary>
    /// With 1000 coins, 100 is lost and 15 comes back, making 915. Staking 500 leaves 415, and a
    /// win on black adds 1000 - 100 = 900, ending at 1315.
    /// </summary>
    [Theory]
    [InlineData(1000, 40f, 1315)] // 915 after the cashback, 500 on black, black wins
    [InlineData(1180, 10f, 595)] // 1095 after the cashback, 500 on black, orange wins
    public void A_cashback_watched_with_a_stake_placed_keeps_the_stake_out_of_the_balance(int coins, float rest, int after)
    {
        using var game = Player(coins);
        game.Store.WriteInt("precache", 1);
        Stake(game, "orange", "100");
        SpinTo(game, 40); // black: the 100 is lost, 15 offered back
        Stake(game, "black", "500");
        game.Click("rewardbut");
        game.Video.WatchToEnd();
        game.Frames(1);
        var cashed = coins - 100 + 15;
        // The stored coins still include the 500 on the table, while the balance does not.
        // Refreshing the balance from the coins alone would hand the player the stake back while
        // it still stood.
        Assert.Equal((cashed, cashed - 500, "Balance: " + (cashed - 500)), (game.Store.ReadInt("Coins"), Wheel.balance, game.Text("balancetxt")));
        Assert.Equal("500", game.Text("blackbtntxt"));

        SpinTo(game, rest);
        Assert.Equal((after, after, "Balance: " + after), (game.Store.ReadInt("Coins"), Wheel.balance, game.Text("balancetxt")));
        Assert.Contains($"\"money\":{after}", game.Store.ReadText("SaveData"));
    }

    [Fact]
    public void Without_a_ready_video_no_cashback_is_offered()
    {
        using var game = Player(1000);
        Stake(game, "orange", "100");
        SpinTo(game, 10);
        Assert.False(game.Shown("rewardbut"));
    }

    [Theory]
    [InlineData("TabProfile", true)]
    [InlineData("TabCases", true)]
    [InlineData("TabInventory", true)]
    [InlineData("TabSettings", true)]
    [InlineData("TabCards", false)]
    public void Another_tab_drops_unspun_stakes_and_the_roulette_opens_clean(string tab, bool droppedAway)
    {
        using var game = Player(2000);
        Stake(game, "orange", "100");
        // Winning on orange gives 2000 - 100 + 180 = 2080, the amount that must be left once the
        // unspun 500 is dropped.
        SpinTo(game, 10);
        Stake(game, "orange", "500");
        game.Frames(1);
        Assert.False(game.Shown("RouletteSpinBlock"));

        game.Click(tab);
        // TabCards does not reset the table on leaving, so for that row the three conditions must
        // not all hold; the reset then has to come from reopening the roulette.
        Assert.Equal(droppedAway, Wheel.orangebtntxt.Text == "0" && Wheel.betinput.Text == "" && Wheel.balance == 2080);
        game.Click("TabRoulette");
        Assert.Equal(("0", "", 2080, "Balance: 2080"), (game.Text("orangebtntxt"), game.Text("betinput"), Wheel.balance, game.Text("balancetxt")));
        Assert.Equal(2080, game.Store.ReadInt("Coins"));
        Assert.Equal(("", "0", WheelScript.Neutral), (game.Text("winlose"), game.Text("resulttext"), Wheel.resulttext.Color));
        game.Frames(2);
        Assert.True(game.Shown("RouletteSpinBlock"));
        Assert.False(Wheel.spinout.Enabled);
    }
}
