using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The card's buy panel: the item large, a quantity of 1 to 20, the total, Buy and Cancel.</summary>
public sealed partial class ItemHolder
{
    public Label TempText = null!, TempText2 = null!;
    public Image itemim2 = null!, smokedown = null!, smokeup = null!;
    /// <summary>The rarity background behind the large picture.</summary>
    public Image buyBack = null!;

    /// <summary>The blocker laid behind the open panel: its template, and the copy while the panel is open.</summary>
    public Node blockImage = null!;
    public Node? temp;
    public IReadOnlyList<Picture> smokes = Array.Empty<Picture>();

    public Node? mainmenu, shop, example, oldparent, parent;

    /// <summary>The tap on the card.</summary>
    public void ViewBuy()
    {
        if (shop is null || example is null) FindPlaces();
        ButtonsAudio.buttonsAudio?.Sound();
        HolderItem.ShowMenuBlocks(mainmenu, true);
        Translate(0);
        temp = CardPanel.Open(buyt, blockImage, shop!, example!, Node.Tag, smokedown, smokeup, itemim2, itemImagesec.Picture?.Name ?? SpriteName, smokes);
        parent = shop;
    }

    /// <summary>The Cancel control: the quantity goes back to 1 and the panel back into its card.</summary>
    public void CancelBuy()
    {
        if (shop is null) FindPlaces();
        buybutton.Require<Buybutton>().ResetQuantity();
        HolderItem.ShowMenuBlocks(mainmenu, false);
        foreach (var panel in shop!.Children.Where(c => c.Name == buyt.Name).ToArray())
        {
            var owner = Knifeshop.knifeshop.itemHolderList.FirstOrDefault(h => h.buyt == panel) ?? this;
            owner.temp?.Destroy();
            owner.temp = null;
            panel.Hide();
            owner.parent = null;
            panel.SetParent(owner.oldparent ?? owner.Node);
        }
    }

    /// <summary>The labels of the Buy and the Cancel control in the player's language.</summary>
    public void Translate(int count)
    {
        TempText.Text = Say.Pick("buyWord");
        TempText2.Text = Say.Pick("cancelWord");
    }

    private void FindPlaces()
    {
        smokes = MainMenu.mainMenu.smokes;
        mainmenu = HolderItem.Above(Node, "MainMenu") ?? Scene!.Find("MainMenu");
        shop = HolderItem.Above(Node, "Shop") ?? mainmenu?.Find("Shop");
        example = shop?.Child("Example");
        oldparent = Node;
    }
}
