namespace CaseRoll.Game;

/// <summary>The inventory's search, rarity views and sort (the shop's work the same way: <see cref="ListViews{T}"/>).</summary>
public sealed partial class SaveWeapon
{
    /// <summary>The orders of the sort drop-down ("invsort"), in its order.</summary>
    public static readonly IReadOnlyList<ListOrder> Orders =
        new[] { ListOrder.Kept, ListOrder.Newest, ListOrder.PriceHigh, ListOrder.PriceLow, ListOrder.TierHigh, ListOrder.Name };

    /// <summary>The view, search and sort over the cards.</summary>
    public readonly ListViews<HolderItem> views;

    public SaveWeapon() => views = new ListViews<HolderItem>(() => cardList)
    {
        FirstPage = () => InventoryManager.inventoryManager.FirstPage(),
        ShowAllText = () => LokalizationManager.lokalizationManager.showall1.Text,
    };

    /// <summary>The current view: 0 pages, 1 to 6 one rarity, 7 all.</summary>
    public int v
    {
        get => views.v;
        set => views.v = value;
    }

    /// <summary>The cards in the order the list shows them (the chosen sort); card k of <see cref="itemHolderList"/> is still item k.</summary>
    public IReadOnlyList<HolderItem> Ordered => views.Ordered;

    /// <summary>The search field's handler: shows matching cards of every rarity at once.</summary>
    public void SearchWeap() => views.Search();

    public void ViewSimple() => views.View(1);
    public void ViewAqua() => views.View(2);
    public void ViewBlue() => views.View(3);
    public void ViewPurple() => views.View(4);
    public void ViewPink() => views.View(5);
    public void ViewRed() => views.View(6);

    /// <summary>Shows every card, on pages, with the show-all caption.</summary>
    public void ViewAll() => views.ViewAll();

    /// <summary>The sort drop-down's handler: the order at that place of <see cref="Orders"/>.</summary>
    public void SortBy(int entry)
    {
        if (entry < 0 || entry >= Orders.Count) return;
        views.SortBy(Orders[entry]);
    }
}
