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
    public int v;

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

    /// <summary>The search field's handler: matching cards of every page and rarity show at once.</summary>
    public void SearchWeap()
    {
        var pages = ShopManager.shopManager;
        pages.leftb.Hide();
        pages.rightb.Hide();
        if (IF.Text.Length > 0)
        {
            var text = IF.Text.ToLowerInvariant();
            foreach (var card in itemHolderList)
            {
                if (!card.LowerName.Contains(text, StringComparison.Ordinal)) card.Hide();
                else if (!card.bought && card.itemPrice != "0") card.Show();
            }
            cards.Refresh();
            return;
        }
        switch (v)
        {
            case 0:
                pages.leftb.Hide();
                pages.rightb.Show();
                pages.s = 1;
                pages.ChangePage();
                break;
            case >= 1 and <= 6: View(v); break;
            case 7: ViewAll(); break;
        }
    }

    public void ViewSimple() => View(1);
    public void ViewAqua() => View(2);
    public void ViewBlue() => View(3);
    public void ViewPurple() => View(4);
    public void ViewPink() => View(5);
    public void ViewRed() => View(6);

    public void ViewAll()
    {
        v = 7;
        labeltxt.Text = LokalizationManager.lokalizationManager.showall1.Text;
        labeltxt.Color = Rgba.Black;
        var pages = ShopManager.shopManager;
        pages.leftb.Hide();
        pages.rightb.Show();
        foreach (var card in itemHolderList)
            if (!card.bought) card.Show();
        pages.s = 1;
        pages.ChangePage();
        MainMenu.CloseDropDowns(Scene!);
    }

    private void View(int view)
    {
        v = view;
        var pages = ShopManager.shopManager;
        RarityView.Show(Rarity.All[view - 1], labeltxt, pages.leftb, pages.rightb, itemHolderList, c => !c.bought, Scene!);
        cards.Refresh();
    }
}
