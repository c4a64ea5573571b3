using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The sell panel a card opens: the item large, half its price, Sell and Close.</summary>
public sealed partial class HolderItem
{
    /// <summary>The children of the sell panel hidden for an item worth nothing: the Sell control, its label, the coin.</summary>
    public static readonly int[] WorthlessParts = { 3, 4, 6 };

    private static CardPanel Panel => SaveWeapon.saveWeapon.sellPanel;

    /// <summary>The sell panel ("Sell"), one for the inventory, hidden until a card opens it.</summary>
    public Node sellbutton => Panel.Node;
    public Label cost => Panel.cost;
    public Label TempText1 => Panel.first;
    public Label TempText2 => Panel.second;
    public Image itemim2 => Panel.large;
    public Image downsmoke => Panel.down;
    public Image upsmoke => Panel.up;
    /// <summary>The blocker behind the open panel, while it is open for this card.</summary>
    public Node? temp => Panel.Card == this ? Panel.temp : null;

    /// <summary>The tap on the card: opens the sell panel, or picks the item while the contract panel is shown.</summary>
    public override void ViewBuy()
    {
        holderItem = this;
        var panel = Panel;
        ButtonsAudio.buttonsAudio?.Sound();
        var inventory = SaveWeapon.saveWeapon;
        if (inventory.selection.Active && List == inventory.cards)
        {
            inventory.selection.Toggle(this);
            return;
        }
        panel.cost.Text = MainMenu.Num(SalePrice(this));
        var worthless = panel.cost.Text == "0";
        foreach (var i in WorthlessParts) panel.Node.Children[i].Active = !worthless;
        if (MainMenu.mainMenu.contrpan.ActiveInTree)
        {
            ContractManager.contractManager?.Select(this);
            return;
        }

        ShowMenuBlocks(MainMenu.mainMenu.Node, true);
        panel.first.Text = panel.Words.Pick("sellWord");
        panel.second.Text = panel.Words.Pick("closeWord");
        panel.Open(this);
    }

    /// <summary>The Close control.</summary>
    public void CancelBuy()
    {
        ClosePanels();
        ButtonsAudio.buttonsAudio?.Sound();
    }

    /// <summary>The Sell control: half the price in coins, some experience, and the item leaves the list (one change, one save).</summary>
    public void SellWeap()
    {
        var inventory = SaveWeapon.saveWeapon;
        var store = Panel.Data;
        var record = Record is { } own && inventory.Items.IndexOf(own) >= 0 ? own : null;
        if (record != null)
        {
            store.WriteInt(StoreKeys.Exp, store.ReadInt(StoreKeys.Exp) + Rarity.Rate(record.type, 5, 10, 15, 20, 25, 30));
            var half = SalePrice(this);
            Panel.Coins.Credit(half);
            MainMenu.mainMenu.Notify(record.weapName + Panel.Words.Pick("itemSoldFor") + MainMenu.Num(half));
            RankManager.rankManager.Levels();
        }
        ClosePanels();
        ButtonsAudio.buttonsAudio?.SoundError();
        if (record != null) inventory.Items.Remove(record);
        var pages = InventoryManager.inventoryManager;
        pages.FirstPage();
        pages.leftb.Hide();
        pages.rightb.Active = inventory.itemHolderList.Count > InventoryManager.PageSize;
    }

    /// <summary>What the card's item sells for: half its price, the half truncated.</summary>
    public static int SalePrice(ItemCard card) => card.price / 2;

    /// <summary>Hides the bar blockers and puts the open sell panel away.</summary>
    private static void ClosePanels()
    {
        ShowMenuBlocks(MainMenu.mainMenu.Node, false);
        Panel.Close();
    }

    /// <summary>Shows or hides the main menu's "leftblock" and "upblock", laid over the tab bar and the top bar while a panel is open.</summary>
    internal static void ShowMenuBlocks(Node? mainmenu, bool shown)
    {
        if (mainmenu?.Child("leftblock") is { } left) left.Active = shown;
        if (mainmenu?.Child("upblock") is { } up) up.Active = shown;
    }
}
