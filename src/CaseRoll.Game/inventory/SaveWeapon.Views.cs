namespace CaseRoll.Game;

/// <summary>The inventory's sort orders; its search, rarity views and sort are those of every <see cref="ItemList{T}"/>.</summary>
public sealed partial class SaveWeapon
{
    /// <summary>The orders of the sort drop-down ("invsort"), in its order.</summary>
    public static readonly IReadOnlyList<ListOrder> Orders =
        new[] { ListOrder.Kept, ListOrder.Newest, ListOrder.PriceHigh, ListOrder.PriceLow, ListOrder.TierHigh, ListOrder.Name };

    protected override IReadOnlyList<HolderItem> Cards => cardList;

    protected override IReadOnlyList<ListOrder> SortOrders => Orders;

    protected override void FirstPage() => InventoryManager.inventoryManager.FirstPage();
}
