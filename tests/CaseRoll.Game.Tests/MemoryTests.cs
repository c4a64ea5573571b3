/*
 * Tests the card-pair game: dealing for a stake, turning cards, the countdown, and the payout when
 * all pairs are found or the time runs out. Each test gets its game from Player, with a set number
 * of coins and the cards tab open, and reads the state from the CardController on the chat panel.
 * Time passes in two ways: Clock.Offset jumps the clock the countdown reads, while game.Seconds
 * runs frames, which turn-backs and the result screen need.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class MemoryTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public MemoryTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// Looked up on each use through the static main menu, so it follows the game that the current
    /// test has made.
    /// </summary>
    private static CardController Cards => MainMenu.mainMenu.chatpan.Require<CardController>();

    private GameHarness Player(int coins)
    {
        var game = new GameHarness(server.BaseAddress).NamedAs("Memo");
        // Set before the tab is opened and before any stake, which is checked against this amount.
        // The caller owns the returned game and disposes of it.
        game.Store.WriteInt("Coins", coins);
        game.Click("TabCards");
        return game;
    }

    /// <summary>
    /// A new list in child order, taken at the time of the call. After another deal it must be
    /// taken again, because all cards but the first are destroyed.
    /// </summary>
    private static List<Card> Dealt() => Cards.Content.Children.Select(n => n.Require<Card>()).ToList();

    /// <summary>Turns both cards of the given pairs, each pair's cards one after the other.</summary>
    private static void FindPairs(GameHarness game, int count)
    {
        // Clicking a pair's two cards in a row never leaves two different cards open, so no
        // half-second wait gets in the way. Pairs come in the order of their first card.
        foreach (var pair in Dealt().GroupBy(c => c.id).Take(count))
            foreach (var card in pair)
                game.Click(card.Node);
    }

    [Fact]
    public void A_stake_deals_four_pairs_in_a_grid_and_the_next_deal_replaces_them()
    {
        using var game = Player(5000);
        Assert.Same(Cards.Content, MainMenu.mainMenu.chatpan.Children[0]);
        Assert.True(game.Shown("fakeim"));
        game.Click("Stake100");
        Assert.False(game.Shown("fakeim"));
        Assert.Equal(4900, game.Store.ReadInt("Coins"));
        Assert.Equal("Balance: 4900", game.Text("memorybalance"));
        Assert.True(game.Shown("leftblock"));
        Assert.All(Cards.startbttn, b => Assert.False(b.ActiveInTree));

        var cards = Dealt();
        Assert.Equal(8, cards.Count);
        // The first card is the original itself, which every deal reuses; the other seven are made
        // for the deal and destroyed by the next.
        Assert.Same(Cards.originalCard, cards[0]);
        Assert.All(cards, c => Assert.True(c.FaceDown));
        Assert.All(cards.GroupBy(c => c.id), g => Assert.Equal(2, g.Count()));
        Assert.Equal(new[] { 0, 1, 2, 3 }, cards.Select(c => c.id).Distinct().Order());
        var pictures = cards.Select(c => c.Node.Children[0].Require<Image>().Picture!.Name).ToList();
        Assert.All(cards.GroupBy(c => c.id), g => Assert.Single(g.Select(c => c.Node.Children[0].Require<Image>().Picture).Distinct()));
        // The four pictures must be numbered in a row: if the lowest name is card_012, the others
        // are card_013 to card_015. The zero-padded names make text order the same as number
        // order.
        var first = int.Parse(pictures.Min()!["card_".Length..]);
        Assert.Equal(Enumerable.Range(first, 4).Select(i => $"card_{i:000}"), pictures.Distinct().Order());
        Assert.Equal(8, cards.Select(c => c.Node.Position).Distinct().Count());
        Assert.Equal(2, cards.Select(c => c.Node.Position.Y).Distinct().Count());

        // The jump runs the round out, and the 3.1 seconds let the result screen close, so that
        // the stakes can be clicked again.
        game.Clock.Offset += TimeSpan.FromSeconds(13);
        game.Seconds(3.1);
        game.Click("Stake500");
        Assert.Equal(8, Cards.Content.Children.Count);
        Assert.Same(Cards.originalCard, Dealt()[0]);
        Assert.All(cards.Skip(1), c => Assert.True(c.Node.IsDestroyed));
    }

    /// <summary>
    /// When time runs out the stake comes back by half plus a quarter for each pair: 500 with one
    /// pair pays 375, a loss of 125. Two pairs pay 2500 for 2500, and this break-even counts as a
    /// win. With all four pairs speed decides: 1000 pays 1900 after 5.5 seconds, 5000 pays 7500
    /// after 7.5.
    /// </summary>
    [Theory]
    [InlineData(1000, 4, 5.5, 1900, "You won 1900!", "winroulet")]
    [InlineData(5000, 4, 7.5, 7500, "You won 7500!", "winroulet")]
    [InlineData(100, 0, 13, 50, "You lose 50!", "loseroulet")]
    [InlineData(500, 1, 12, 375, "You lose 125!", "loseroulet")]
    [InlineData(2500, 2, 10, 2500, "You won 2500!", "winroulet")]
    [InlineData(1000, 3, 11, 1250, "You won 1250!", "winroulet")]
    public void The_payout_goes_by_the_pairs_found_and_the_whole_seconds_left(int stake, int pairs, double secondsGone, int paid, string result, string cue)
    {
        using var game = Player(10000);
        game.Click("Stake" + stake);
        // With four pairs the clock must move before they are found, as the fourth pair settles
        // the payout. With fewer it moves afterwards, because cards no longer turn once the time
        // is up.
        game.Clock.Offset += TimeSpan.FromSeconds(pairs == 4 ? secondsGone : 0);
        // Drops the sounds played so far, so the cue found below belongs to this result.
        game.Audio.Clear();
        FindPairs(game, pairs);
        Assert.Equal("Score: " + pairs, game.Text("scoreLabel"));
        if (pairs < 4)
        {
            // The reward label already shows, during play, what the pairs found so far would pay
            // if time ran out.
            Assert.Equal("Reward: " + CardController.TimeUpPayout(stake, pairs), game.Text("rewardtxt"));
            game.Clock.Offset += TimeSpan.FromSeconds(secondsGone);
        }
        game.Frames(2);

        Assert.False(Cards.timergo);
        Assert.Equal(10000 - stake + paid, game.Store.ReadInt("Coins"));
        Assert.Equal(("Reward: " + paid, result), (game.Text("rewardtxt"), game.Text("winlosetxt")));
        Assert.Equal("Balance: " + (10000 - stake + paid), game.Text("memorybalance"));
        Assert.Contains(cue, game.Played);
        Assert.True(game.Shown("winloseimg") && game.Shown("memoryblock"));

        game.Seconds(3.1);
        Assert.False(game.Shown("winloseimg") || game.Shown("memoryblock") || game.Shown("leftblock"));
        Assert.All(Cards.startbttn, b => Assert.True(b.ActiveInTree));
    }

    [Fact]
    public void Two_different_cards_turn_back_after_half_a_second_and_no_third_turns_meanwhile()
    {
        using var game = Player(1000);
        game.Click("Stake100");
        var cards = Dealt();
        var a = cards[0];
        var b = cards.First(c => c.id != a.id);
        var third = cards.First(c => c != a && c != b);
        game.Click(a.Node);
        game.Click(a.Node); // a face-up card takes no tap (it would pair with itself)
        // Still true, so the second tap on the same card was not taken as the second card of a
        // try.
        Assert.True(Cards.canReveal);
        Assert.Equal("Score: 0", game.Text("scoreLabel"));
        game.Click(b.Node);
        // Tapped while two different cards lie open, so it must stay face down; the same tap works
        // once they have turned back.
        game.Click(third.Node);
        Assert.Equal((false, false, true), (a.FaceDown, b.FaceDown, third.FaceDown));
        Assert.True(a.TextUp.Active == false && b.TextDown.Active == false);

        game.Seconds(0.5);
        Assert.True(a.FaceDown && b.FaceDown && a.TextUp.Active && b.TextDown.Active);
        Assert.Equal("Score: 0", game.Text("scoreLabel"));
        game.Click(third.Node);
        Assert.False(third.FaceDown);

        // Once the time is up no card turns.
        game.Clock.Offset += TimeSpan.FromSeconds(13);
        game.Frames(1);
        var last = cards.First(c => c.FaceDown);
        game.Seconds(3.1);
        game.Click(last.Node);
        Assert.True(last.FaceDown);
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_and_turns_red_at_three()
    {
        using var game = Player(1000);
        game.Click("Stake100");
        Assert.Equal("00:12", game.Text("timetodie"));
        var good = Cards.timeGood;
        var left = Cards.timerEnd - game.Platform.Device.Now;
        // Moves the clock so that exactly 4.5 seconds remain, however much the deal and the click
        // have used up.
        game.Clock.Offset += left - TimeSpan.FromSeconds(4.5);
        game.Frames(1);
        Assert.Equal(("00:04", good), (game.Text("timetodie"), Cards.timetodie.Color));
        // 3.5 seconds remain, shown as 00:03, and the colour already changes here rather than at
        // 3.0.
        game.Clock.Offset += TimeSpan.FromSeconds(1);
        game.Frames(1);
        Assert.Equal(("00:03", Cards.timeShort), (game.Text("timetodie"), Cards.timetodie.Color));
        // Half a second past the end, where the label must stop at zero and not go negative.
        game.Clock.Offset += TimeSpan.FromSeconds(4);
        game.Frames(1);
        Assert.Equal("00:00", game.Text("timetodie"));
    }

    [Fact]
    public void A_stake_above_the_coins_is_refused_with_a_notice_and_deals_nothing()
    {
        using var game = Player(400);
        game.Click("Stake500");
        Assert.Equal("You have not enough coins!", game.Text("MainMenu.notetxt"));
        Assert.True(game.Shown("Note"));
        Assert.Equal(400, game.Store.ReadInt("Coins"));
        Assert.False(Cards.timergo);
        // Before the first deal not even the original card lies in the grid, so an empty grid
        // shows that nothing was dealt.
        Assert.Empty(Cards.Content.Children);
        Assert.All(Cards.startbttn, b => Assert.True(b.ActiveInTree));
        Assert.False(game.Shown("leftblock"));
    }
}
