using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class BigInventoryStripTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public BigInventoryStripTests(ServerFixture server) => this.server = server;

    /// <summary>Opens case 3 with a seeded draw and runs the strip to its stop: the cell won, where the strip stood, the ticks heard.</summary>
    private (string Cell, string Picture, float StripX, int Ticks, int Cards) Open(int items)
    {
        var catalogue = Records.OfTier("purple").ToList();
        var record = Records.With(Enumerable.Range(0, items).Select(i => catalogue[i % catalogue.Count]), r => { r.money = 1000; r.like = 1; });
        using var game = Records.Returning(server.BaseAddress, record);
        Assert.Equal(items, SaveWeapon.saveWeapon.invitems.Count);
        game.Click("TabCases");
        game.Click("Case3");
        game.Click("OpenCase3");
        // A long frame drops the fixed-step backlog, so both games step the strip in the same rhythm from here.
        game.Frames(1, 0.6f);
        game.Scene.Root.Require<GameContext>().Random = new Random(20261223);
        game.Click("Yea");
        // Five fixed steps a frame: the strip runs in a fifth of the frames, in the same rhythm for both games.
        for (var i = 0; i < 240 && !game.Shown("dropPan"); i++) game.Frames(1, 5 * Scene.FixedStep);
        Assert.True(game.Shown("dropPan"), "the strip stopped");
        var cell = CaseScript.cs.hit2!.Value.Node;
        return (cell.Name, cell.Children[0].Require<Image>().Picture!.Name, CaseScript.cs.sp.Position.X,
            game.Played.Count(p => p == "tick"), SaveWeapon.saveWeapon.itemHolderList.Count);
    }

    [Fact]
    public void The_strip_stops_on_the_same_cell_with_5000_items_as_with_none()
    {
        var none = Open(0);
        var many = Open(5000);
        Assert.Equal(5000, many.Cards);
        Assert.Equal(none with { Cards = 0 }, many with { Cards = 0 });
    }
}
