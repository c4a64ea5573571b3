using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The card's sell panel: the item large, half its price, Sell and Close.</summary>
public sealed partial class HolderItem
{
    /// <summary>The children of the sell panel hidden for an item worth nothing: the Sell control, its label, the coin.</summary>
    public static readonly int[] WorthlessParts = { 3, 4, 6 };

    /// <summary>The sell panel ("Sell"), a hidden child of the card until opened.</summary>
    public Node sellbutton = null!;
    public Label cost = null!, TempText1 = null!, TempText2 = null!;
    public Image itemim2 = null!, downsmoke = null!, upsmoke = null!;
    /// <summary>The rarity background behind the large picture.</summary>
    public Image sellBack = null!;

    /// <summary>The blocker laid behind the open panel: its template, and the copy while the panel is open.</summary>
    public Node blockImage = null!;
    public Node? temp;
    public IReadOnlyList<Picture> smokes = Array.Empty<Picture>();

    public Node? mainmenu, shop, content, example, oldparent, parent;

    /// <summary>The tap on the card: opens the sell panel, or picks the item while the contract panel is shown.</summary>
    public void ViewBuy()
    {
        ButtonsAudio.buttonsAudio?.Sound();
        cost.Text = MainMenu.Num(SaveWeapon.ParseInt(itemPrice.Text) / 2);
        if (cost.Text == "0")
            foreach (var i in WorthlessParts) sellbutton.Children[i].Hide();
        if (MainMenu.mainMenu.contrpan.ActiveInTree)
        {
            ContractManager.contractManager?.Select(this);
            return;
        }

        if (shop is null || example is null) FindPlaces();
        ShowBlocks(true);
        TempText1.Text = Say.Pick("sellWord");
        TempText2.Text = Say.Pick("closeWord");
        temp = CardPanel.Open(sellbutton, blockImage, shop!, example!, Node.Tag, downsmoke, upsmoke, itemim2, itemImagesec.Picture?.Name ?? SpriteName, smokes);
        parent = shop;
    }

    /// <summary>The Close control.</summary>
    public void CancelBuy()
    {
        ClosePanels();
        ButtonsAudio.buttonsAudio?.Sound();
    }

    /// <summary>The Sell control: half the price in coins, some experience, and the item leaves the list.</summary>
    public void SellWeap()
    {
        var inventory = SaveWeapon.saveWeapon;
        var record = inventory.invitems.FirstOrDefault(r => r.knifeID == itemID);
        if (record != null)
        {
            Store.WriteInt(StoreKeys.Exp, Store.ReadInt(StoreKeys.Exp) + Rarity.Rate(record.type, 5, 10, 15, 20, 25, 30));
            var half = SaveWeapon.ParseInt(itemPrice.Text) / 2;
            Wallet.Credit(half);
            MainMenu.mainMenu.Notify(record.weapName + Say.Pick("itemSoldFor") + MainMenu.Num(half));
            RankManager.rankManager.Levels();
            inventory.invitems.Remove(record);
        }
        // The open panel and its blocker lie outside the card: put them away before the card goes.
        ClosePanels();
        Destroy();
        ButtonsAudio.buttonsAudio?.SoundError();
        inventory.StoreAndRebuild();
        var pages = InventoryManager.inventoryManager;
        pages.FirstPage();
        pages.leftb.Hide();
        pages.rightb.Active = inventory.itemHolderList.Count > InventoryManager.PageSize;
    }

    /// <summary>Hides the bar blockers and returns every open sell panel of the inventory panel to its card.</summary>
    private void ClosePanels()
    {
        if (shop is null) FindPlaces();
        ShowBlocks(false);
        foreach (var panel in shop!.Children.Where(c => c.Name == sellbutton.Name).ToArray())
        {
            var owner = SaveWeapon.saveWeapon.itemHolderList.FirstOrDefault(h => h.sellbutton == panel) ?? this;
            owner.temp?.Destroy();
            owner.temp = null;
            panel.Hide();
            owner.parent = null;
            panel.SetParent(owner.oldparent ?? owner.Node);
        }
    }

    private void ShowBlocks(bool shown) => ShowMenuBlocks(mainmenu, shown);

    /// <summary>The nearest node above this one with the name, if any.</summary>
    internal static Node? Above(Node node, string name)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Name == name) return n;
        return null;
    }

    /// <summary>Shows or hides the main menu's "leftblock" and "upblock", laid over the tab bar and the top bar while a panel is open.</summary>
    internal static void ShowMenuBlocks(Node? mainmenu, bool shown)
    {
        if (mainmenu?.Child("leftblock") is { } left) left.Active = shown;
        if (mainmenu?.Child("upblock") is { } up) up.Active = shown;
    }

    private void FindPlaces()
    {
        smokes = MainMenu.mainMenu.smokes;
        // The card usually lies inside these; a card first shown in a contract list looks them up in the scene.
        mainmenu = Above(Node, "MainMenu") ?? Scene!.Find("MainMenu");
        shop = Above(Node, "inventorypan") ?? mainmenu?.Find("inventorypan");
        content = Above(Node, "Content2") ?? shop?.Find("Content2");
        example = shop?.Child("Example1");
        oldparent = Node;
    }
}
