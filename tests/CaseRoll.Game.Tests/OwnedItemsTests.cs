namespace CaseRoll.Game.Tests;

/// <summary>The owned items as the next features use them: one change event per change, batches, identifiers.</summary>
public sealed class OwnedItemsTests
{
    private static InvWeapon Item(string name) => new(name, 0, "blue", name, 10, false);

    [Fact]
    public void A_batch_is_one_change_with_what_it_added_removed_and_replaced_and_identifiers_close_up_on_renumbering()
    {
        var items = new OwnedItems();
        var (a, b, c) = (Item("a"), Item("b"), Item("c"));
        items.Reset(new[] { a, b, c });
        var changes = new List<ItemsChange>();
        items.Changed += changes.Add;

        var (d, e, b2, gone) = (Item("d"), Item("e"), Item("b2"), Item("gone"));
        using (var change = items.Change())
        {
            change.Remove(a);
            change.Add(d);
            using (var inner = items.Change()) inner.Add(gone); // a batch inside another joins it
            items.Add(e);
            change.Replace(b, b2);
            change.Remove(gone); // added and taken out again: never there for the listeners
            Assert.Empty(changes);
        }

        var one = Assert.Single(changes);
        Assert.Equal(new[] { d, e }, one.Added);
        Assert.Equal(new[] { a }, one.Removed);
        Assert.False(one.IsReset);
        Assert.Equal((b, b2), Assert.Single(one.Replaced));
        Assert.Equal(new[] { b2, c, d, e }, items.All);
        // Until renumbered, items keep the places they had before the change and new ones follow on from the old end.
        Assert.Equal(new[] { 1, 2, 3, 5 }, items.All.Select(i => i.knifeID));
        items.Renumber();
        Assert.Equal(new[] { 0, 1, 2, 3 }, items.All.Select(i => i.knifeID));

        Assert.False(items.Remove(a));
        Assert.Single(changes); // nothing changed, nothing said
        items.Reset(Array.Empty<InvWeapon>());
        Assert.True(changes[^1].IsReset);
        Assert.Equal(new[] { b2, c, d, e }, changes[^1].Removed);
    }
}
