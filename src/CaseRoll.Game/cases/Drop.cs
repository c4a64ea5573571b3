using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>What a case gives: the catalogue entry won and its tier. Sold for half the entry's price.</summary>
public sealed record Drop(Knifes Entry, Tier? Tier)
{
    public int SalePrice => Entry.knifePrice / 2;
}

/// <summary>
/// What a cell of the case strip shows, as a value: the catalogue entry its picture stands for (looked up once,
/// when the cell is drawn) and the tier of its slot. The cell under the pointer when the strip stops is the drop.
/// </summary>
public sealed class StripCell : Component
{
    private Knifes? entry;
    private Tier? tier;
    private Drop? drop;

    /// <summary>The entry shown, or null for a picture no catalogue entry has.</summary>
    public Knifes? Entry
    {
        get => entry;
        set => (entry, drop) = (value, null);
    }

    public Tier? Tier
    {
        get => tier;
        set => (tier, drop) = (value, null);
    }

    /// <summary>The drop this cell gives (made once), or null when its picture is in no catalogue entry.</summary>
    public Drop? Drop => drop ??= entry is { } e ? new Drop(e, tier) : null;
}
