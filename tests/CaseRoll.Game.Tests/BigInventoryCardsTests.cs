/*
 * Drives a running game through its own controls and checks that inventory cards and the pictures
 * drawing them are kept apart: the card list covers every record, while Content2 holds a small set
 * of picture nodes that are bound again to whichever cards are in view. The first test fills the
 * inventory to 20,000 records and walks one session through pages, search and rarity, so each step
 * starts from the view the previous one left. The second keeps two drops and checks that the cards
 * and pictures from before are still in use.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>A collector with 20,000 items: pages, the search and the rarity views show the right cards with a few pictures.</summary>
public sealed class BigInventoryCardsTests : IClassFixture<ServerFixture>
{
    private const int Items = 20_000;
    private readonly ServerFixture server;

    public BigInventoryCardsTests(ServerFixture server) => this.server = server;

    /// <summary>The names the pictures on screen show, top left to bottom right.</summary>
    private static List<string> OnScreen(GameHarness game) =>
        game.Node("Content2").Children.Where(n => n.ActiveInTree).Select(n => n.Child("weapNametxt")!.Require<Label>().Text).ToList();

    [Fact]
    public void Page_turn_search_and_rarity_view_show_the_right_cards_from_a_few_pictures()
    {
        var plain = Records.Catalogue.Where(k => !k.statrack).ToList();
        using var game = Records.Returning(server.BaseAddress, Records.With(plain.Take(4)));
        var inventory = SaveWeapon.saveWeapon;
        game.Click("TabInventory");
        game.Do(() =>
        {
            // All additions go into one change, which closes before ViewAll runs. Starting at the
            // current count continues the cycle the four saved records began, so record i is made
            // from plain[i % plain.Count], and i is also its ID.
            using (var change = inventory.Items.Change())
                for (var i = inventory.invitems.Count; i < Items; i++)
                {
                    var k = plain[i % plain.Count];
                    change.Add(new InvWeapon(k.SpriteName, i, k.type, k.weapName, k.knifePrice, false));
                }
            inventory.ViewAll();
        });
        var records = inventory.invitems;
        Assert.Equal(Items, inventory.itemHolderList.Count);
        Assert.Equal(Items, game.Store.ReadInt("WeapCount"));
        var grid = game.Node("Content2").Require<CardList>();

        // A page holds 16 cards, so two steps right from page 1 skip 2 × 16 = 32 records and show
        // IDs 32 to 47.
        game.Click("InventoryRight");
        game.Click("InventoryRight");
        Assert.Equal(records.Skip(32).Take(16).Select(r => r.weapName), OnScreen(game));
        Assert.Equal(Enumerable.Range(32, 16), grid.ShownCards.Select(c => c.itemID));

        // A search shows every match at once; only the rows in view have pictures, and scrolling re-binds them.
        var word = plain.First(k => k.type == "purple").weapName.Split(' ')[0];
        game.Type("InventorySearch", word);
        // The word may also occur in names of other rarities, so the expected matches come from
        // all records, in record order.
        var matches = records.Where(r => r.weapName.Contains(word, StringComparison.OrdinalIgnoreCase)).ToList();
        // With 40 matches or fewer, the limit on picture nodes below would prove nothing.
        Assert.True(matches.Count > 100, $"{matches.Count} matches");
        Assert.Equal(matches.Select(r => r.knifeID), grid.ShownCards.Select(c => c.itemID));
        Assert.Equal(matches.Take(OnScreen(game).Count).Select(r => r.weapName), OnScreen(game));
        Assert.InRange(game.Node("Content2").Children.Count, 16, 40);
        var scroll = game.Node("InventoryView").Require<ScrollView>();
        // The distance is far beyond the end of the list, so the view has to stop with the last
        // match at the bottom.
        game.Do(() => scroll.ScrollBy(new Vec2(0, 1e9f)));
        game.Frames(2);
        Assert.Equal(matches[^1].weapName, OnScreen(game)[^1]);

        // A rarity chosen with the search text still there shows every card of that rarity.
        game.Click("inventorypan/RarityDropdown");
        game.Click("Item 3: Rare");
        Assert.Equal(records.Where(r => r.type == "blue").Select(r => r.knifeID), grid.ShownCards.Select(c => c.itemID));
        Assert.False(game.Shown("InventoryLeft") || game.Shown("InventoryRight"));
        game.Do(() => scroll.ScrollToStart());
        game.Frames(2);
        // This checks only that each visible name belongs to a blue record; the exact order was
        // compared on the cards above.
        Assert.All(OnScreen(game), name => Assert.Contains(records, r => r.type == "blue" && r.weapName == name));

        // Emptying the search goes back to the blue view; all items ends on page 1.
        game.Type("InventorySearch", "");
        Assert.Equal(records.Count(r => r.type == "blue"), grid.ShownCards.Count);
        game.Click("inventorypan/RarityDropdown");
        game.Click("Item 0: Show All");
        game.Frames(2);
        Assert.Equal(records.Take(16).Select(r => r.weapName), OnScreen(game));
        Assert.True(game.Shown("InventoryRight"));
    }

    [Fact]
    public void Keeping_adds_one_card_and_keeps_the_cards_and_pictures_already_there()
    {
        var plain = Records.Catalogue.Where(k => !k.statrack).Take(40).ToList();
        using var game = Records.Returning(server.BaseAddress, Records.With(plain));
        game.Click("TabInventory");
        game.Click("InventoryRight");
        // ToList takes a snapshot of page 2, so the later comparison is with the nodes that
        // existed before anything was kept.
        var pictures = game.Node("Content2").Children.ToList();
        var before = SaveWeapon.saveWeapon.itemHolderList.ToList();

        var sprite = game.Platform.Pictures.Single("Sprites/" + plain[0].SpriteName)!;
        // The same picture is kept twice: a duplicate must get a record and card of its own,
        // making 40 + 2 = 42.
        game.Do(() => SaveWeapon.saveWeapon.SavingWeap2(sprite, false));
        game.Do(() => SaveWeapon.saveWeapon.SavingWeap2(sprite, false));
        // Returning to the first page makes the two steps right end on page 3, whichever page was
        // showing after the keeps.
        game.Do(InventoryManager.inventoryManager.FirstPage);
        game.Do(InventoryManager.inventoryManager.GoRight);
        game.Do(InventoryManager.inventoryManager.GoRight);
        game.Frames();
        var inventory = SaveWeapon.saveWeapon;
        Assert.Equal(pictures, game.Node("Content2").Children.Take(pictures.Count));
        Assert.InRange(game.Node("Content2").Children.Count, 16, 28);
        Assert.Equal(before, inventory.itemHolderList.Take(40));
        Assert.All(before, c => Assert.False(c.IsDestroyed));
        Assert.Equal(42, game.Store.ReadInt("WeapCount"));
        Assert.Equal(Enumerable.Range(0, 42), inventory.itemHolderList.Select(c => c.itemID));
        // Page 3 is partly filled, 42 - 32 = 10 cards, and OnScreen counts active nodes only, so
        // spare pictures must be inactive.
        Assert.Equal(inventory.invitems.Skip(32).Take(10).Select(r => r.weapName), OnScreen(game));
    }
}
