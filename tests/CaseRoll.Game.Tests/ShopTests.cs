/*
 * Checks the shop's cards, fixed pages, rarity views and search in a running game. InShop signs in
 * a new player and opens the shop on page one; the tests then click or type and compare ShownIds
 * with the identifiers expected. Cards exist for the whole catalogue, while a smaller set of views
 * draws those on show, so the first test checks that the two agree.
 */
namespace CaseRoll.Game.Tests;

public sealed class ShopTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public ShopTests(ServerFixture server) => this.server = server;

    private static GameHarness InShop(ServerFixture server)
    {
        var game = new GameHarness(server.BaseAddress).NamedAs("Shopper");
        game.Click("TabCases");
        game.Click("shopbutton");
        return game;
    }

    /// <summary>
    /// Sorted, because the order of the card list need not be that of the identifiers. Expected
    /// lists must be ascending too.
    /// </summary>
    private static IEnumerable<int> ShownIds() => Knifeshop.knifeshop.itemHolderList.Where(c => c.Shown).Select(c => c.itemID).Order();

    [Fact]
    public void Every_catalogue_entry_has_one_card_built_once_and_StatTrack_cards_say_so()
    {
        using var game = InShop(server);
        var shop = Knifeshop.knifeshop;
        Assert.Equal(shop.knifelist.Count, shop.itemHolderList.Count);
        Assert.Equal(shop.itemHolderList, shop.itemHolderList.Distinct());
        game.Do(() => shop.StartNow()); // a second start builds nothing more
        Assert.Equal(shop.knifelist.Count, shop.itemHolderList.Count);
        // Only the cards in view have pictures: page 1's fifteen, not the whole catalogue.
        Assert.InRange(shop.Content.Children.Count, 15, 25);
        // The views that are switched on must stand for exactly the cards marked as shown.
        Assert.Equal(ShownIds(), shop.cards.Views.Where(v => v.Node.Active).Select(v => v.Card!.itemID).Order());
        var st = shop.itemHolderList.First(c => shop.knifelist.First(k => k.knifeID == c.itemID).statrack);
        Assert.Equal("StatTrack*", st.itemStat);
        // buyButtonList runs parallel to itemHolderList: the button at a card's index must sell
        // that card's item, so the two lists have to be filled in the same order.
        Assert.Equal(st.itemID, shop.buyButtonList[shop.itemHolderList.IndexOf(st)].KnifeId);
    }

    [Fact]
    public void The_fixed_pages_show_their_identifiers_and_the_arrows_stop_at_the_ends()
    {
        using var game = InShop(server);
        Assert.Equal(Enumerable.Range(0, 15), ShownIds());
        Assert.Equal((false, true), (game.Shown("ShopLeft"), game.Shown("ShopRight")));
        // p is the page being left, so seven clicks lead from page 1 to page 8.
        for (var p = 1; p < 8; p++) game.Click("ShopRight");
        // Pages are not plain runs of 15 identifiers: page 8 holds 105 and then 117 to 130.
        Assert.Equal(new[] { 105 }.Concat(Enumerable.Range(117, 14)), ShownIds());
        // Thirteen more clicks reach page 21, the last, which holds 11 cards, 336 to 346.
        for (var p = 8; p < 21; p++) game.Click("ShopRight");
        Assert.Equal(Enumerable.Range(336, 11), ShownIds());
        Assert.Equal((true, false), (game.Shown("ShopLeft"), game.Shown("ShopRight")));
        game.Click("ShopLeft");
        Assert.Equal(Enumerable.Range(321, 15), ShownIds());
    }

    [Fact]
    public void A_rarity_view_shows_every_card_of_it_including_ones_on_no_page_and_the_search_returns_to_it()
    {
        using var game = InShop(server);
        game.Click("Shop/RarityDropdown");
        game.Click("Item 3: Rare");
        var shop = Knifeshop.knifeshop;
        var blue = shop.itemHolderList.Where(c => c.type == "blue").Select(c => c.itemID).Order().ToList();
        Assert.Equal(blue, ShownIds());
        // At least one blue item is on none of the 21 pages, so a rarity view cannot be put
        // together from the pages.
        Assert.Contains(blue, id => !Enumerable.Range(1, 21).Any(p => ShopManager.OnPage(p, id)));
        Assert.Equal("Rare", game.Text("Shop/RarityDropdown"));
        Assert.Equal(Rarity.Blue, LokalizationManager.lokalizationManager.dropdlabel2.Color);
        Assert.False(game.Shown("ShopLeft") || game.Shown("ShopRight"));

        // The name is taken from a red item while the blue view is on, which proves that the
        // search looks beyond the chosen rarity. Typing it in lower case shows that case is
        // ignored.
        var name = shop.itemHolderList.First(c => c.type == "red").weapName;
        game.Type("ShopSearch", name.ToLowerInvariant());
        Assert.Contains(shop.itemHolderList.First(c => c.weapName == name).itemID, ShownIds());
        Assert.All(shop.itemHolderList.Where(c => c.Shown), c => Assert.Contains(name.ToLowerInvariant(), c.weapName.ToLowerInvariant()));
        // Emptying the search brings back the blue view and not page one.
        game.Type("ShopSearch", "");
        Assert.Equal(blue, ShownIds());

        game.Click("Shop/RarityDropdown");
        game.Click("Item 0: Show All");
        Assert.Equal(Enumerable.Range(0, 15), ShownIds());
        Assert.Equal("Show All", game.Text("Shop/RarityDropdown"));
    }
}
