using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class PhysicsTests
{
    [Fact]
    public void A_ray_finds_the_turned_box_under_a_point_and_misses_beside_it()
    {
        using var t = new TestScene();
        // A long thin bar turned by 45 degrees about its centre at (400, 300).
        var bar = t.Root.Add(new Node("bar") { Anchor = Vec2.Zero, Position = new(400, 300), Size = new(200, 20), Rotation = 45 });
        bar.Add(new BoxCollider());
        t.Scene.Begin();

        // Counter-clockwise on screen: the bar's right end goes up and to the right.
        var upRight = new Vec2(400 + 60, 300 - 60);
        var downRight = new Vec2(400 + 60, 300 + 60);
        Assert.Equal(bar, t.Scene.Physics.Cast(upRight, new Vec2(0, -1), 0)?.Node);
        Assert.Null(t.Scene.Physics.Cast(downRight, new Vec2(0, -1), 0));
        // Unturned it would hold the point beside its middle instead.
        Assert.Null(t.Scene.Physics.At(new Vec2(480, 300)));
        bar.Rotation = 0;
        Assert.Equal(bar, t.Scene.Physics.At(new Vec2(480, 300))?.Node);
    }

    [Fact]
    public void A_ray_from_a_gap_travels_to_the_first_shape_along_it()
    {
        using var t = new TestScene();
        var low = t.Root.Add(new Node("low") { Anchor = Vec2.Zero, Position = new(100, 100), Size = new(50, 50) });
        low.Add(new BoxCollider());
        var far = t.Root.Add(new Node("far") { Anchor = Vec2.Zero, Position = new(100, 20), Size = new(50, 20) });
        far.Add(new CircleCollider());
        t.Scene.Begin();
        var hit = t.Scene.Physics.Cast(new Vec2(100, 200), new Vec2(0, -1));
        Assert.Equal("low", hit?.Node.Name);
        Assert.Equal(75, hit!.Value.Distance, 2);
        Assert.Null(t.Scene.Physics.Cast(new Vec2(100, 200), new Vec2(0, -1), maxDistance: 50));
        // Kept to one branch, the ray passes the other branch's shapes, however close or high they lie.
        var strip = t.Root.Add(new Node("strip") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = Vec2.Zero, Size = new(400, 400) });
        var cell = strip.Add(new Node("cell") { Anchor = Vec2.Zero, Position = new(100, 60), Size = new(50, 20) });
        cell.Add(new BoxCollider());
        Assert.Equal("low", t.Scene.Physics.Cast(new Vec2(100, 200), new Vec2(0, -1))?.Node.Name);
        Assert.Equal("cell", t.Scene.Physics.Cast(new Vec2(100, 200), new Vec2(0, -1), within: strip)?.Node.Name);
        Assert.Null(t.Scene.Physics.Cast(new Vec2(100, 45), new Vec2(0, -1), within: strip));
    }

    [Fact]
    public void Triggers_report_each_contact_once_as_turned_shapes_pass()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var pointer = t.Root.Add(new Node("pointer") { Anchor = Vec2.Zero, Position = new(640, 100), Size = new(6, 6) });
        pointer.Add(new CircleCollider { IsTrigger = true });
        pointer.Add(new Recorder { Journal = journal, Id = "pointer" });
        // A wheel with two long arms, turned under the pointer about its centre.
        var wheel = t.Root.Add(new Node("wheel") { Anchor = Vec2.Zero, Position = new(640, 300), Size = new(10, 10) });
        var armA = wheel.Add(new Node("Right") { Position = new(0, -150), Size = new(20, 220) });
        armA.Add(new BoxCollider());
        var armB = wheel.Add(new Node("Left") { Position = new(0, 150), Size = new(20, 220) });
        armB.Add(new BoxCollider());
        t.Scene.Begin();

        t.Scene.Frame(Scene.FixedStep);
        Assert.Equal(new[] { "enter pointer Right" }, journal.Where(j => j.StartsWith("enter")));
        t.Scene.Frame(Scene.FixedStep); // still touching: no new report
        Assert.Single(journal, j => j.StartsWith("enter"));

        wheel.Rotation = 90;
        t.Scene.Frame(Scene.FixedStep);
        wheel.Rotation = 180;
        t.Scene.Frame(Scene.FixedStep);
        Assert.Equal(new[] { "enter pointer Right", "enter pointer Left" }, journal.Where(j => j.StartsWith("enter")));
    }

    /// <summary>
    /// Overlapping colliders at the same distance: the one drawn on top wins. Shapes: two sibling panels
    /// A and B, each with a child cell; "a1" sits in A, "b1" in B; "deep" sits in b1.
    /// </summary>
    [Theory]
    [InlineData("", "deep")]
    [InlineData("hide deep", "b1")]
    [InlineData("hide B", "a1")]
    [InlineData("front A", "a1")]
    [InlineData("front A;hide A;show A", "a1")]
    [InlineData("destroy B", "a1")]
    [InlineData("move deep A", "b1")]
    [InlineData("move deep A;front A", "deep")]
    [InlineData("off deep;off b1", "a1")]
    public void The_topmost_of_overlapping_colliders_is_the_one_drawn_last(string changes, string expected)
    {
        using var t = new TestScene();
        var a = t.Root.Add(new Node("A") { Anchor = Vec2.Zero, Position = new(200, 200), Size = new(300, 300) });
        var b = t.Root.Add(new Node("B") { Anchor = Vec2.Zero, Position = new(200, 200), Size = new(300, 300) });
        a.Add(new Node("a1") { Size = new(100, 100) }).Add(new BoxCollider());
        var b1 = b.Add(new Node("b1") { Size = new(100, 100) });
        b1.Add(new BoxCollider());
        b1.Add(new Node("deep") { Size = new(40, 40) }).Add(new CircleCollider());
        // Many other nodes and colliders out of the way.
        for (var i = 0; i < 50; i++) t.Root.Add(new Node("far" + i) { Anchor = Vec2.Zero, Position = new(1000, 20 + i * 12), Size = new(10, 10) }).Add(new BoxCollider());
        t.Scene.Begin();

        foreach (var change in changes.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var words = change.Split(' ');
            var node = t.Scene.Find(words[1])!;
            switch (words[0])
            {
                case "hide": node.Hide(); break;
                case "show": node.Show(); break;
                case "front": node.SiblingIndex = 99; break;
                case "destroy": node.Destroy(); break;
                case "move": node.SetParent(t.Scene.Find(words[2])); break;
                case "off": node.Get<Collider>()!.Enabled = false; break;
            }
        }
        t.Frames(1);

        Assert.Equal(expected, t.Scene.Physics.Cast(new Vec2(200, 200), new Vec2(0, -1))?.Node.Name);
        Assert.Equal(expected, t.Scene.Physics.At(new Vec2(200, 200))?.Node.Name);
    }
}
