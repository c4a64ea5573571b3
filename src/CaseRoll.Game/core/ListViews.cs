using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The orders a list of cards can be shown in; the first is the list's own (the order of keeping, the catalogue's).</summary>
public enum ListOrder { Kept, Newest, PriceHigh, PriceLow, TierHigh, Name }

/// <summary>
/// What a list of cards shows and in what order, for the inventory and the shop alike: the view (pages, one tier,
/// all), the search and the sort. The view <see cref="v"/> is 0 for pages (the start), 1 to 6 for one tier, 7 for all.
/// The search shows its matches of every tier at once and, once emptied, gives way to the view again; a tier view
/// shows every card of its tier whatever the search says. The sort orders whatever shows, ties in the list's own
/// order, and never reorders the cards themselves (card k still shows item k).
/// </summary>
public sealed class ListViews<T> where T : ItemCard
{
    private readonly Func<IReadOnlyList<T>> cards;
    private readonly List<T> sorted = new();
    private bool stale = true;

    /// <param name="cards">The cards in the list's own order.</param>
    public ListViews(Func<IReadOnlyList<T>> cards) => this.cards = cards;

    public int v;

    /// <summary>The order chosen (its list's controller keeps it for the run, across a reconnect).</summary>
    public ListOrder Order { get; private set; }

    /// <summary>The tier views' caption, the page arrows, the search field and the grid.</summary>
    public Label Caption = null!;
    public Node Left = null!, Right = null!;
    public TextField Field = null!;
    public CardList List = null!;

    /// <summary>Whether a tier view may show a card, and whether a search may show a card that matches.</summary>
    public Func<T, bool> InView = _ => true, InSearch = _ => true;

    /// <summary>Shows page 1 of the whole list (and its arrows).</summary>
    public Action FirstPage = () => { };

    /// <summary>The show-all caption in the player's language.</summary>
    public Func<string> ShowAllText = () => "Show All";

    /// <summary>The cards in the order they are shown: the list's own, or sorted.</summary>
    public IReadOnlyList<T> Ordered
    {
        get
        {
            var all = cards();
            if (Order == ListOrder.Kept) return all;
            if (stale) Sort(all);
            return sorted;
        }
    }

    /// <summary>Cards came, went or changed: the next look at the order sorts again.</summary>
    public void CardsChanged()
    {
        stale = true;
        List.Changed();
    }

    /// <summary>The search field's text changed.</summary>
    public void Search()
    {
        Left.Hide();
        Right.Hide();
        var text = Field.Text;
        if (text.Length > 0)
        {
            var lower = text.ToLowerInvariant();
            foreach (var card in cards())
            {
                if (!card.LowerName.Contains(lower, StringComparison.Ordinal)) card.Hide();
                else if (InSearch(card)) card.Show();
            }
            ToTop();
            return;
        }
        Restore();
    }

    /// <summary>Shows exactly the cards of one tier (1 simple to 6 red) that the view may show, all at once.</summary>
    public void View(int view)
    {
        v = view;
        RarityView.Show(Rarity.All[view - 1], Caption, Left, Right, cards(), InView, List.Scene!);
        ToTop();
    }

    /// <summary>Every card on pages, page 1, with the show-all caption.</summary>
    public void ViewAll()
    {
        v = 7;
        Caption.Text = ShowAllText();
        Caption.Color = Rgba.Black;
        FirstPage();
        ToTop();
        MainMenu.CloseDropDowns(List.Scene!);
    }

    /// <summary>Puts the list in another order and shows it from the top, under the same view and search.</summary>
    public void SortBy(ListOrder order)
    {
        Order = order;
        stale = true;
        MainMenu.CloseDropDowns(List.Scene!);
        Refilter();
    }

    /// <summary>Takes an order for what the list shows next, without showing it now (the list is being built).</summary>
    public void Prefer(ListOrder order)
    {
        Order = order;
        stale = true;
    }

    /// <summary>Shows the list again as the search and the view chosen say (after items came or went).</summary>
    public void Refilter()
    {
        if (Field.Text.Length > 0) Search();
        else Restore();
    }

    /// <summary>What shows with no search text: the view chosen last.</summary>
    private void Restore()
    {
        switch (v)
        {
            case 0: FirstPage(); ToTop(); break;
            case >= 1 and <= 6: View(v); break;
            case 7: ViewAll(); break;
        }
    }

    private void ToTop()
    {
        List.Changed();
        List.ScrollToTop();
    }

    // A stable sort: cards alike in the key stay in the list's own order.
    private void Sort(IReadOnlyList<T> all)
    {
        stale = false;
        sorted.Clear();
        IEnumerable<T> order = Order switch
        {
            ListOrder.Newest => all.Reverse(),
            ListOrder.PriceHigh => all.OrderByDescending(c => c.price),
            ListOrder.PriceLow => all.OrderBy(c => c.price),
            ListOrder.TierHigh => all.OrderByDescending(c => Rarity.Of(c.type)?.Slot ?? -1),
            ListOrder.Name => all.OrderBy(c => c.weapName, StringComparer.InvariantCultureIgnoreCase),
            _ => all,
        };
        sorted.AddRange(order);
    }
}
