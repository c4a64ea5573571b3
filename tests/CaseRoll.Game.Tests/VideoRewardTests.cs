/*
 * Guards against a cut-short cashback video leaking its reward into the next video.
 * AfterCutShortCashback plays a losing roulette bet and closes the cashback video early, and each
 * test then watches a different video to its end. The new video must give its own reward, while
 * Coins stays at 900.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>What a video grants after an earlier one was closed before its end.</summary>
public sealed class VideoRewardTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public VideoRewardTests(ServerFixture server) => this.server = server;

    /// <summary>A player who lost a roulette spin, asked for its cashback and closed the video early.</summary>
    private GameHarness AfterCutShortCashback()
    {
        var game = new GameHarness(server.BaseAddress).NamedAs("Skipper");
        game.Store.WriteInt("Coins", 1000);
        game.Click("TabRoulette");
        game.Store.WriteInt("precache", 1);
        game.Frames(1);
        game.Type("betinput", "100");
        game.Click("orangebtn");
        game.Click("RouletteSpin");
        // Slows the wheel to speed 1 just short of 40, so that the spin ends on a chosen losing
        // place and not on a random one.
        game.Do(() =>
        {
            WheelScript.wheelScript!.speed = 1;
            WheelScript.wheelScript.roulette.Rotation = 40 - GameHarness.FrameSeconds;
        });
        game.Click("rewardbut");
        game.Video.CutShort();
        game.Frames(1);
        // 1000 coins less the 100 bet: the stake is lost and the closed video has paid nothing
        // back.
        Assert.Equal(900, game.Store.ReadInt("Coins"));
        return game;
    }

    [Fact]
    public void A_free_case_video_after_a_cut_short_cashback_opens_its_case()
    {
        using var game = AfterCutShortCashback();
        MainMenu.mainMenu.pozhe = true; // no rating prompt after a top-tier drop
        game.Click("TabCases");
        game.Store.WriteInt("precache", 1);
        game.Frames(2);
        // Read just before the click, so the check below counts this opening alone.
        var cases = game.Store.ReadInt("CaseCount");
        game.Click("rewardbut1");
        game.Video.WatchToEnd();
        game.Frames(1);
        Assert.Equal(cases + 1, game.Store.ReadInt("CaseCount"));
        Assert.Equal(50, CaseScript.cs.sp.Children.Count);
        Assert.Equal(900, game.Store.ReadInt("Coins")); // no cashback paid instead
    }

    [Fact]
    public void A_fortune_video_after_a_cut_short_cashback_turns_the_wheel()
    {
        using var game = AfterCutShortCashback();
        game.Click("TabProfile");
        game.Video.RaiseLoaded();
        game.Settle();
        Assert.True(game.Shown("fortunebut"));
        game.Click("fortunebut");
        game.Settle();
        game.Click("spinbut");
        game.Video.WatchToEnd();
        // One frame of a fixed step's length is enough to start the wheel, and isSpin is read
        // while it still turns.
        game.Frames(1, Scene.FixedStep);
        Assert.True(FortuneWheel.fortuneWheel!.isSpin);
        Assert.Equal(900, game.Store.ReadInt("Coins"));
    }
}
