using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The shop catalogue: one card per catalogue entry, built once as a few fields each; the grid makes pictures
/// for the cards in view when the shop is first shown. Its search and rarity views.
/// </summary>
public sealed class Knifeshop : ItemList<ItemHolder>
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
        KeepOrder();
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

    /// <summary>The orders of the shop's sort drop-down ("shopsort"): the inventory's, less newest first.</summary>
    public static readonly IReadOnlyList<ListOrder> Orders =
        new[] { ListOrder.Kept, ListOrder.PriceHigh, ListOrder.PriceLow, ListOrder.TierHigh, ListOrder.Name };

    protected override IReadOnlyList<ItemHolder> Cards => itemHolderList;

    protected override IReadOnlyList<ListOrder> SortOrders => Orders;

    protected override void FirstPage()
    {
        ShopManager.shopManager.s = 1;
        ShopManager.shopManager.ChangePage();
    }

    /// <summary>A card marked bought never shows in a view, nor a search match that is bought or priced "0" (such a match keeps what it showed).</summary>
    protected override bool InView(ItemHolder card) => !card.bought;

    protected override bool InSearch(ItemHolder card) => !card.bought && card.price != 0;
}
