using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>The collector's inventory: what it is worth, its orders, and selling many items at once.</summary>
public sealed class CollectionTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public CollectionTests(ServerFixture server) => this.server = server;

    private static SaveWeapon Inventory => SaveWeapon.saveWeapon;

    /// <summary>The places in the record of the cards the inventory shows, in the order it shows them.</summary>
    private static int[] Shown() => Inventory.cards.ShownCards.Select(c => Inventory.Items.IndexOf(((HolderItem)c).Record!)).ToArray();

    private static void Pick(GameHarness game, string dropdown, int entry)
    {
        game.Click(dropdown);
        var options = game.Node(dropdown).Require<Dropdown>().Options;
        game.Click($"Item {entry}: {options[entry]}");
    }

    /// <summary>An item of a tier with its name and price set (the picture stays the catalogue's).</summary>
    private static Knifes Item(string tier, int nth, string name, int price)
    {
        var k = Records.OfTier(tier).ElementAt(nth);
        return new Knifes { SpriteName = k.SpriteName, type = k.type, weapName = name, knifePrice = price };
    }

    [Fact]
    public void The_inventory_is_worth_what_its_items_sell_for_and_follows_every_change()
    {
        // Every tier, odd prices (the half is truncated), and two items worth nothing.
        var items = new[]
        {
            Item("simple", 0, "Plain One", 7), Item("simple", 1, "Plain Zero", 0), Item("aqua", 0, "Aqua One", 1),
            Item("aqua", 1, "Aqua Two", 31), Item("blue", 0, "Blue One", 120), Item("purple", 0, "Purple One", 965),
            Item("pink", 0, "Pink One", 2881), Item("red", 0, "Red One", 30001),
        };
        using var game = Records.Returning(server.BaseAddress, Records.With(items, d => (d.rank, d.exp) = (18, 0)));
        game.Click("TabInventory");
        const long worth = 3 + 0 + 0 + 15 + 60 + 482 + 1440 + 15000;
        Assert.Equal(MainMenu.Num(worth), game.Text("invvalue"));
        Assert.Equal(worth, Inventory.Value);
        // Every card says what it sells for beside its price.
        var lines = Inventory.cards.ShownCards.Select(c => (c.itemPrice, c.view!.itemSell!.Text)).ToList();
        Assert.Equal(("7", "sells for 3"), lines[0]);
        Assert.Equal(("0", "sells for 0"), lines[1]);
        Assert.Equal(("30001", "sells for 15000"), lines[7]);

        var red = Inventory.itemHolderList[7];
        game.Click(red.Node!);
        game.Click("SellButton");
        Assert.Equal(MainMenu.Num(worth - 15000), game.Text("invvalue"));
        var kept = Records.OfTier("pink").ElementAt(3);
        game.Do(() => Inventory.Keep(kept, false));
        Assert.Equal(MainMenu.Num(worth - 15000 + kept.knifePrice / 2), game.Text("invvalue"));

        // In another language the sale line speaks it too.
        game.Click("TabSettings");
        game.Do(() => LokalizationManager.lokalizationManager.German());
        game.Click("TabInventory");
        Assert.Equal(Texts("German", "sellsFor").Replace("{0}", "3"), Inventory.cards.ShownCards[0].view!.itemSell!.Text);
    }

    private static string Texts(string language, string key) => GameContent.For(Platform.FindAssets()).Texts.Extra(language, key);

    // Six items: two ties in price and rarity (0 and 2, 1 and 5), names that differ only in letter case (1 and 5).
    private static readonly Knifes[] Fixed =
    {
        Item("pink", 0, "Delta Blade", 300), Item("blue", 0, "bravo Knife", 100), Item("pink", 1, "Alpha Saw", 300),
        Item("simple", 0, "charlie Pick", 0), Item("red", 0, "Echo Claw", 50), Item("blue", 1, "Bravo knife", 100),
    };

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5 }, new[] { 0, 2 }, new[] { 1, 5 })]
    [InlineData(1, new[] { 5, 4, 3, 2, 1, 0 }, new[] { 2, 0 }, new[] { 5, 1 })]
    [InlineData(2, new[] { 0, 2, 1, 5, 4, 3 }, new[] { 0, 2 }, new[] { 1, 5 })]
    [InlineData(3, new[] { 3, 4, 1, 5, 0, 2 }, new[] { 0, 2 }, new[] { 1, 5 })]
    [InlineData(4, new[] { 4, 0, 2, 1, 5, 3 }, new[] { 0, 2 }, new[] { 1, 5 })]
    [InlineData(5, new[] { 2, 1, 5, 3, 0, 4 }, new[] { 2, 0 }, new[] { 1, 5 })]
    public void Each_order_sorts_what_the_view_and_the_search_show_ties_in_the_order_of_keeping(int order, int[] all, int[] legendary, int[] knives)
    {
        using var game = Records.Returning(server.BaseAddress, Records.With(Fixed));
        game.Click("TabInventory");
        var record = game.Store.ReadText("SaveData");
        Pick(game, "invsort", order);
        Assert.Equal(all, Shown());
        Pick(game, "inventorypan/RarityDropdown", 5);
        Assert.Equal(legendary, Shown());
        game.Type("InventorySearch", "KNIFE");
        Assert.Equal(knives, Shown());
        game.Type("InventorySearch", "");
        Assert.Equal(legendary, Shown());

        // The order lasts through other tabs (the view goes back to all, as every opening does); the record never moves.
        game.Click("TabProfile");
        game.Click("TabInventory");
        Assert.Equal(all, Shown());
        Assert.Equal(SaveWeapon.Orders[order], Inventory.views.Order);
        Assert.Equal(Enumerable.Range(0, 6), Inventory.itemHolderList.Select(c => Inventory.Items.IndexOf(c.Record!)));
        Assert.Equal(record, game.Store.ReadText("SaveData"));
    }

    [Fact]
    public void A_new_order_starts_from_page_one_at_the_top_and_the_pages_follow_it()
    {
        // 20 items priced 1 to 20, kept cheapest first: newest first puts the dearest on page 1.
        var items = Enumerable.Range(1, 20).Select(i => Item("purple", i, "Item " + i, i * 10)).ToArray();
        using var game = Records.Returning(server.BaseAddress, Records.With(items));
        game.Click("TabInventory");
        game.Click("InventoryRight");
        Assert.Equal(Enumerable.Range(16, 4), Shown());
        Pick(game, "invsort", 2);
        Assert.Equal(1, InventoryManager.inventoryManager.s);
        Assert.Equal(Enumerable.Range(4, 16).Reverse(), Shown());
        Assert.Equal((false, true), (game.Shown("InventoryLeft"), game.Shown("InventoryRight")));
        game.Click("InventoryRight");
        Assert.Equal(new[] { 3, 2, 1, 0 }, Shown());
        // A keep joins the order where its price puts it.
        game.Do(() => Inventory.Keep(new Knifes { SpriteName = items[0].SpriteName, type = "purple", weapName = "Dearest", knifePrice = 999 }, false));
        game.Click("InventoryLeft");
        Assert.Equal(20, Shown()[0]);

        // A reconnect builds the scene again: the order chosen in this run stays.
        var before = game.Scene;
        game.Do(() => DBManager.dBManager.Reconnect());
        game.Frames(2);
        Assert.NotSame(before, game.Scene);
        game.SignedIn();
        if (game.Shown("dailypan")) game.Click("CloseDaily");
        game.Click("TabInventory");
        Assert.Equal(20, Shown()[0]);
        Assert.Equal("Price: high to low", game.Text("invsort"));
    }

    [Fact]
    public void The_shop_sorts_with_the_same_choices_in_pages_of_fifteen_and_its_own_order_keeps_its_table()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Shopper");
        game.Click("TabCases");
        game.Click("shopbutton");
        var shop = Knifeshop.knifeshop;
        var byPrice = shop.itemHolderList.OrderByDescending(c => SaveWeapon.ParseInt(c.itemPrice)).ToList();
        Pick(game, "shopsort", 1);
        var shown = shop.cards.ShownCards;
        Assert.Equal(15, shown.Count);
        Assert.Equal(byPrice.Take(15), shown);
        game.Click("ShopRight");
        Assert.Equal(byPrice.Skip(15).Take(15), shop.cards.ShownCards);
        Assert.True(game.Shown("ShopLeft"));

        // A rarity and a search show all their matches at once, in the order chosen.
        Pick(game, "Shop/RarityDropdown", 6);
        Assert.Equal(byPrice.Where(c => c.type == "red"), shop.cards.ShownCards);
        game.Type("ShopSearch", "claw");
        Assert.Equal(byPrice.Where(c => c.LowerName.Contains("claw")), shop.cards.ShownCards);
        game.Type("ShopSearch", "");

        // The catalogue's own order goes back to the fixed table.
        Pick(game, "shopsort", 0);
        Pick(game, "Shop/RarityDropdown", 0);
        Assert.Equal(Enumerable.Range(0, 15), shop.cards.ShownCards.Select(c => c.itemID).Order());
    }

    /// <summary>
    /// <paramref name="rares"/> Rare items to sell among others (one of them a Rare worth nothing), the first at 212 and
    /// the rest at 228: for 37, 4,210 coins in all.
    /// </summary>
    private static SaveData SaleRecord(int rares, int rank, int exp)
    {
        var items = new List<Knifes>();
        var blue = 0;
        for (var i = 0; blue < rares; i++)
        {
            if (i % 5 == 4) items.Add(Item(i == 9 ? "blue" : "purple", i, "Other " + i, i == 9 ? 1 : 500));
            else items.Add(Item("blue", blue % 20, "Rare " + blue, blue++ == 0 ? 212 : 228));
        }
        items.Add(Item("blue", 21, "Other last", 1));
        return Records.With(items, d => (d.rank, d.exp, d.money) = (rank, exp, 1000));
    }

    /// <summary>What the player ends with: coins, experience, rank, the record in the store and on the server.</summary>
    private (int Coins, int Exp, int Rank, string Record, string Stored) Outcome(GameHarness game)
    {
        game.Settle();
        return (game.Store.ReadInt("Coins"), game.Store.ReadInt("Exp"), game.Store.ReadInt("Rank"), game.Store.ReadText("SaveData"),
            Records.Stored(server, game.Platform.Device.Identifier));
    }

    /// <summary>Sells the Rare items worth something one by one through each one's sell panel, oldest first.</summary>
    private (int, int, int, string, string) SoldOneByOne(SaveData record)
    {
        using var game = Records.Returning(server.BaseAddress, record);
        game.Click("TabInventory");
        while (Inventory.itemHolderList.FirstOrDefault(c => c.type == "blue" && c.itemPrice != "1") is { } card)
        {
            game.Do(card.ViewBuy);
            game.Click("SellButton");
        }
        return Outcome(game);
    }

    [Fact]
    public void Selling_37_chosen_items_at_once_gives_the_coins_experience_and_record_of_37_single_sales()
    {
        // A rank step falls in the middle of the sales: 3,000 for rank 3, 15 a Rare sale.
        var one = SoldOneByOne(SaleRecord(37, 3, 2600));

        // At once: the Rare view, every card it shows ticked (not those worth nothing), one taken off and on again.
        using var bulk = Records.Returning(server.BaseAddress, SaleRecord(37, 3, 2600));
        bulk.Click("TabInventory");
        var uploads = bulk.LastUpload?.Replies ?? 0;
        bulk.Click("selectbutton");
        Pick(bulk, "inventorypan/RarityDropdown", 3);
        bulk.Click("selectall");
        Assert.Equal("37 selected", bulk.Text("selectcount"));
        var worthless = Inventory.cards.ShownCards.First(c => c.itemPrice == "1");
        bulk.Click(worthless.Node!);
        Assert.False(Inventory.selection.IsChosen(worthless));
        Assert.Contains("ErrorSound", bulk.Played);
        var first = Inventory.cards.ShownCards[0];
        bulk.Click(first.Node!);
        Assert.Equal(("36 selected", "4104"), (bulk.Text("selectcount"), bulk.Text("selecttotal")));
        Assert.False(first.view!.tick!.Active);
        bulk.Click(first.Node!);
        Assert.Equal(("37 selected", "4210"), (bulk.Text("selectcount"), bulk.Text("selecttotal")));
        Assert.True(first.view!.tick!.Active);
        Assert.False(Inventory.sellPanel.Node.Active);

        bulk.Click("sellselected");
        Assert.Equal("Sell 37 items for 4,210 coins?", bulk.Text("sellselectedtxt"));
        bulk.Click("sellselectedyes");
        Assert.Equal("37 items have sold for 4210", bulk.Text("MainMenu.notetxt"));
        Assert.Equal("0 selected", bulk.Text("selectcount"));
        Assert.False(bulk.Shown("sellselected"));
        // The Rare view is still what the list shows: the Rare items worth nothing.
        Assert.Equal(2, Inventory.cards.ShownCards.Count);
        Assert.All(Inventory.cards.ShownCards, c => Assert.Equal("1", c.itemPrice));
        var all = Outcome(bulk);
        Assert.Equal(uploads + 1, bulk.LastUpload!.Replies);

        Assert.Equal(one, all);
        Assert.Equal((1000 + 4210, 4), (one.Item1, one.Item3));
        Assert.Equal(MainMenu.Num(Inventory.itemHolderList.Sum(c => SaveWeapon.ParseInt(c.itemPrice) / 2)), bulk.Text("invvalue"));
    }

    [Theory]
    [InlineData(2, 1, 100_000)] // steps wait beyond what the load took: each sale and each sale's save take one more
    [InlineData(4, 18, 0)] // the top rank takes no step
    public void Selling_at_once_matches_selling_one_by_one(int rares, int rank, int exp)
    {
        var one = SoldOneByOne(SaleRecord(rares, rank, exp));
        using var bulk = Records.Returning(server.BaseAddress, SaleRecord(rares, rank, exp));
        bulk.Click("TabInventory");
        bulk.Click("selectbutton");
        foreach (var card in Inventory.itemHolderList.Where(c => c.type == "blue").Reverse().ToList()) bulk.Do(card.ViewBuy);
        Assert.Equal(rares, Inventory.selection.Count);
        bulk.Click("sellselected");
        bulk.Click("sellselectedyes");
        Assert.Equal(one, Outcome(bulk));
    }

    [Fact]
    public void Select_mode_ticks_only_what_is_shown_asks_before_selling_and_ends_with_the_tab()
    {
        var items = Enumerable.Range(0, 20).Select(i => Item(i < 18 ? "purple" : "red", i, "Item " + i, 100)).ToArray();
        using var game = Records.Returning(server.BaseAddress, Records.With(items, d => (d.rank, d.exp) = (18, 0)), "German");
        game.Click("TabInventory");
        game.Click("selectbutton");
        Assert.True(game.Shown("selectbar") && !game.Shown("worthbar"));
        // Page 1 of all items: its sixteen, not the four on page 2.
        game.Click("selectall");
        Assert.Equal(16, Inventory.selection.Count);
        game.Click("selectclear");
        game.Type("InventorySearch", "Item 1");
        game.Click("selectall");
        Assert.Equal(11, Inventory.selection.Count);

        // Asked in the player's language, and Cancel sells nothing.
        game.Click("sellselected");
        Assert.Equal(Texts("German", "bulkSellAsk").Replace("{0}", "11").Replace("{1}", "550"), game.Text("sellselectedtxt"));
        game.Click("sellselectedno");
        Assert.False(game.Shown("sellselectedpan"));
        Assert.Equal(20, Inventory.itemHolderList.Count);
        // From the keyboard: Escape is Cancel, then Enter is Sell.
        game.Click("sellselected");
        game.Key(Key.Escape);
        Assert.False(game.Shown("sellselectedpan"));
        Assert.True(game.Shown("selectbar"));
        game.Click("sellselected");
        game.Key(Key.Enter);
        Assert.Equal(9, Inventory.itemHolderList.Count);
        game.Type("InventorySearch", "");
        game.Click("selectall");
        Assert.Equal(9, Inventory.selection.Count);

        // Escape, or leaving the tab, ends the mode and takes the ticks away; a tap opens the sell panel again.
        game.Key(Key.Escape);
        Assert.Equal((0, false, true), (Inventory.selection.Count, game.Shown("selectbar"), game.Shown("worthbar")));
        game.Click("selectbutton");
        game.Click("selectall");
        game.Click("TabProfile");
        game.Click("TabInventory");
        Assert.Equal((0, false, true), (Inventory.selection.Count, game.Shown("selectbar"), game.Shown("worthbar")));
        game.Click(Inventory.cards.ShownCards[0].Node!);
        Assert.True(Inventory.sellPanel.Node.Active);
    }
}
