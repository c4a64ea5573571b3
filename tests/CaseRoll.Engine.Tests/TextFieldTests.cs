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

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_in_view_and_a_click_lands_on_the_character_under_it()
    {
        // 200 wide with 10 of padding each side: 180 of room; the estimate gives 13.2 a character at size 24.
        var (t, field, _) = Field(width: 200);
        using var __ = t;
        t.ClickAt(new Vec2(350, 300));
        Keys(t, "abcdefghijklmnopqrstuvwxyz0123");
        Assert.Equal(30, field.Caret);
        Assert.Equal(30 * 13.2f - 180, field.Scroll, 2);

        Keys(t, "", Key.Home);
        Assert.Equal(0, field.Scroll);
        Keys(t, "", Key.End);
        Keys(t, "", Key.Left, Key.Left);
        Assert.Equal(30 * 13.2f - 180, field.Scroll, 2); // still in view: no need to move

        // The left edge of the room shows the character at the scroll's distance.
        t.ClickAt(new Vec2(200 + 10 + 1, 300)); // the node is centred on 300
        Assert.Equal(17, field.Caret);

        // Text that fits again is not scrolled.
        field.SetTextAsTyped("short");
        Assert.Equal(0, field.Scroll);
    }
}
