/*
 * Covers what a launch does with the local store, the order in which the scene's controllers wake
 * and start, and how the player's name and profile figures reach the screen. The launch tests
 * create the harness with begin: false, so they can inspect or fill the store before Start runs
 * the wake and start steps. Saved progress comes back from the server after sign-in, not from the
 * store file. The remaining tests sign in first, then type into the name entry or write store
 * values and call the menu's methods.
 */
namespace CaseRoll.Game.Tests;

public sealed class StartupTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public StartupTests(ServerFixture server) => this.server = server;

    [Fact]
    public void A_second_launch_starts_from_an_empty_store_and_shows_the_saved_balance_once_fetched()
    {
        var device = "startup-" + Guid.NewGuid().ToString("N")[..8];
        var folder = Directory.CreateTempSubdirectory("caseroll-launch-").FullName;
        using (var first = new GameHarness(server.BaseAddress, device, dataFolder: folder).NamedAs("Mira"))
        {
            first.Store.WriteInt("Coins", 4321);
            // A marker key under a name of the test's own, which makes it easy to see when the old
            // store is wiped.
            first.Store.WriteText("Leftover", "from the first launch");
            first.Do(() => SaveLoad.saveload.Saving());
            first.Settle();
            // Writes the store to disk, since the second game must find the old file there for the
            // wipe to be tested.
            first.Platform.Store.Flush();
        }

        using (var second = new GameHarness(server.BaseAddress, device, dataFolder: folder, begin: false))
        {
            Assert.True(second.Store.Contains("Leftover")); // the file of the last launch is still there...
            second.Start();
            Assert.False(second.Store.Contains("Leftover")); // ...until the menu wakes
            // The balance reads 0 although 4321 was in the store file: it was wiped, and the
            // account has not been fetched yet.
            Assert.Equal("0", second.Text("MainMenu.MoneyCount"));
            Assert.True(second.Shown("profilepanel"));
            Assert.True(second.Shown("autpan"));

            second.SignedIn();
            Assert.Equal("4321", second.Text("MainMenu.MoneyCount"));
            Assert.Equal("Mira", second.Text("MainMenu.playername"));
            // The fetched record already has a name, so the player is not asked for one again.
            Assert.False(second.Shown("inputnamepan"));
        }
        // Once the game is done writing its files.
        Directory.Delete(folder, true);
    }

    /// <summary>Joins the scene last, so it wakes after every controller and starts after them.</summary>
    private sealed class Spy : Engine.Behaviour
    {
        /// <summary>
        /// Filled in call order: entry 0 comes from the wake and entry 1 from the start.
        /// </summary>
        public readonly List<string> Seen = new();

        /// <summary>
        /// Lists the keys in sorted order, so the text does not depend on the order in which they
        /// were written.
        /// </summary>
        protected override void OnWake() => Seen.Add("wake: " + string.Join(",", Platform.Store.Keys.Order()));

        /// <summary>
        /// Reads True if the six static controller references are all set by the time this node
        /// starts.
        /// </summary>
        protected override void OnStart() => Seen.Add("start: " + (MainMenu.mainMenu != null && SaveLoad.saveload != null && DBManager.dBManager != null
            && RankManager.rankManager != null && SaveWeapon.saveWeapon != null && Knifeshop.knifeshop != null));
    }

    [Fact]
    public void Every_controller_wakes_before_any_starts_and_the_store_is_wiped_first()
    {
        var spy = new Spy();
        // The spy is added while the scene is being configured; adding it after Start would miss
        // both steps.
        using var game = new GameHarness(server.BaseAddress, begin: false, configure: s => s.Root.Add(new Engine.Node("Spy")).Add(spy));
        // Stand in for what an earlier launch left behind; both must be gone when the spy wakes.
        game.Store.WriteInt("Coins", 500);
        game.Store.WriteText("Language", "German");
        game.Start();
        // At the last wake only the wake steps have written: nothing of the last launch, nothing of a start step.
        Assert.Equal("wake: cache2", spy.Seen[0]);
        Assert.Equal("start: True", spy.Seen[1]);
        // The stored German has given way to English, so the start steps write their defaults into
        // the emptied store.
        Assert.Equal(new[] { "English", "1", "0" }, new[] { game.Store.ReadText("Language"), game.Store.ReadInt("Sound").ToString(), game.Store.ReadInt("GoToTimer").ToString() });
        Assert.Equal(100, game.Scene.TargetFrameRate);
    }

    /// <summary>
    /// A null leaves the key unwritten. AnotherName wins if it has text; an empty one counts as
    /// absent, so Ann stays. With neither name the entry field offers Player while both labels stay
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Player", "")]
    [InlineData("Ann", null, "Ann", "Ann")]
    [InlineData("Ann", "Neo", "Neo", "Neo")]
    [InlineData("Ann", "", "Ann", "Ann")]
    public void The_chosen_name_wins_over_the_first_run_name(string? username, string? anotherName, string field, string labels)
    {
        using var game = new GameHarness(server.BaseAddress).SignedIn();
        game.Store.Clear();
        if (username != null) game.Store.WriteText("username", username);
        if (anotherName != null) game.Store.WriteText("AnotherName", anotherName);
        var menu = MainMenu.mainMenu;
        // Both labels are blanked first, so that a text left from sign-in cannot pass for the
        // result of NameCheck.
        menu.playername.Text = menu.playername2.Text = "";
        game.Do(() => menu.NameCheck());
        Assert.Equal(field, menu.IF.Text);
        Assert.Equal(labels, menu.playername.Text);
        Assert.Equal(labels, menu.playername2.Text);
    }

    [Fact]
    public void The_name_entry_saves_a_name_of_three_characters_or_more()
    {
        // A fresh device has no name on record, which is why the name entry is open after sign-in.
        using var game = new GameHarness(server.BaseAddress).SignedIn();
        Assert.True(game.Shown("inputnamepan"));
        Assert.Equal(0, game.Store.ReadInt("Dailyrew"));
        Assert.Equal(1, game.Store.ReadInt("GoToTimer"));
        // Two characters keep the save button hidden and a third brings it out, so the limit is
        // tested on both sides.
        game.Type("NameField", "Al");
        Assert.False(game.Shown("savebtn"));
        game.Type("NameField", "Ali");
        Assert.True(game.Shown("savebtn"));
        game.Click("savebtn");
        Assert.False(game.Shown("inputnamepan"));
        Assert.Equal("Ali", game.Store.ReadText("username"));
        Assert.Equal("Ali", game.Text("MainMenu.playername"));
        // The save record is checked after some frames have run, unlike the name in the store,
        // which is there straight after the click.
        game.Frames();
        Assert.Contains("\"name\":\"Ali\"", game.Store.ReadText("SaveData"));
    }

    [Fact]
    public void Profile_figures_show_the_stored_counts_and_never_a_negative_roulette_total()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Kit");
        game.Store.WriteInt("Coins", 1500);
        game.Store.WriteInt("CaseCount", 12);
        game.Store.WriteInt("WeapCount", 3);
        // A negative total is displayed as 0, while the 75 below is shown unchanged.
        game.Store.WriteInt("Roulette", -250);
        game.Do(() => MainMenu.mainMenu.UpdateProfile());
        // The coins feed two labels, which is why 1500 is expected twice.
        Assert.Equal(("1500", "1500", "12", "3", "0"),
            (game.Text("MainMenu.moneytxt"), game.Text("MainMenu.MoneyCount"), game.Text("MainMenu.CaseCount"), game.Text("MainMenu.WeapCount"), game.Text("MainMenu.roulettetxt")));
        game.Store.WriteInt("Roulette", 75);
        game.Do(() => MainMenu.mainMenu.UpdateProfile());
        Assert.Equal("75", game.Text("MainMenu.roulettetxt"));
    }
}
