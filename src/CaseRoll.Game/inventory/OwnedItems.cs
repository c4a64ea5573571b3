namespace CaseRoll.Game;

/// <summary>
/// The items the player owns, in the order they were kept: the save record's order, never sorted. One change
/// (an item kept, sold or bought, a contract's ten for one, or anything gathered in one <see cref="Change"/>)
/// raises one <see cref="Changed"/> once it is applied: the inventory's cards follow it and the inventory asks
/// for one save. <see cref="Reset"/> puts a loaded record's items in place and asks for no save.
/// </summary>
/// <remarks>
/// An item's <see cref="InvWeapon.knifeID"/> is its place as of the last save: an item added takes the next
/// place after those there were before the change, and the places close up once the change is saved
/// (<see cref="Renumber"/>), so the save writes the identifiers a player's record has always had.
/// </remarks>
public sealed class OwnedItems
{
    private readonly List<InvWeapon> items = new();
    private Batch? open;
    private int nextId;

    /// <summary>The items in order.</summary>
    public IReadOnlyList<InvWeapon> All => items;

    public int Count => items.Count;

    public InvWeapon this[int index] => items[index];

    /// <summary>Raised once per change (or reset), after it is applied, with what it added, removed and replaced.</summary>
    public event Action<ItemsChange>? Changed;

    /// <summary>Whether a change is being gathered (inside <see cref="Change"/>).</summary>
    public bool Changing => open != null;

    public int IndexOf(InvWeapon item) => items.IndexOf(item);

    /// <summary>Appends an item: one change, unless a batch is open, which it joins.</summary>
    public void Add(InvWeapon item)
    {
        using var change = Change();
        change.Add(item);
    }

    /// <summary>Takes an item out: one change, unless a batch is open, which it joins. False when it is not here.</summary>
    public bool Remove(InvWeapon item)
    {
        using var change = Change();
        return change.Remove(item);
    }

    /// <summary>Puts <paramref name="with"/> in the place of <paramref name="item"/>. False when that is not here.</summary>
    public bool Replace(InvWeapon item, InvWeapon with)
    {
        using var change = Change();
        return change.Replace(item, with);
    }

    /// <summary>
    /// Gathers several adds, removes and replacements into one change: one <see cref="Changed"/> when the
    /// outermost batch is disposed. A batch opened inside another joins it.
    /// </summary>
    public Batch Change()
    {
        if (open is { } outer)
        {
            outer.Depth++;
            return outer;
        }
        return open = new Batch(this);
    }

    /// <summary>Puts these items in place of all others (a record loaded), numbered by place; asks for no save.</summary>
    public void Reset(IEnumerable<InvWeapon> loaded)
    {
        if (open != null) throw new InvalidOperationException("the owned items are reset in the middle of a change");
        var removed = items.ToArray();
        items.Clear();
        items.AddRange(loaded);
        Renumber();
        Changed?.Invoke(new ItemsChange(items.ToArray(), removed, Array.Empty<(InvWeapon, InvWeapon)>(), true));
    }

    /// <summary>Identifiers follow the places again: item k gets k.</summary>
    public void Renumber()
    {
        for (var k = 0; k < items.Count; k++) items[k].knifeID = k;
        nextId = items.Count;
    }

    private void Close(Batch batch)
    {
        open = null;
        if (batch.Added.Count + batch.Removed.Count + batch.Replaced.Count == 0) return;
        Changed?.Invoke(new ItemsChange(batch.Added, batch.Removed, batch.Replaced, false));
    }

    /// <summary>One change being gathered; dispose it to apply the change's event.</summary>
    public sealed class Batch : IDisposable
    {
        private readonly OwnedItems owner;
        internal readonly List<InvWeapon> Added = new();
        internal readonly List<InvWeapon> Removed = new();
        internal readonly List<(InvWeapon Old, InvWeapon New)> Replaced = new();
        internal int Depth = 1;

        internal Batch(OwnedItems owner) => this.owner = owner;

        public void Add(InvWeapon item)
        {
            item.knifeID = owner.nextId++;
            owner.items.Add(item);
            Added.Add(item);
        }

        public bool Remove(InvWeapon item)
        {
            var at = owner.items.IndexOf(item);
            if (at < 0) return false;
            owner.items.RemoveAt(at);
            // An item added and taken out again in one change was never there for the listeners.
            if (!Added.Remove(item)) Removed.Add(item);
            return true;
        }

        /// <summary>Takes several items out in one pass over the list (those not here are passed over); how many went.</summary>
        public int RemoveAll(IReadOnlyCollection<InvWeapon> gone)
        {
            var set = new HashSet<InvWeapon>(gone, ReferenceEqualityComparer.Instance);
            return owner.items.RemoveAll(item =>
            {
                if (!set.Contains(item)) return false;
                if (!Added.Remove(item)) Removed.Add(item);
                return true;
            });
        }

        public bool Replace(InvWeapon item, InvWeapon with)
        {
            var at = owner.items.IndexOf(item);
            if (at < 0) return false;
            with.knifeID = item.knifeID;
            owner.items[at] = with;
            var added = Added.IndexOf(item);
            if (added >= 0) Added[added] = with;
            else Replaced.Add((item, with));
            return true;
        }

        public void Dispose()
        {
            if (--Depth == 0) owner.Close(this);
        }
    }
}

/// <summary>
/// What one change of the owned items did; a listener applies it as replacements, then removals, then the
/// items added at the end in order. A reset removed everything there was and added what was loaded.
/// </summary>
public sealed record ItemsChange(
    IReadOnlyList<InvWeapon> Added,
    IReadOnlyList<InvWeapon> Removed,
    IReadOnlyList<(InvWeapon Old, InvWeapon New)> Replaced,
    bool IsReset);
