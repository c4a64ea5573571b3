using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The contract trade-up: ten items of one rarity and StatTrack flag for one.</summary>
public sealed partial class ContractManager : GameBehaviour
{
    public const int Needed = 10;

    public static ContractManager? contractManager;

    /// <summary>The candidate list ("weap-list") and the scroll area that shows it.</summary>
    public Node weaplist = null!, weapcontent = null!;
    /// <summary>The contract list ("contract-list"): at most ten cards.</summary>
    public Node contractlist = null!;
    /// <summary>The trade control and the back control.</summary>
    public Node obmen = null!, back = null!;
    public Node inventorypan = null!;
    /// <summary>The result panel, and the blocking image shown with it.</summary>
    public Node contractdrop = null!, blockimage = null!;
    /// <summary>The result panel's pictures: the item won and its rarity smoke.</summary>
    public Image dropim = null!, downsmoke = null!, upsmoke = null!;
    /// <summary>The result panel's rarity background and the name of the item won.</summary>
    public Image dropBack = null!;
    public Label dropName = null!;
    /// <summary>How many items the contract holds, out of ten.</summary>
    public Label count = null!;
    /// <summary>Which rarity the chosen items fix, once there is one ("Only Rare items can join this contract").</summary>
    public Label onlytier = null!;
    private string? onlyTag, onlyLanguage = "";
    /// <summary>The inventory container ("Content2").</summary>
    public Node Content = null!;

    /// <summary>The card grids of the inventory, the candidate list and the contract list.</summary>
    private CardList Inventory => Content.Require<CardList>();
    private CardList Candidates => weaplist.Require<CardList>();
    private CardList Chosen => contractlist.Require<CardList>();

    protected override void OnStart()
    {
        contractManager = Publish(this, () => contractManager = null);
        obmen.Hide();
        blockimage.Hide();
        contractdrop.Hide();
        OtherTrash();
    }

    protected override void OnFrame()
    {
        var chosen = Chosen.Members.Count;
        obmen.Active = chosen == Needed;
        count.Text = MainMenu.Num(chosen) + " / " + MainMenu.Num(Needed);
        count.Color = chosen == Needed ? Theme.Good : Theme.Gold;
        var tag = chosen > 0 ? Chosen.Members[0].type : null;
        var language = Store.ReadText(StoreKeys.Language);
        if (tag == onlyTag && language == onlyLanguage) return;
        (onlyTag, onlyLanguage) = (tag, language);
        onlytier.Text = tag is null ? "" : string.Format(Game.Content.Texts.Extra(language, "contractOnly"), Say.Tier(tag));
    }

    /// <summary>Shows the candidate area, the contract list and the back control.</summary>
    public void OtherTrash()
    {
        weapcontent.Show();
        contractlist.Show();
        back.Show();
    }

    /// <summary>Fills the candidate list with every item that may go into a contract (this empties the contract).</summary>
    public void viewWeap()
    {
        OtherTrash();
        foreach (var card in LiveCards())
        {
            if (Eligible(card)) card.List = Candidates;
            card.Show();
        }
        Candidates.Refresh();
        weapcontent.Get<ScrollView>()?.ScrollToStart();
    }

    public void viewAllAgain() => viewWeap();

    /// <summary>
    /// A tap on a card while the contract panel is shown: a candidate goes into the contract (the first choice
    /// sends every item of another rarity or StatTrack flag back to the inventory), a chosen item goes back.
    /// </summary>
    public void Select(HolderItem card)
    {
        var holder = card.List;
        if (holder == Candidates)
        {
            foreach (var other in LiveCards())
                if ((other.type != card.type || other.stattrack != card.stattrack) && other.List != Inventory)
                    other.List = Inventory;
            if (Chosen.Members.Count <= Needed - 1) card.List = Chosen;
        }
        else if (holder == Chosen)
        {
            card.List = Candidates;
        }
        Candidates.Refresh();
        Chosen.Refresh();
    }

    /// <summary>Leaves the contract panel: the chosen items go back to the inventory (after a trade they are gone).</summary>
    public void BackParent()
    {
        foreach (var card in LiveCards())
            if (card.List != Inventory) card.List = Inventory;
        InventoryIcons();
        HidePanelParts();
        var menu = MainMenu.mainMenu;
        if (menu.contrpan.Active)
        {
            inventorypan.Show();
            menu.contrpan.Hide();
        }
        SaveWeapon.saveWeapon.Returned();
    }

    /// <summary>Back to the inventory after a trade: the list already holds the result and not the ten.</summary>
    public void BackInv()
    {
        inventorypan.Show();
        HidePanelParts();
        InventoryIcons();
        SaveWeapon.saveWeapon.Returned();
        SaveWeapon.saveWeapon.ViewAll();
        MainMenu.mainMenu.contrpan.Hide();
    }

    /// <summary>Refreshes the rewarded-video offer.</summary>
    public void Advert() => StartRoutine(MainMenu.mainMenu.RewardedVideoBut);

    private void HidePanelParts()
    {
        weapcontent.Hide();
        contractlist.Hide();
        contractdrop.Hide();
        blockimage.Hide();
        obmen.Hide();
        back.Hide();
        HolderItem.ShowMenuBlocks(MainMenu.mainMenu.Node, false);
    }

    private static void InventoryIcons()
    {
        var menu = MainMenu.mainMenu;
        menu.InvAct.Picture = menu.Active;
        menu.CaseAct.Picture = menu.Noactive;
        menu.ContrAct.Picture = menu.Noactive;
        menu.ShopAct.Picture = menu.Noactive;
    }

    /// <summary>The inventory's cards.</summary>
    private static IEnumerable<HolderItem> LiveCards() => SaveWeapon.saveWeapon.itemHolderList.ToArray();
}
