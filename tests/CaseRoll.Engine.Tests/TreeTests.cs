/*
 * Checks the node tree: copying a branch, moving nodes between parents, sibling order, lookup by
 * name, and where a node lands on screen. The tests build small trees under a TestScene's root and
 * read positions straight from the nodes without running frames, so placement must be right as
 * soon as a property changes. Card is a sample behaviour whose fields refer to other nodes, which
 * shows how Copier treats references.
 */
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class TreeTests
{
    private sealed class Card : Behaviour
    {
        public Label? NameText;
        public List<Node> Parts = new();
        public int Presses;
        public void Press() => Presses++;
    }

    [Fact]
    public void A_copy_is_named_with_clone_and_its_references_point_into_the_copy()
    {
        using var t = new TestScene();
        var template = new Node("Card") { Tag = "pink", Size = new(120, 160) };
        var text = template.Add(new Node("Name")).Add(new Label { Text = "template" });
        var card = template.Add(new Card { NameText = text });
        card.Parts.Add(text.Node);
        // The card is handed over as an argument and not captured by the lambda. A captured card
        // would remain the template's, and pressing the copy would count there.
        template.Add(new Button()).Clicked.Add(card, c => c.Press());
        var shared = t.Root.Add(new Node("Elsewhere"));
        // This node lies outside the template, so unlike the Name node it must not be swapped for
        // a copy: Parts[1] still points at the same object afterwards.
        card.Parts.Add(shared);

        var holder = t.Root.Add(new Node("Holder"));
        t.Scene.Begin();
        var copy = Copier.Copy(template, holder);
        var copyCard = copy.Require<Card>();

        Assert.Equal("Card(Clone)", copy.Name);
        Assert.Equal("pink", copy.Tag);
        Assert.Equal(holder, copy.Parent);
        Assert.NotSame(text, copyCard.NameText);
        Assert.Same(copy.Child("Name")!.Get<Label>(), copyCard.NameText);
        Assert.Same(copy.Child("Name"), copyCard.Parts[0]);
        Assert.Same(shared, copyCard.Parts[1]);
        // True as soon as the copy belongs to the scene through holder, whether or not its Card
        // has started.
        Assert.True(copyCard.Started || copy.Scene == t.Scene);

        copy.Require<Button>().Press();
        Assert.Equal(1, copyCard.Presses);
        Assert.Equal(0, card.Presses);
    }

    [Fact]
    public void Moving_a_node_can_keep_its_place_on_screen()
    {
        using var t = new TestScene();
        var a = t.Root.Add(new Node("a") { Anchor = Vec2.Zero, Position = new(300, 200), Rotation = 30, Scale = new(2, 2) });
        var b = t.Root.Add(new Node("b") { Anchor = Vec2.Zero, Position = new(800, 500), Rotation = -60 });
        var item = a.Add(new Node("item") { Position = new(40, 10), Size = new(50, 30), Rotation = 15 });
        var before = item.WorldCorners();

        // On screen the item is turned 30 + 15 = 45 degrees at scale 2. Under b, turned -60 at
        // scale 1, it needs a rotation of 105 and a scale of 2 to look the same.
        item.SetParent(b, keepScreenPlace: true);

        var after = item.WorldCorners();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(before[i].X, after[i].X, 2);
            Assert.Equal(before[i].Y, after[i].Y, 2);
        }
        // Without keepScreenPlace the item keeps its local values, which were worked out for b,
        // and so lands elsewhere under a.
        item.SetParent(a);
        Assert.NotEqual(before[0].X, item.WorldCorners()[0].X, 1);
    }

    [Fact]
    public void Sibling_positions_and_finding_by_name()
    {
        using var t = new TestScene();
        var canvas = t.Root.Add(new Node("Canvas"));
        var names = new[] { "a", "b", "c", "d" };
        foreach (var n in names) canvas.Add(new Node(n));
        var moved = canvas.Add(new Node("blockimage"));
        // The index is the place after the move: from the end, the node goes in before c.
        moved.SiblingIndex = 2;
        Assert.Equal(new[] { "a", "b", "blockimage", "c", "d" }, canvas.Children.Select(c => c.Name));
        moved.SiblingIndex = 13; // beyond the end: last
        Assert.Equal("blockimage", canvas.Children[^1].Name);
        canvas.Child("c")!.Add(new Node("deep") { Active = false });
        Assert.NotNull(t.Scene.Find("deep"));
        // deep is a child of c. Child looks only at direct children, while the scene's Find goes
        // down the tree and also sees inactive nodes.
        Assert.Null(canvas.Child("deep"));
    }

    [Theory]
    [InlineData("position", 350, 200)]
    [InlineData("size", 325, 200)]
    [InlineData("scale", 400, 200)]
    [InlineData("rotation", 250, 200)]
    [InlineData("parent", 800, 475)]
    public void A_node_is_found_where_its_parents_put_it_right_after_they_change(string change, float x, float y)
    {
        using var t = new TestScene();
        var box = t.Root.Add(new Node("box") { Anchor = Vec2.Zero, Position = new(300, 200), Size = new(100, 50) });
        var other = t.Root.Add(new Node("other") { Anchor = Vec2.Zero, Position = new(800, 500) });
        // The child sits at the box's right edge, 50 to the right of its centre.
        var child = box.Add(new Node("child") { Anchor = new(1, 0.5f), Size = new(10, 10) });
        // Reading the place before the change matters: a position remembered from here and not
        // refreshed would fail the checks below.
        Assert.Equal(new Vec2(350, 200), child.WorldCenter);
        switch (change)
        {
            case "position": box.Position = new(300, 200); break; // the same place: nothing moves
            // The right edge moves to 300 + 25 = 325; the new height changes nothing, because the
            // child is anchored at half of it.
            case "size": box.Size = new(50, 75); break;
            // Scale 2 doubles the distance to 100, giving 400. Setting the same position again
            // must not hide the scale change.
            case "scale": box.Scale = new(2, 2); box.Position = new(300, 200); break;
            case "rotation": box.Rotation = 180; break;
            // The box now counts from the zero corner of other, (750, 450), which is 50 from its
            // centre each way. Its centre becomes (750, 475), and the child lies 50 further right
            // at 800.
            case "parent": box.SetParent(other); box.Position = new(0, 25); break;
        }
        Assert.Equal(x, child.WorldCenter.X, 3);
        Assert.Equal(y, child.WorldCenter.Y, 3);
    }
}
