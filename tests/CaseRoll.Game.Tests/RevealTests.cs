/*
 * Drives a running game through its harness to check how a case opening ends on screen and whether
 * notices stay clear of the controls. A test builds a player, clicks its way to an opening or a
 * tab, steps frames until the wanted node is shown, then reads colours, scales and boxes from the
 * scene. Covered does the geometry for the notice tests, comparing the boxes of the shown notices
 * with reachable controls and with one another. The game's own objects are reached through statics
 * such as CaseScript.cs and MainMenu.mainMenu, so a player has to be built before they are read.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>How an opening's end looks, and where notices sit.</summary>
public sealed class RevealTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public RevealTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// Starts from a saved record with an empty inventory, so the coins are what differs from one
    /// caller to the next.
    /// </summary>
    private GameHarness Player(int coins = 5000)
    {
        var game = Records.Returning(server.BaseAddress, Records.With(Array.Empty<Knifes>(), r => { r.money = coins; r.like = 1; }));
        game.Click("TabCases");
        return game;
    }

    private static Rgba ColorOf(GameHarness game, string name) => game.Node(name).Require<Image>().Color;

    [Fact]
    public void The_cell_under_the_pointer_glows_as_the_strip_settles_and_the_panel_enters_naming_the_tier()
    {
        using var game = Player();
        game.Do(() => casechoose.Casechoose.opencase(13));
        game.Click("OpenCase13");
        game.Click("Yea");
        var cs = CaseScript.cs;
        // Taken before the strip starts, so it holds the button's resting colour to compare with
        // during and after the entrance.
        var keep = ColorOf(game, "savebttn");

        // At full speed nothing glows; slow, the glow is up in the hue of the cell under the pointer.
        game.Frames(10, Scene.FixedStep);
        Assert.False(game.Shown("RevealGlow0"));
        while (cs.scrollSpeed < -1) game.Frames(1, Scene.FixedStep);
        // The speed is negative while the strip runs, so the wait above ends once it has risen to
        // -1 or more.
        Assert.True(game.Shown("RevealGlow0") && game.Shown("RevealLift"));
        while (!game.Shown("dropPan")) game.Frames(1, Scene.FixedStep);

        var tier = Rarity.Of(cs.hit2!.Value.Node.Tag)!;
        var hue = TierHue.Of(tier);
        Assert.Equal(tier.Label, game.Text("droptier"));
        // Alpha is left out, so the hue has to match whatever opacity the label has at this frame.
        Assert.Equal((hue.R, hue.G, hue.B), (game.Node("droptier").Require<Label>().Color.R, game.Node("droptier").Require<Label>().Color.G, game.Node("droptier").Require<Label>().Color.B));
        Assert.Equal((hue.R, hue.G, hue.B), (ColorOf(game, "RevealGlow3").R, ColorOf(game, "RevealGlow3").G, ColorOf(game, "RevealGlow3").B));
        Assert.Equal(cs.hit2!.Value.Node.Children[0].Require<Image>().Picture, game.Node("RevealLift/Item").Require<Image>().Picture);

        // The panel works while it enters, and ends whole: full size, every colour back.
        Assert.True(ColorOf(game, "savebttn").A < keep.A);
        game.Seconds(2);
        Assert.Equal(Vec2.One, game.Node("dropPan").Scale);
        Assert.Equal(keep, ColorOf(game, "savebttn"));
        Assert.False(game.Shown("burst"));
    }

    [Fact]
    public void A_drop_decided_while_its_panel_enters_leaves_the_next_panel_whole()
    {
        using var game = Player();
        var keep = ColorOf(game, "savebttn");
        game.Click("Case6");
        // Two rounds cut the entrance short before a third is left to finish. A resting value
        // picked up mid-entrance would show at the end as a faded button or a wrong scale.
        for (var round = 0; round < 2; round++)
        {
            game.Click("OpenCase6");
            game.Click("Yea");
            // The cap of 1200 steps keeps a panel that never shows from hanging the run.
            for (var i = 0; i < 1200 && !game.Shown("dropPan"); i++) game.Frames(1, Scene.FixedStep);
            game.Frames(1);
            game.Do(() => CaseScript.cs.Sellknife()); // at once, mid-entrance
            Assert.False(game.Shown("RevealLift"));
        }
        game.Click("OpenCase6");
        game.Click("Yea");
        for (var i = 0; i < 1200 && !game.Shown("dropPan"); i++) game.Frames(1, Scene.FixedStep);
        game.Seconds(2);
        Assert.Equal(keep, ColorOf(game, "savebttn"));
        Assert.Equal(Vec2.One, game.Node("dropPan").Scale);
    }

    /// <summary>Every button, field and drop-down the pointer can reach that a shown notice covers.</summary>
    private static List<string> Covered(GameHarness game)
    {
        var notices = new[] { "Note", "Notelvl", "noteVideo" }.Where(game.Shown).Select(n => Box.Around(game.Node(n).WorldCorners())).ToList();
        var covered = new List<string>();
        foreach (var node in game.Scene.Root.SelfAndDescendants())
        {
            if (!node.ActiveInTree || (node.Get<Button>() is null && node.Get<TextField>() is null)) continue;
            // The returned point is not used; the call is made for its exception, which marks a
            // control the pointer cannot get to.
            try { Automation.PointFor(game.Scene, node); }
            catch (AutomationException) { continue; } // out of the pointer's reach
            var box = Box.Around(node.WorldCorners());
            if (box.W >= 1200) continue; // a full-screen blocker
            if (notices.Any(n => n.Overlaps(box))) covered.Add(node.Name);
        }
        // Starting j at i + 1 compares each pair once and no notice with itself. A clash goes into
        // the same list, so one Assert.Empty covers both kinds of overlap.
        for (var i = 0; i < notices.Count; i++)
            for (var j = i + 1; j < notices.Count; j++)
                if (notices[i].Overlaps(notices[j])) covered.Add("another notice");
        return covered;
    }

    [Fact]
    public void Notices_cover_no_control_on_the_preview_the_case_list_the_roulette_and_the_fortune_wheel()
    {
        using var game = Player(coins: 100);
        var menu = MainMenu.mainMenu;
        void AllThree()
        {
            game.Do(() => menu.Notify("You have not enough coins!"));
            game.Do(() => { menu.notetxt2.Text = "Congratulations! Your rank has gone up!"; menu.NoteAppLvl(); });
            game.Do(() => menu.NoteVideo());
            game.Seconds(0.5);
        }

        game.Click("Case3");
        game.Click("OpenCase3");
        // The click has to raise Note by itself, before AllThree calls Notify directly.
        Assert.True(game.Shown("Note"));
        AllThree();
        Assert.Empty(Covered(game));

        game.Click("cross");
        AllThree();
        Assert.Empty(Covered(game));

        game.Click("TabRoulette");
        AllThree();
        Assert.Empty(Covered(game));

        game.Click("TabProfile");
        game.Do(() => menu.Fortune());
        AllThree();
        Assert.Empty(Covered(game));
    }

    [Fact]
    public void Notices_over_the_summary_of_ten_cases_leave_its_total_and_its_buttons_in_sight()
    {
        using var game = Player(coins: 100000);
        game.Do(() => casechoose.Casechoose.opencase(14));
        game.Click("OpenCount10");
        game.Click("OpenCase14");
        game.Click("Yea");
        for (var i = 0; i < 2000 && !game.Shown("multidrops"); i++) game.Frames(1, Scene.FixedStep);
        Assert.True(game.Shown("multidrops"));

        var menu = MainMenu.mainMenu;
        game.Do(() => menu.Notify("You have not enough coins!"));
        game.Do(() => { menu.notetxt2.Text = "Congratulations! You completed the task and get 500!"; menu.NoteAppLvl(); });
        game.Seconds(0.5);
        Assert.Empty(Covered(game));
        // These three are checked by name because Covered looks only at nodes with a button or a
        // text field.
        foreach (var notice in new[] { "Note", "Notelvl" })
            foreach (var text in new[] { "multitotalcaption", "multitotal", "multidropstitle" })
                Assert.False(Box.Around(game.Node(notice).WorldCorners()).Overlaps(Box.Around(game.Node(text).WorldCorners())), $"{notice} covers {text}");
    }
}
