/*
 * Plays the contract screen through the game's own controls: choosing ten items, trading them for
 * a drawn result, and leaving without a trade. Cards move between three containers, Content2 for
 * the inventory, weap-list for candidates and contract-list for chosen items, and In reads a
 * container by its name. InContract starts a game with known items, and PickFirst moves one
 * candidate at a time. The tests read the live inventory through the static SaveWeapon.saveWeapon,
 * so a game must be running before a helper that uses it is called.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class ContractTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public ContractTests(ServerFixture server) => this.server = server;

    /// <summary>A returning player at the top rank with these items, on the contract sub-tab.</summary>
    private GameHarness InContract(IEnumerable<Knifes> items)
    {
        // Rank 18 is the top rank and takes no step, so experience starting at 0 ends as exactly
        // what a trade gave. The caller disposes of the game.
        var game = Records.Returning(server.BaseAddress, Records.With(items, d =>
        {
            d.rank = 18;
            d.exp = 0;
        }));
        game.Click("TabInventory");
        game.Click("contrbutton");
        return game;
    }

    /// <summary>
    /// Builds a new record instead of setting the flag on k, because k comes from the shared
    /// catalogue that other tests read too.
    /// </summary>
    private static Knifes StatTrack(Knifes k) => new()
    {
        knifeID = k.knifeID, SpriteName = k.SpriteName, knifePrice = k.knifePrice, type = k.type, weapName = k.weapName, statrack = true,
    };

    private static Knifes Keepsake(string prefix) => Records.Catalogue.First(k => k.SpriteName.StartsWith(prefix));

    /// <summary>
    /// Cards come in itemHolderList order, not in the container's child order. ToList takes a
    /// snapshot, so a later tap that moves a card does not change a list already read.
    /// </summary>
    private static List<HolderItem> In(string list) =>
        SaveWeapon.saveWeapon.itemHolderList.Where(c => !c.Node.IsDestroyed && c.Node.Parent?.Name == list).ToList();

    /// <summary>Taps the first candidate, as the player would.</summary>
    private static void PickFirst(GameHarness game) => game.Click(In("weap-list")[0].Node);

    [Fact]
    public void Candidates_are_filtered_by_the_first_choice_and_the_trade_control_shows_at_exactly_ten()
    {
        // Eleven blue items are one more than a contract takes, which leaves a card to be refused.
        // In the inventory, places 0 to 3 can't be traded, 4 to 14 are blue, 15 is the StatTrack
        // blue and 16 the purple.
        var blue = Records.OfTier("blue").Take(11).ToList();
        var items = new List<Knifes> { Records.OfTier("red").First(), Keepsake("medal_"), Keepsake("sticker_"), StatTrack(Records.OfTier("simple").First()) };
        items.AddRange(blue);
        items.Add(StatTrack(blue[0]));
        items.Add(Records.OfTier("purple").First());
        using var game = InContract(items);

        // Arcane items, medals, stickers and StatTrack commons (no contract has a result for them) are never candidates.
        Assert.Equal(Enumerable.Range(4, 13), In("weap-list").Select(c => c.itemID));
        // The four that cannot join stay behind in the inventory container.
        Assert.Equal(Enumerable.Range(0, 4), In("Content2").Select(c => c.itemID));
        Assert.True(In("weap-list").All(c => c.Node.ActiveInTree));

        game.Frames();
        Assert.Equal("", game.Text("onlytier"));
        PickFirst(game);
        game.Frames();
        Assert.Equal("Only Rare items can join this contract", game.Text("onlytier"));
        Assert.Equal(new[] { 4 }, In("contract-list").Select(c => c.itemID));
        Assert.Equal(Enumerable.Range(5, 10), In("weap-list").Select(c => c.itemID)); // the StatTrack blue and the purple are gone
        Assert.Null(game.Node("inventorypan").Child("blockimage(Clone)")); // a tap here opens no sell panel

        // Eight more picks make nine, one short, to prove that the trade control is still hidden
        // just below the limit.
        for (var i = 0; i < 8; i++) PickFirst(game);
        game.Frames();
        Assert.Equal(9, In("contract-list").Count);
        Assert.False(game.Shown("obmen"));
        PickFirst(game);
        game.Frames();
        Assert.True(game.Shown("obmen"));
        Assert.Equal("10 / 10", game.Text("ContractCount"));

        // Places 4 to 13 are chosen now, so the only candidate left is 14, and tapping it must
        // change neither list.
        var eleventh = In("weap-list").Single();
        game.Click(eleventh.Node);
        Assert.Equal(10, In("contract-list").Count);
        Assert.Equal("weap-list", eleventh.Node.Parent!.Name);

        // A chosen item taps back among the candidates, in its place in the inventory's order.
        game.Click(In("contract-list")[2].Node);
        // Index 2 of the chosen places 4 to 13 is 6, which comes back ahead of the refused 14.
        Assert.Equal(new[] { 6, 14 }, In("weap-list").Select(c => c.itemID));
        game.Frames();
        Assert.False(game.Shown("obmen"));
    }

    /// <summary>The draw of a trade, fixed: remembers how many results it was asked to choose among.</summary>
    private sealed class Rigged : Random
    {
        private readonly int pick;
        public Rigged(int pick) => this.pick = pick;
        public int? AskedFor { get; private set; }

        /// <summary>
        /// The answer ignores maxValue, so a test row must give a pick below the count it expects.
        /// AskedFor stays null until this overload is called.
        /// </summary>
        public override int Next(int maxValue)
        {
            AskedFor = maxValue;
            return pick;
        }
    }

    /// <summary>
    /// Each row gives the tier, StatTrack or not, the index drawn, the number of results to draw
    /// from, the id won and the experience gained. Indexes 0 and 9 of 10, and 19 of 20, cover the
    /// ends of a result list.
    /// </summary>
    [Theory]
    [InlineData("blue", false, 0, 10, 12, 100)]
    [InlineData("blue", false, 9, 10, 112, 100)]
    [InlineData("pink", false, 19, 20, 144, 200)]
    [InlineData("pink", true, 6, 7, 1116, 200)]
    public void Ten_items_trade_for_the_drawn_result_which_comes_last_after_the_return(string tier, bool stat, int r, int n, int result, int exp)
    {
        var inputs = Records.OfTier(tier).Take(10).Select(k => stat ? StatTrack(k) : k);
        var keep = Records.OfTier("red").First();
        // The kept red item stands first in the inventory but is never a candidate, so ten first
        // picks take exactly the ten inputs.
        using var game = InContract(new[] { keep }.Concat(inputs));
        var draw = new Rigged(r);
        // The fixed draw has to be in place before the trade control is clicked, since that click
        // makes the draw.
        game.Scene.Root.Require<GameContext>().Random = draw;
        for (var i = 0; i < 10; i++) PickFirst(game);
        game.Frames();
        game.Click("obmen");

        var won = Records.Catalogue.Last(k => k.knifeID == result);
        var contract = ContractManager.contractManager!;
        Assert.Equal(n, draw.AskedFor);
        Assert.True(game.Shown("contractdrop"));
        Assert.Equal(8, contract.blockimage.SiblingIndex);
        Assert.True(contract.blockimage.ActiveInTree);
        Assert.Equal(won.SpriteName, contract.dropim.Picture?.Name);
        Assert.Equal("up" + Rarity.Of(won.type)!.Word, contract.upsmoke.Picture?.Name);
        Assert.Equal(stat ? "StatTrack*" : "", game.Text("itemStatTrack"));
        Assert.Equal(won.weapName, game.Text("dropName"));
        Assert.Equal(exp, game.Store.ReadInt("Exp"));
        Assert.Empty(In("contract-list"));
        Assert.Contains("Contract", game.Played);

        game.Click("BackInv");
        var inventory = SaveWeapon.saveWeapon;
        Assert.True(game.Shown("inventorypan"));
        Assert.False(game.Shown("contrpan"));
        // Eleven items less ten traded plus one won leaves two, with the won one added at the end.
        Assert.Equal(new[] { keep.SpriteName, won.SpriteName }, inventory.invitems.Select(x => x.SpriteName));
        Assert.Equal((stat, won.type, won.knifePrice), (inventory.invitems[1].stattrack, inventory.invitems[1].type, inventory.invitems[1].knifePrice));
        Assert.Equal(2, inventory.itemHolderList.Count);
        Assert.All(inventory.itemHolderList, c => Assert.True(c.Node.ActiveInTree));
        Assert.Equal(2, game.Store.ReadInt("WeapCount"));
    }

    [Fact]
    public void Leaving_by_the_back_control_or_another_tab_returns_the_chosen_items_unchanged()
    {
        // Twenty items overfill an inventory page of sixteen, so the test also sees whether paging
        // is restored on return.
        var items = Records.OfTier("blue").Take(12).Concat(Records.OfTier("aqua").Take(8)).ToList();
        using var game = InContract(items);
        for (var i = 0; i < 3; i++) PickFirst(game);
        game.Click("back");
        AllHome(game, items);
        Assert.True(game.Shown("inventorypan"));
        Assert.Equal(Enumerable.Range(0, 20).Select(p => p < 16), SaveWeapon.saveWeapon.itemHolderList.Select(c => c.Node.ActiveInTree));

        game.Click("contrbutton");
        // The candidate list has no pages: all twenty are there at once, blue and aqua together
        // while nothing is chosen yet.
        Assert.Equal(20, In("weap-list").Count);
        for (var i = 0; i < 2; i++) PickFirst(game);
        game.Click("TabProfile");
        AllHome(game, items);
        Assert.False(game.Shown("contrpan"));
        game.Click("TabInventory");
        Assert.Equal(16, SaveWeapon.saveWeapon.itemHolderList.Count(c => c.Node.ActiveInTree));
    }

    /// <summary>Every card is back in the inventory container in list order, and every record is as it was.</summary>
    private static void AllHome(GameHarness game, List<Knifes> items)
    {
        var inventory = SaveWeapon.saveWeapon;
        var content = game.Node("Content2");
        // Comparing with the container's children also checks the sibling order, which In would
        // not reveal.
        Assert.Equal(inventory.itemHolderList.Select(c => c.Node), content.Children);
        Assert.Equal(items.Select(k => k.SpriteName), inventory.invitems.Select(r => r.SpriteName));
        Assert.DoesNotContain(inventory.invitems, r => r.bought);
        Assert.Empty(In("contract-list"));
        Assert.Empty(In("weap-list"));
    }
}
