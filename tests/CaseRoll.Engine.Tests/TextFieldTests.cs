using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class TextFieldTests
{
    private static (TestScene Scene, TextField Field, List<string> Ended) Field(float width = 300)
    {
        var t = new TestScene();
        var node = t.Root.Add(new Node("Field") { Anchor = Vec2.Zero, Position = new(300, 300), Size = new(width, 50) });
        var field = node.Add(new TextField());
        var ended = new List<string>();
        field.Submitted.Add(ended.Add);
        t.Scene.Begin();
        return (t, field, ended);
    }

    private static void Keys(TestScene t, string typed, params Key[] keys)
    {
        var frame = new InputFrame { PointerKnown = false, Typed = typed };
        frame.Keys.AddRange(keys);
        t.Scene.Frame(0.016f, frame);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("click away")]
    public void Every_way_out_of_a_field_ends_its_editing_once(string how)
    {
        var (t, field, ended) = Field();
        using var _ = t;
        t.ClickAt(new Vec2(400, 300));
        Keys(t, "30");
        switch (how)
        {
            case "enter": Keys(t, "", Key.Enter); break;
            case "escape": Keys(t, "", Key.Escape); break;
            default: t.ClickAt(new Vec2(50, 50)); break;
        }
        Assert.False(field.Focused);
        Assert.Equal(new[] { "30" }, ended);
        Keys(t, "5", Key.Escape); // no longer focused: nothing typed, nothing ended
        Assert.Equal(("30", 1), (field.Text, ended.Count));
    }
}
