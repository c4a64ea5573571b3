using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// A controller of a list of cards (the inventory, the shop): the rarity drop-down's, the search field's and the sort
/// drop-down's handlers, all handed to the list's one <see cref="ListViews{T}"/>.
/// </summary>
public abstract class ItemList<T> : GameBehaviour where T : ItemCard
{
    /// <summary>The view, search and sort over the cards.</summary>
    public readonly ListViews<T> views;

    protected ItemList()
    {
        views = new ListViews<T>(() => Cards)
        {
            InView = InView,
            InSearch = InSearch,
            FirstPage = FirstPage,
            ShowAllText = () => LokalizationManager.lokalizationManager.showall1.Text,
        };
    }

    /// <summary>The cards in the list's own order (the record's, the catalogue's).</summary>
    protected abstract IReadOnlyList<T> Cards { get; }

    /// <summary>The orders of the list's sort drop-down, in its order.</summary>
    protected abstract IReadOnlyList<ListOrder> SortOrders { get; }

    /// <summary>Shows page 1 of the whole list, with its arrows.</summary>
    protected abstract void FirstPage();

    /// <summary>Whether a rarity view may show a card, and whether a search may show one that matches.</summary>
    protected virtual bool InView(T card) => true;
    protected virtual bool InSearch(T card) => InView(card);

    /// <summary>The current view: 0 pages, 1 to 6 one rarity, 7 all.</summary>
    public int v
    {
        get => views.v;
        set => views.v = value;
    }

    /// <summary>The cards in the order the list shows them (the chosen sort); the list's own order never changes.</summary>
    public IReadOnlyList<T> Ordered => views.Ordered;

    /// <summary>The search field's handler: matching cards of every rarity (and page) show at once.</summary>
    public void SearchWeap() => views.Search();

    public void ViewSimple() => views.View(1);
    public void ViewAqua() => views.View(2);
    public void ViewBlue() => views.View(3);
    public void ViewPurple() => views.View(4);
    public void ViewPink() => views.View(5);
    public void ViewRed() => views.View(6);

    /// <summary>Shows every card, on pages, with the show-all caption.</summary>
    public void ViewAll() => views.ViewAll();

    /// <summary>The sort drop-down, named as the run keeps its choice ("invsort", "shopsort").</summary>
    public Dropdown sortDrop = null!;

    /// <summary>The sort drop-down's handler: the order at that place of the drop-down, kept until the game closes.</summary>
    public void SortBy(int entry)
    {
        if (entry < 0 || entry >= SortOrders.Count) return;
        Platform.RunChoices[sortDrop.Node.Name] = sortDrop.Value = entry;
        views.SortBy(SortOrders[entry]);
    }

    /// <summary>The order chosen earlier in this run (before a reconnect reloaded the scene), back in place.</summary>
    protected void KeepOrder()
    {
        if (!Platform.RunChoices.TryGetValue(sortDrop.Node.Name, out var entry) || entry < 0 || entry >= SortOrders.Count) return;
        sortDrop.Value = entry;
        views.Prefer(SortOrders[entry]);
    }
}
