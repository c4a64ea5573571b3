using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The shop catalogue: one card per catalogue entry, built once as a few fields each; the grid makes pictures
/// for the cards in view when the shop is first shown. Its search and rarity views.
/// </summary>
public sealed class Knifeshop : GameBehaviour
{
    public static Knifeshop knifeshop = null!;

    public List<Knifes> knifelist = new();
    public List<ItemHolder> itemHolderList = new();
    public List<Buybutton> buyButtonList = new();
    /// <summary>The card template: the picture a card in view is shown with.</summary>
    public Node itemHolderPrefab = null!;
    /// <summary>The grid of "Content" that shows the cards in view.</summary>
    public CardList cards = null!;
    /// <summary>The buy panel every card opens.</summary>
    public CardPanel buyPanel = null!;
    public ItemCard? holder;
    public ItemHolder? holderScript;
    public Node Content = null!;
    public Node inventorypan = null!;
    public TextField IF = null!;
    public Label labeltxt = null!;
    public IReadOnlyList<Picture> sprites = Array.Empty<Picture>();

    protected override void OnStart()
    {
        sprites = MainMenu.mainMenu.shopSprite;
        knifeshop = Publish(this, () => knifeshop = null!);
        if (itemHolderList.Count == 0) FillList();
        v = 0;
    }

    public void FillList()
    {
        inventorypan.Hide();
        foreach (var entry in knifelist)
        {
            holderScript = new ItemHolder { List = cards };
            holder = holderScript;
            holderScript.Fill(entry, sprites);
            itemHolderList.Add(holderScript);
            buyButtonList.Add(holderScript.control);
        }
    }

    /// <summary>The orders of the shop's sort drop-down ("shopsort"): the inventory's, less the order of keeping's reverse.</summary>
    public static readonly IReadOnlyList<ListOrder> Orders =
        new[] { ListOrder.Kept, ListOrder.PriceHigh, ListOrder.PriceLow, ListOrder.TierHigh, ListOrder.Name };

    /// <summary>The view, search and sort over the cards: a card marked bought never shows in a view, nor a search
    /// match that is bought or priced "0" (such a match keeps whatever it showed).</summary>
    public readonly ListViews<ItemHolder> views;

    public Knifeshop() => views = new ListViews<ItemHolder>(() => itemHolderList)
    {
        InView = c => !c.bought,
        InSearch = c => !c.bought && c.itemPrice != "0",
        FirstPage = () =>
        {
            ShopManager.shopManager.s = 1;
            ShopManager.shopManager.ChangePage();
        },
        ShowAllText = () => LokalizationManager.lokalizationManager.showall1.Text,
    };

    /// <summary>The current view: 0 pages, 1 to 6 one rarity, 7 all.</summary>
    public int v
    {
        get => views.v;
        set => views.v = value;
    }

    /// <summary>The cards in the order the shop shows them.</summary>
    public IReadOnlyList<ItemHolder> Ordered => views.Ordered;

    /// <summary>The search field's handler: matching cards of every page and rarity show at once.</summary>
    public void SearchWeap() => views.Search();

    public void ViewSimple() => views.View(1);
    public void ViewAqua() => views.View(2);
    public void ViewBlue() => views.View(3);
    public void ViewPurple() => views.View(4);
    public void ViewPink() => views.View(5);
    public void ViewRed() => views.View(6);

    public void ViewAll() => views.ViewAll();

    /// <summary>The sort drop-down's handler: the order at that place of <see cref="Orders"/>.</summary>
    public void SortBy(int entry)
    {
        if (entry < 0 || entry >= Orders.Count) return;
        views.SortBy(Orders[entry]);
    }
}
