using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The contract trade-up: ten items of one rarity and StatTrack flag for one.</summary>
public sealed partial class ContractManager : GameBehaviour
{
    public static ContractManager? contractManager;

    /// <summary>The result panel's pictures: the item won and its rarity smoke.</summary>
    public Image dropim = null!, downsmoke = null!, upsmoke = null!;

    protected override void OnStart() => contractManager = this;

    /// <summary>Leaves the contract panel without a trade: the chosen items go back to the inventory.</summary>
    public void BackParent() { }
}
