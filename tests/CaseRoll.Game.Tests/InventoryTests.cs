/*
 * Tests the inventory through a running game: how items split into pages, how kept and bought
 * items are recorded and numbered, and how the search box and rarity filter combine. Each test
 * starts a game from a prepared record against the server the class shares, drives it by clicks,
 * typed text or calls run through game.Do, and then reads cards and records from the static
 * SaveWeapon.saveWeapon. That static is read only after the test has made its game.
 */
namespace CaseRoll.Game.Tests;

public sealed class InventoryTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public InventoryTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// Filters out statrack items, medals and stickers, then takes the first entries in catalogue
    /// order, so the same count gives the same items. Take yields fewer, without an error, if too
    /// few match.
    /// </summary>
    private static IEnumerable<Knifes> Mixed(int count) =>
        Records.Catalogue.Where(k => !k.statrack && !k.SpriteName.StartsWith("medal") && !k.SpriteName.StartsWith("sticker")).Take(count);

    /// <summary>
    /// shownRange holds the first and last visible card index, both inclusive. With 40 items, page
    /// 3 starts at 2 * 16 = 32 and ends at 39, so eight cards show and only the left arrow remains.
    /// </summary>
    [Theory]
    [InlineData(16, 1, new[] { 0, 15 }, false, false)]
    [InlineData(17, 1, new[] { 0, 15 }, false, true)]
    [InlineData(17, 2, new[] { 16, 16 }, true, false)]
    [InlineData(40, 2, new[] { 16, 31 }, true, true)]
    [InlineData(40, 3, new[] { 32, 39 }, true, false)]
    public void Pages_show_sixteen_cards_and_arrows_only_where_a_move_is_possible(int items, int page, int[] shownRange, bool left, bool right)
    {
        using var game = Records.Returning(server.BaseAddress, Records.With(Mixed(items)));
        game.Click("TabInventory");
        for (var p = 1; p < page; p++) game.Click("InventoryRight");
        var cards = SaveWeapon.saveWeapon.itemHolderList;
        var shown = cards.Select((c, i) => (c, i)).Where(x => x.c.Shown).Select(x => x.i).ToList();
        Assert.Equal(Enumerable.Range(shownRange[0], shownRange[1] - shownRange[0] + 1), shown);
        Assert.Equal((left, right), (game.Shown("InventoryLeft"), game.Shown("InventoryRight")));
    }

    [Fact]
    public void Keeping_items_appends_records_numbered_by_position_and_buying_three_pink_pieces_gives_525_experience()
    {
        using var game = Records.Returning(server.BaseAddress, Records.With(Mixed(3)));
        var inventory = SaveWeapon.saveWeapon;
        var sprite = game.Platform.Pictures.Single("Sprites/" + Records.OfTier("red").First().SpriteName)!;
        game.Do(() => inventory.SavingWeap2(sprite, false));
        Assert.Equal(4, inventory.invitems.Count);
        Assert.Equal(sprite.Name, inventory.invitems[^1].SpriteName);

        var pinkCard = Knifeshop.knifeshop.itemHolderList.FindIndex(c => c.type == "pink" && c.itemStat == "");
        game.Store.WriteInt("Exp", 0);
        game.Store.WriteInt("Rank", 18); // no rank step eats the experience
        // Buying three pieces adds 525 experience, 175 for each, and three records to the four
        // already there, so the ids run from 0 to 6.
        game.Do(() => inventory.SavingWeap(pinkCard, 3, false));
        Assert.Equal(525, game.Store.ReadInt("Exp"));
        Assert.Equal(7, inventory.invitems.Count);
        Assert.Equal(Enumerable.Range(0, 7), inventory.invitems.Select(r => r.knifeID));
        Assert.Equal(Enumerable.Range(0, 7), inventory.itemHolderList.Select(c => c.itemID));
        Assert.All(inventory.invitems.TakeLast(3), r => Assert.Equal(Knifeshop.knifeshop.buyButtonList[pinkCard].temp, r.knifePrice));
        Assert.Equal(7, game.Store.ReadInt("WeapCount"));

        // Keeping a picture that no catalogue entry has adds nothing.
        var background = game.Platform.Pictures.Single("Sprites/red")!;
        game.Do(() => inventory.SavingWeap2(background, false));
        Assert.Equal(7, inventory.invitems.Count);
    }

    [Fact]
    public void Search_ignores_letter_case_shows_every_rarity_and_falls_back_to_the_chosen_view()
    {
        var items = Records.OfTier("blue").Take(3).Concat(Records.OfTier("red").Take(3)).ToList();
        using var game = Records.Returning(server.BaseAddress, Records.With(items));
        game.Click("TabInventory");
        // The word comes from a blue item, so a blue hit while the filter stands on red shows that
        // the search looks past the filter.
        var word = items[0].weapName.Split(' ')[0];
        var cards = SaveWeapon.saveWeapon.itemHolderList;
        game.Click("inventorypan/RarityDropdown");
        game.Click("Item 6: Arcane");
        Assert.Equal("Arcane", game.Text("inventorypan/RarityDropdown"));
        Assert.Equal(items.Select(k => k.type == "red"), cards.Select(c => c.Shown));

        game.Type("InventorySearch", word.ToUpperInvariant());
        Assert.Equal(items.Select(k => k.weapName.Contains(word, StringComparison.OrdinalIgnoreCase)), cards.Select(c => c.Shown));
        Assert.Contains(cards, c => c.Shown && c.type == "blue");

        // Emptying the box brings back the red filter, not the full list.
        game.Type("InventorySearch", "");
        Assert.Equal(items.Select(k => k.type == "red"), cards.Select(c => c.Shown));
        Assert.False(game.Shown("InventoryLeft") || game.Shown("InventoryRight"));
    }
}
