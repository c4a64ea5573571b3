using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

/// <summary>Parts of the scene built when first needed: after the first frame one a frame, or at once for a lookup or a press.</summary>
public sealed class LaterPartsTests
{
    private readonly List<string> journal = new();

    private (TestScene Test, List<string> Built) WithParts(params string[] names)
    {
        var test = new TestScene();
        var built = new List<string>();
        foreach (var name in names)
            test.Scene.BuildLater(() =>
            {
                built.Add(name);
                test.Root.Add(new Node(name)).Add(new Recorder { Journal = journal, Id = name });
            });
        test.Scene.Begin();
        return (test, built);
    }

    [Fact]
    public void Parts_wait_out_the_first_frame_then_come_one_a_frame_in_the_order_given()
    {
        var (test, built) = WithParts("a", "b", "c");
        using var _ = test;
        test.Frames(1);
        Assert.Empty(built);
        Assert.Null(test.Root.Find("a"));
        test.Frames(1);
        Assert.Equal(new[] { "a" }, built);
        test.Frames(5);
        Assert.Equal(new[] { "a", "b", "c" }, built);
        Assert.Equal(0, test.Scene.PartsWaiting);
        // Their behaviours wake and start as those of the scene's first build did.
        Assert.Equal(new[] { "wake a", "start a", "wake b", "start b", "wake c", "start c" }, journal.Where(e => e.StartsWith("wake") || e.StartsWith("start")));
    }

    public static TheoryData<string> Needs() => new() { "press", "key", "typing", "resolve", "resolve path" };

    [Theory]
    [MemberData(nameof(Needs))]
    public void A_press_or_a_lookup_builds_every_part_at_once(string need)
    {
        var (test, built) = WithParts("a", "b");
        using var _ = test;
        switch (need)
        {
            case "press": test.Scene.Frame(1f / 60, new InputFrame { Pointer = new Vec2(5, 5), Pressed = true, Held = true }); break;
            case "key": test.Scene.Frame(1f / 60, new InputFrame { Keys = { Key.Escape } }); break;
            case "typing": test.Scene.Frame(1f / 60, new InputFrame { Typed = "x" }); break;
            case "resolve": Assert.Equal("b", Automation.Resolve(test.Scene, "b").Name); break;
            case "resolve path": Assert.Equal("b", Automation.Resolve(test.Scene, "Scene/b").Name); break;
        }
        Assert.Equal(new[] { "a", "b" }, built);
        // Started too, before the input of the frame is handled: a key's button may publish what it opens as it starts.
        Assert.Contains("start b", journal);
        // A name no part has is still not found, and nothing is built twice.
        Assert.Throws<AutomationException>(() => Automation.Resolve(test.Scene, "nowhere"));
        Assert.Equal(2, built.Count);
    }
}
