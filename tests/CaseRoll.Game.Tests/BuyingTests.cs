/*
 * Plays purchases in the shop through the search field, the cards and the buy panel, then checks
 * the panel's texts, the stored coins and the inventory. Each test starts its own game with
 * InShop, picks a card with Open, and works the quantity and cost through that card's Buybutton.
 * The player always starts with one item, so bought items are those after the first in the
 * inventory lists.
 */
namespace CaseRoll.Game.Tests;

public sealed class BuyingTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public BuyingTests(ServerFixture server) => this.server = server;

    /// <summary>A returning player with one item and <paramref name="coins"/>, in the shop.</summary>
    private GameHarness InShop(int coins)
    {
        // The game is returned still running, so the calling test owns it and disposes it with
        // using.
        var game = Records.Returning(server.BaseAddress, Records.With(Records.OfTier("simple").Take(1), d =>
        {
            d.money = coins;
            d.rank = 18;
        }));
        game.Click("TabCases");
        game.Click("shopbutton");
        return game;
    }

    /// <summary>Finds a shop card by the search field and opens its buy panel.</summary>
    private static ItemHolder Open(GameHarness game, Func<ItemHolder, bool> which)
    {
        // The first card that fits is taken from the shop's whole list; typing its name then
        // brings it into the results, and the click goes to that card's own node, even if other
        // cards match the text.
        var card = Knifeshop.knifeshop.itemHolderList.First(which);
        game.Type("ShopSearch", card.weapName);
        game.Click(card.Node!);
        return card;
    }

    private static Buybutton Control(ItemHolder card) => card.control;

    /// <summary>
    /// 300 is the exact price of three pieces and must leave 0 coins. 250 would pay for two, but
    /// the order is refused whole: nothing is bought and no coins are taken.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(250, false)]
    public void Three_pieces_at_100_are_bought_with_300_coins_and_refused_with_250(int coins, bool bought)
    {
        using var game = InShop(coins);
        // Prices on cards are text, hence "100"; an empty itemStat picks a card without StatTrack.
        var card = Open(game, c => c.itemPrice == "100" && c.itemStat == "");
        Assert.True(card.buyt.ActiveInTree);
        Assert.Equal(game.Node("Shop"), card.buyt.Parent);
        // The panel must come directly after the blocking image among the Shop's children.
        Assert.Equal(game.Node("Shop").Child("blockimage(Clone)")!.SiblingIndex + 1, card.buyt.SiblingIndex);
        Assert.Equal(("Buy", "Cancel", "1"), (card.TempText.Text, card.TempText2.Text, Control(card).IF.Text));
        game.Click("Plus");
        game.Click("Plus");
        Assert.Equal(("3", "300"), (Control(card).IF.Text, Control(card).cost.Text));

        game.Click("BuyButton");
        var inventory = SaveWeapon.saveWeapon;
        if (bought)
        {
            Assert.Equal(0, game.Store.ReadInt("Coins"));
            Assert.Equal(card.weapName + " (3) has bought for 300", game.Text("MainMenu.notetxt"));
            Assert.Contains("BuySom", game.Played);
            // The one item owned before plus three bought makes 4; each new record carries the
            // price of a single piece, 100, not the total of 300.
            Assert.Equal(4, inventory.invitems.Count);
            Assert.All(inventory.invitems.Skip(1), r => Assert.Equal((card.SpriteName, 100, false), (r.SpriteName, r.knifePrice, r.stattrack)));
            Assert.Equal(("1", "100"), (Control(card).IF.Text, Control(card).cost.Text));
            Assert.True(card.buyt.ActiveInTree); // open for another purchase
        }
        else
        {
            Assert.Equal(250, game.Store.ReadInt("Coins"));
            Assert.Equal("You have not enough coins!", game.Text("MainMenu.notetxt"));
            Assert.Contains("ErrorSound", game.Played);
            Assert.Single(inventory.invitems);
            // A refusal keeps the chosen quantity, while a completed purchase sets it back to 1.
            Assert.Equal("3", Control(card).IF.Text);
        }
        Assert.True(game.Shown("Note"));
    }

    [Fact]
    public void The_quantity_stays_between_1_and_20_and_takes_digits_only()
    {
        using var game = InShop(1000);
        var card = Open(game, c => c.itemStat == "");
        var control = Control(card);
        // The price of one piece, from which every expected cost below is worked out.
        var price = control.temp;

        // Minus at the lower limit changes neither quantity nor cost, yet the click is still
        // heard.
        game.Click("Minus");
        Assert.Equal(("1", Num(price)), (control.IF.Text, control.cost.Text));
        Assert.Equal("Click", game.Played.Last());

        Assert.Equal(new[] { true, false, false }, "7x-".Select(ch => control.IF.Accepts!(new System.Text.Rune(ch))));
        game.Type("Quantity", "7");
        Assert.Equal(("7", Num(7 * price)), (control.IF.Text, control.cost.Text));
        // Typed numbers outside the range are moved to the nearest limit: 25 becomes 20 here, and
        // 0 becomes 1 below. Plus at 20 has no effect.
        game.Type("Quantity", "25");
        Assert.Equal("20", control.IF.Text);
        game.Click("Plus");
        Assert.Equal(("20", Num(20 * price)), (control.IF.Text, control.cost.Text));
        game.Type("Quantity", "0");
        Assert.Equal("1", control.IF.Text);
        // Plus on an emptied field gives 1, not 2, so the empty text does not count as one piece.
        game.Type("Quantity", "");
        game.Click("Plus");
        Assert.Equal("1", control.IF.Text);
    }

    [Fact]
    public void Cancelling_puts_the_panel_back_and_the_next_opening_starts_at_one_piece()
    {
        using var game = InShop(1000);
        var card = Open(game, c => c.itemStat == "");
        for (var i = 0; i < 4; i++) game.Click("Plus");
        Assert.Equal("5", Control(card).IF.Text);
        game.Click("CancelButton");
        // Cancelling hides the panel but leaves it under the Shop, whereas the blocking image is
        // gone from the tree.
        Assert.Equal(game.Node("Shop"), card.buyt.Parent);
        Assert.False(card.buyt.Active);
        Assert.Null(game.Node("Shop").Child("blockimage(Clone)"));
        Assert.False(game.Shown("leftblock") || game.Shown("upblock"));
        Assert.Equal(1000, game.Store.ReadInt("Coins"));

        // The same card is opened again after reaching 5 pieces, so a quantity or cost left over
        // from the cancelled order would show here.
        game.Click(card.Node!);
        Assert.Equal(("1", Num(Control(card).temp)), (Control(card).IF.Text, Control(card).cost.Text));
    }

    [Fact]
    public void A_StatTrack_card_buys_StatTrack_items()
    {
        using var game = InShop(100000);
        var card = Open(game, c => c.itemStat == "StatTrack*");
        Assert.Equal("StatTrack*", game.Text("Buy/itemStat2"));
        // One Plus makes the order two pieces, which gives the count of 2 below once the player's
        // own item is skipped.
        game.Click("Plus");
        game.Click("BuyButton");
        var added = SaveWeapon.saveWeapon.invitems.Skip(1).ToList();
        Assert.Equal(2, added.Count);
        Assert.All(added, r => Assert.True(r.stattrack));
        // The StatTrack mark has to reach the inventory cards as well as the records checked
        // above.
        Assert.All(SaveWeapon.saveWeapon.itemHolderList.Skip(1), c => Assert.Equal("StatTrack*", c.itemStat));
    }

    /// <summary>
    /// Expected costs are formatted by the game's own function, so the tests compare amounts
    /// without fixing how numbers are written.
    /// </summary>
    private static string Num(int n) => MainMenu.Num(n);
}
