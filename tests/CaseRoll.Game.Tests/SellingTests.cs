/*
 * Plays the inventory's sale panel in a running game and checks what a sale changes: coins,
 * experience, the card list, the panel's nodes and the save record. InInventory starts a returning
 * player from a prepared save and opens the inventory tab; a test then clicks a card and the
 * controls of the panel that opens. Cards reads the live list behind the static
 * SaveWeapon.saveWeapon, so it has meaning once a game is running, and its indexes and count
 * change with a sale. The paging tests rest on a page holding 16 cards.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class SellingTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public SellingTests(ServerFixture server) => this.server = server;

    /// <summary>A returning player at the top rank (no rank step takes the experience), on the inventory tab.</summary>
    private GameHarness InInventory(IEnumerable<Knifes> items, Action<SaveData>? more = null, string language = "English")
    {
        // The callback edits the record after the items are in it, and more runs last, so a test
        // can reach shopList[0] to set a price or override the rank and experience given here.
        var game = Records.Returning(server.BaseAddress, Records.With(items, d =>
        {
            d.rank = 18;
            d.exp = 0;
            more?.Invoke(d);
        }), language);
        game.Click("TabInventory");
        return game;
    }

    /// <summary>
    /// Takes items in catalogue order. The query yields fewer than count without failing if the
    /// catalogue runs short, and the page arithmetic of the callers would then be off.
    /// </summary>
    private static IEnumerable<Knifes> Plain(int count) =>
        Records.Catalogue.Where(k => !k.statrack && !k.SpriteName.StartsWith("medal") && !k.SpriteName.StartsWith("sticker")).Take(count);

    /// <summary>
    /// Looked up afresh at each use, so after a sale Cards[0] may be another card than before. Keep
    /// a card in a local variable if it is needed past that point.
    /// </summary>
    private static IReadOnlyList<HolderItem> Cards => SaveWeapon.saveWeapon.itemHolderList;

    /// <summary>
    /// Half the price rounds down: 25 pays 12 and 3001 pays 1500. The experience goes by tier, 25
    /// for pink and 30 for red, and the two rows also cover two languages.
    /// </summary>
    [Theory]
    [InlineData("pink", 25, 12, 25, "English", "Sell", "Close", " has sold for ")]
    [InlineData("red", 3001, 1500, 30, "Russian", "Продать", "Закрыть", " продан за ")]
    public void Selling_pays_half_the_price_and_the_tiers_experience_and_closes_the_panel(
        string tier, int price, int half, int exp, string language, string sellWord, string closeWord, string phrase)
    {
        // The item to be sold goes in first, which makes it both shopList[0], whose price is set,
        // and Cards[0], which is clicked. The blue item is there to prove that the sale removes
        // one card and leaves the other.
        var item = Records.OfTier(tier).First();
        using var game = InInventory(new[] { item, Records.OfTier("blue").First() }, d => d.shopList[0].knifePrice = price, language);
        var coins = game.Store.ReadInt("Coins");
        var card = Cards[0];
        game.Click(card.Node!);

        // The panel comes from the card but hangs under inventorypan while open, directly after
        // the cloned blocker among the siblings. The index check keeps that order.
        var panel = card.sellbutton;
        Assert.True(panel.ActiveInTree);
        Assert.Equal(game.Node("inventorypan"), panel.Parent);
        var blocker = game.Node("inventorypan").Child("blockimage(Clone)")!;
        Assert.Equal(blocker.SiblingIndex + 1, panel.SiblingIndex);
        Assert.True(game.Shown("leftblock") && game.Shown("upblock"));
        Assert.Equal((MainMenu.Num(half), sellWord, closeWord), (card.cost.Text, card.TempText1.Text, card.TempText2.Text));
        Assert.Equal(item.SpriteName, card.itemim2.Picture?.Name);
        // The two smoke pictures are named from the tier's Word, with "down" or "up" in front, so
        // a renamed picture or Word breaks this pair.
        var word = Rarity.Of(tier)!.Word;
        Assert.Equal(("down" + word, "up" + word), (card.downsmoke.Picture?.Name, card.upsmoke.Picture?.Name));

        game.Click(panel.Find("SellButton")!);
        // The payment is checked against the balance read before the panel was opened, so the
        // starting coins of the record do not matter.
        Assert.Equal(coins + half, game.Store.ReadInt("Coins"));
        Assert.Equal(exp, game.Store.ReadInt("Exp"));
        Assert.Equal(item.weapName + phrase + half, game.Text("MainMenu.notetxt"));
        Assert.True(game.Shown("Note"));
        // A successful sale plays the clip called ErrorSound; despite its name it does not mean
        // failure here.
        Assert.Contains("ErrorSound", game.Played);
        Assert.Single(Cards);
        Assert.Equal(Records.OfTier("blue").First().SpriteName, Cards[0].SpriteName);
        Assert.Null(game.Node("inventorypan").Child("blockimage(Clone)"));
        // The sale destroys the blocker, whereas a node named Sell remains under inventorypan,
        // merely switched off.
        Assert.False(game.Node("inventorypan").Child("Sell")!.Active);
        Assert.False(game.Shown("leftblock") || game.Shown("upblock"));
        // The sale is in the save record.
        Assert.DoesNotContain(item.SpriteName, game.Store.ReadText("SaveData"));
    }

    /// <summary>
    /// Both prices come to nothing: half of 1 rounds down to 0, just as half of 0 does.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void An_item_worth_nothing_shows_0_and_hides_the_sell_control_its_label_and_the_coin(int price)
    {
        using var game = InInventory(Plain(1), d => d.shopList[0].knifePrice = price);
        var card = Cards[0];
        game.Click(card.Node!);
        Assert.Equal("0", card.cost.Text);
        var parts = card.sellbutton.Children;
        // WorthlessParts holds child positions within the panel, so reordering the panel's
        // children would hide the wrong controls.
        Assert.Equal(new[] { false, false, false }, HolderItem.WorthlessParts.Select(i => parts[i].Active));
        Assert.False(game.Shown("SellButton"));
        Assert.True(game.Shown("CloseButton") && game.Shown("cost"));

        game.Click("CloseButton");
        // Closing switches the panel off without moving it back to its card, and the unsold card
        // stays in the list.
        Assert.Equal(game.Node("inventorypan"), card.sellbutton.Parent);
        Assert.False(card.sellbutton.Active);
        Assert.Null(game.Node("inventorypan").Child("blockimage(Clone)"));
        Assert.False(game.Shown("leftblock"));
        Assert.Single(Cards);
    }

    [Fact]
    public void Selling_the_only_item_of_page_two_returns_to_page_one_without_arrows()
    {
        // Seventeen items fill page one with 16 and leave a single card, at index 16, on page two.
        using var game = InInventory(Plain(17));
        game.Click("InventoryRight");
        var last = Cards[16];
        Assert.True(last.Shown);
        game.Click(last.Node!);
        game.Click("SellButton");
        Assert.Equal(16, Cards.Count);
        Assert.All(Cards, c => Assert.True(c.Shown));
        // The remaining identifiers must run from 0 to 15 without a gap, in list order.
        Assert.Equal(Enumerable.Range(0, 16), Cards.Select(c => c.itemID));
        Assert.Equal((1, false, false), (InventoryManager.inventoryManager.s, game.Shown("InventoryLeft"), game.Shown("InventoryRight")));
    }

    [Fact]
    public void Selling_under_a_rarity_view_shows_page_one_of_all_items_and_keeps_the_caption()
    {
        // The 17 simple items come first, so all three blue ones lie beyond the 16 cards of page
        // one. A blue card can be clicked here just because the rarity view shows it.
        var items = Records.OfTier("simple").Take(17).Concat(Records.OfTier("blue").Take(3)).ToList();
        using var game = InInventory(items);
        game.Click("inventorypan/RarityDropdown");
        game.Click("Item 3: Rare");
        var blue = Cards.First(c => c.type == "blue");
        game.Click(blue.Node!);
        game.Click("SellButton");
        Assert.Equal(19, Cards.Count);
        // Of the 19 cards left, positions 0 to 15 are shown and 16 to 18 wait on page two, hence
        // the right arrow alone. The view has gone back to all items although the caption still
        // reads Rare.
        Assert.Equal(Enumerable.Range(0, 19).Select(p => p < 16), Cards.Select(c => c.Shown));
        Assert.Equal((false, true), (game.Shown("InventoryLeft"), game.Shown("InventoryRight")));
        Assert.Equal("Rare", game.Text("inventorypan/RarityDropdown"));
    }
}
