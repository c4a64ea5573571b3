/*
 * Checks how progress is written to the SaveData text and read back into the store, the inventory
 * and the promo list. Saving gathers store keys and items into one record, and Loading spreads a
 * record over the keys, but only while the inventory has no cards. Tests that call Loading again
 * therefore need an empty inventory first. Records supplies games that start from a stored record,
 * while the last tests cover a new player and a record that cannot be parsed.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class SaveRecordTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public SaveRecordTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// Compared character by character, so key order, spacing and unescaped non-Latin letters all
    /// count. The weaps value matches the two items, and each knifeID is the item's position in the
    /// list.
    /// </summary>
    private const string TwoItems =
        "{\"shopList\":[" +
        "{\"knifeID\":0,\"SpriteName\":\"a_blade\",\"knifePrice\":125,\"bought\":false,\"stattrack\":false,\"type\":\"pink\",\"weapName\":\"Vesper Claw | Tidal Ember\"}," +
        "{\"knifeID\":1,\"SpriteName\":\"b_gun_st\",\"knifePrice\":40,\"bought\":false,\"stattrack\":true,\"type\":\"blue\",\"weapName\":\"Skitter | Bluebell\"}]," +
        "\"promo\":[{\"boolean\":1,\"name\":\"WINTER26\"}]," +
        "\"rank\":3,\"exp\":250,\"money\":1234,\"weaps\":2,\"cases\":17,\"dailyrew\":4,\"today\":2,\"roulette\":-30,\"like\":1,\"lastrekl\":5," +
        "\"politika\":1,\"name\":\"Ёлка\",\"name2\":\"\",\"fortunetimedata\":\"2026-12-22 09:00:00\"}";

    [Fact]
    public void A_save_writes_the_record_exactly_and_a_load_of_that_text_restores_every_key()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Ёлка");
        var s = game.Store;
        var inventory = SaveWeapon.saveWeapon;
        inventory.Items.Reset(new[]
        {
            new InvWeapon("a_blade", 0, "pink", "Vesper Claw | Tidal Ember", 125, false),
            new InvWeapon("b_gun_st", 1, "blue", "Skitter | Bluebell", 40, true),
        });
        MainMenu.mainMenu.promo = new List<promolist> { new("WINTER26", 1) };
        foreach (var (k, v) in new[] { ("Rank", 3), ("Exp", 250), ("Coins", 1234), ("CaseCount", 17), ("Dailyrew", 4), ("Roulette", -30), ("Like", 1), ("Lastrekl", 5), ("Politika", 1) })
            s.WriteInt(k, v);
        s.WriteText("username", "Ёлка");
        s.WriteText("AnotherName", "");
        s.WriteText("FortuneTime", "2026-12-22 09:00:00");
        // The day number is taken from this object and not from a store key, and it becomes
        // "today" in the record.
        SaveLoad.saveload.dailgift.daytoday = 2;

        game.Do(() => SaveLoad.saveload.Saving());
        Assert.Equal(TwoItems, s.ReadText("SaveData"));
        Assert.Equal(2, s.ReadInt("WeapCount"));

        // Load the same text into an empty store and an empty inventory.
        s.Clear();
        s.WriteText("SaveData", TwoItems);
        // Loading does nothing while cards exist, so the inventory has to be emptied too.
        inventory.Items.Reset(Array.Empty<InvWeapon>());
        MainMenu.mainMenu.WeapCount.Text = "";
        game.Do(() => Assert.True(SaveLoad.saveload.Loading()));
        // Comparing whole dictionaries also catches a key too many. The record's "today" comes
        // back as olday, and GoToTimer is set by the load without being in the record.
        Assert.Equal(
            new Dictionary<string, object>
            {
                ["SaveData"] = TwoItems, ["Rank"] = 3, ["Exp"] = 250, ["Coins"] = 1234, ["FortuneTime"] = "2026-12-22 09:00:00",
                ["CaseCount"] = 17, ["WeapCount"] = 2, ["Politika"] = 1, ["username"] = "Ёлка", ["Roulette"] = -30, ["AnotherName"] = "",
                ["Like"] = 1, ["Lastrekl"] = 5, ["olday"] = 2, ["Dailyrew"] = 4, ["GoToTimer"] = 1,
            },
            s.Snapshot().ToDictionary(p => p.Key, p => p.Value));
        Assert.Equal("WINTER26", Assert.Single(MainMenu.mainMenu.promo).name);
        // Neither picture is among the game's, so no card comes back; the count shown is the record's.
        Assert.Empty(inventory.itemHolderList);
        Assert.Equal("2", game.Text("MainMenu.WeapCount"));
    }

    [Fact]
    public void The_save_text_made_from_each_items_piece_is_the_record_writers_to_the_byte_through_every_kind_of_change()
    {
        // These strings need care in JSON: quotes, a backslash, a character outside the basic
        // plane, control characters and markup signs.
        var odd = new[] { "Quote \" and \\ back", "Ёлка 猫 😀", "tab\tand\u0001", "<b>&amp;</b> '" };
        var data = new SaveData { rank = 2, money = -5, name = odd[1], name2 = null, fortunetimedata = "2026-12-22 09:00:00" };
        data.promo.Add(new promolist("WINTER26", 1));
        for (var i = 0; i < 40; i++) data.shopList.Add(new InvWeapon("p" + i, i, Rarity.All[i % 6].Type, odd[i % odd.Length] + i, i * 7, i % 5 == 0));
        // One writer serves all the comparisons, so pieces kept from an earlier call can go stale
        // and show up as a difference from the plain writer.
        var text = new SaveRecordText();
        void Same() => Assert.Equal(JsonRecords.Write(data), text.Write(data));

        Same();
        Same(); // every piece reused
        data.shopList.RemoveAt(3);
        // Removing one item shifts the ones after it, so their numbers change while their other
        // fields stay the same. A kept piece must not be reused with its old number.
        for (var i = 0; i < data.shopList.Count; i++) data.shopList[i].knifeID = i;
        Same();
        data.shopList[0].knifePrice = 999;
        // Replaces the string object but not its content, so the result must be the same whether
        // pieces are matched by reference or by value.
        data.shopList[1].weapName = new string(data.shopList[1].weapName.ToCharArray()); // equal text, another string
        data.shopList[2].bought = true;
        data.shopList[4].type = "gold";
        data.shopList.Add(new InvWeapon("new", 40, "red", "Brand \"New\"", 1, true));
        data.money = 77;
        Same();
        data.shopList.Clear();
        Same();
    }

    [Fact]
    public void A_record_saved_for_real_items_comes_back_with_its_cards()
    {
        // Three pink items and one with the counter make four, so index 3 is the only one chosen
        // for its counter.
        var items = Records.OfTier("pink").Take(3).Append(Records.Catalogue.First(k => k.statrack)).ToList();
        using var game = Records.Returning(server.BaseAddress, Records.With(items));
        var inventory = SaveWeapon.saveWeapon;
        Assert.Equal(items.Select(k => k.SpriteName), inventory.invitems.Select(r => r.SpriteName));
        Assert.Equal(Enumerable.Range(0, 4), inventory.itemHolderList.Select(c => c.itemID));
        Assert.Equal(HolderItem.StatTrack, inventory.itemHolderList[3].itemStat);
        Assert.Equal("", inventory.itemHolderList[0].itemStat);
        Assert.Equal(game.Platform.Pictures.Single("Sprites/pink"), inventory.itemHolderList[0].itemImage);
        Assert.Equal("4", game.Text("MainMenu.WeapCount"));
    }

    [Fact]
    public void A_used_up_record_is_gone_after_the_next_save_and_load_and_an_empty_save_leaves_the_count()
    {
        using var game = Records.Returning(server.BaseAddress, Records.With(Records.OfTier("blue").Take(3)));
        var inventory = SaveWeapon.saveWeapon;
        // Setting bought marks the item as used up. The next save drops the record together with
        // its card and renumbers the rest, so the old item 2 becomes 1.
        inventory.invitems[1].bought = true;
        game.Do(() => SaveLoad.saveload.Saving());
        Assert.Equal(2, inventory.invitems.Count);
        Assert.Equal(2, inventory.itemHolderList.Count);
        Assert.Equal(2, game.Store.ReadInt("WeapCount"));
        Assert.Equal(new[] { 0, 1 }, inventory.invitems.Select(r => r.knifeID));

        // The 7 matches no real count, so finding it afterwards shows that saving an empty
        // inventory did not write the key.
        game.Store.WriteInt("WeapCount", 7);
        inventory.Items.Reset(Array.Empty<InvWeapon>());
        game.Do(() => SaveLoad.saveload.Saving());
        Assert.Equal(7, game.Store.ReadInt("WeapCount"));
    }

    [Fact]
    public void Loading_while_cards_exist_changes_no_key()
    {
        using var game = Records.Returning(server.BaseAddress, Records.With(Records.OfTier("simple").Take(2)));
        // Makes the store differ from the record, so a load that did run would show by putting the
        // old coins back.
        game.Store.WriteInt("Coins", 999999);
        var before = game.Store.Snapshot();
        var cards = SaveWeapon.saveWeapon.itemHolderList.ToList();
        game.Do(() => SaveLoad.saveload.Loading());
        Assert.Equal(before, game.Store.Snapshot());
        Assert.Equal(cards, SaveWeapon.saveWeapon.itemHolderList);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    public void Daily_progress_of_another_day_starts_again_from_zero(int saved, int afterLoad)
    {
        // The record was saved on a day number the server never gives: another day.
        var record = Records.With(Array.Empty<Knifes>(), r => { r.dailyrew = saved; r.today = 99; });
        using var game = Records.Returning(server.BaseAddress, record);
        // The start has already gone through both the load and the day's redraw, so every row
        // reads 0 here.
        Assert.Equal(0, game.Store.ReadInt("Dailyrew"));

        // Partial progress is reset by the load itself; a finished task (-1) survives it until the day's redraw.
        game.Store.WriteText("SaveData", JsonRecords.Write(record));
        // The key is read straight after the load, before Settle lets the redraw run. That is the
        // only moment when a saved -1 can be told apart from a saved 3, which the load has already
        // set to 0.
        game.Scene.RunInside(() => SaveLoad.saveload.Loading());
        Assert.Equal(afterLoad, game.Store.ReadInt("Dailyrew"));
        game.Settle();
        Assert.Equal(0, game.Store.ReadInt("Dailyrew"));
    }

    [Fact]
    public void An_empty_second_name_in_the_record_clears_the_chosen_name()
    {
        using var game = Records.Returning(server.BaseAddress, Records.With(Array.Empty<Knifes>(), r => { r.name = "First"; r.name2 = ""; }));
        Assert.Equal("", game.Store.ReadText("AnotherName"));
        Assert.Equal("First", game.Text("MainMenu.playername"));
        // The other direction: a second name set in the store must reach name2 on the next save.
        game.Store.WriteText("AnotherName", "Second");
        game.Do(() => SaveLoad.saveload.Saving());
        Assert.Contains("\"name2\":\"Second\"", game.Store.ReadText("SaveData"));
    }

    [Fact]
    public void A_new_player_gets_the_name_entry_and_nothing_else_is_written()
    {
        using var game = new GameHarness(server.BaseAddress, begin: true);
        game.Until(() => game.Store.ReadInt("GoToTimer") == 1 && game.Shown("inputnamepan"), "the new player's load");
        var keys = game.Store.Keys.ToHashSet();
        // The set has to match exactly, so a load that wrote default coins or rank for a new
        // player would fail here.
        Assert.Equal(new HashSet<string> { "cache2", "GoToTimer", "LastRewardAd", "Sound", "Language", "username", "googleid", "SaveData", "Dailyrew" }, keys);
        Assert.Equal("", game.Store.ReadText("SaveData"));
        Assert.True(game.Shown("inputnamepan"));
        Assert.True(game.Shown("policy"));
        Assert.False(game.Shown("autpan"));
    }

    [Fact]
    public void A_record_that_does_not_parse_restores_nothing_and_leaves_the_sign_in_panel()
    {
        // The server is shared by the tests of this class, so a fresh device name keeps this
        // broken record away from other players.
        var device = "bad-" + Guid.NewGuid().ToString("N")[..8];
        using var game = new GameHarness(server.BaseAddress, device, begin: false);
        // A field of the wrong kind, in a record stored before the server refused such records.
        Records.StoreUnchecked(server, device, "{\"rank\":\"three\"}");
        // The game is started only after the record is stored, since it fetches the record on its
        // way up.
        game.Start();
        // The fetch itself must succeed, which places the refusal in reading the record and not in
        // the connection.
        game.Until(() => game.Server.Last(ServerLink.Fetch) is { Failed: false } && game.Shown("errorpan"), "the record refused");
        game.Settle();
        Assert.True(game.Shown("autpan"));
        Assert.True(game.Shown("errorpan"));
        // Rank is the field of the wrong kind, and no value may be left for it in the store.
        Assert.False(game.Store.Contains("Rank"));
    }
}
