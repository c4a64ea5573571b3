/*
 * Switches the menu between its main tabs by turning panels, marker lines, icons and the coin
 * display on or off. The public handlers for five tabs go through Switch, while the inventory and
 * its contract view run their own sequences over the same helpers. State left by the tab being
 * closed is cleaned up first, because that cleanup tests which panels are still active. The panels
 * are then all hidden and the chosen ones shown. No field records the current tab: it exists only
 * as the active state of these nodes.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The six main tabs, the contract and shop sub-tabs, and what each switch resets.</summary>
public sealed partial class MainMenu
{
    // Tab icons with their normal and pressed pictures, and the marker line of each tab.
    public Image profileim = null!, caseim = null!, inventim = null!, tradeimg = null!, chatimg = null!, settimg = null!;
    public Picture? profilesp, profilesppres, casesp, casesppres, inventsp, inventsppres, tradesp, tradepres, chatsp, chatpres, settimgsp, settimgsppres;
    public Node lineprof = null!, linecase = null!, lineinv = null!, linetrade = null!, linechat = null!, lineset = null!;

    // Panels of the tabs.
    public Node casepan = null!, upcase = null!, tradepan = null!, chatpan = null!, settingspan = null!, contrpan = null!;
    public Node shoppanel = null!, opencasepan = null!, casedrop = null!, casefinal = null!, medalpan = null!;

    // Sub-tab markers and the coin display.
    public Image InvAct = null!, CaseAct = null!, ContrAct = null!, ShopAct = null!;
    /// <summary>
    /// Active here is a picture, unlike the Active flag of a Node; SubTabs picks one of these two
    /// for each marker.
    /// </summary>
    public Picture? Active, Noactive;
    public Node MoneyFrame = null!, moneyim = null!, moneytext = null!;

    /// <summary>
    /// Inventory never reaches Switch: invent uses it for the marker, panel and icon helpers, which
    /// compare against it.
    /// </summary>
    private enum Tab { Profile, Cases, Inventory, Roulette, Cards, Settings }

    public void profile() => Switch(Tab.Profile);
    public void caseandshop() => Switch(Tab.Cases);
    public void tradeshow() => Switch(Tab.Roulette);
    public void chatshow() => Switch(Tab.Cards);
    public void settings() => Switch(Tab.Settings);

    public void invent()
    {
        // Has to come before Panels, which hides contrpan and would make this test false.
        if (contrpan.Active) ContractManager.contractManager?.BackParent();
        DestroyBlock();
        ResetFirstIdentifier();
        Coins(frame: true);
        Markers(Tab.Inventory);
        SubTabs(inv: true, cases: false, contract: false, shop: false);
        WheelScript.wheelScript?.ResetForTab(opening: false);
        Panels(Tab.Inventory);
        // OnStart leaves this panel active but at zero scale, so without the reset the inventory
        // would open with nothing to see.
        inventorypanel.Scale = Vec2.One;
        Icons(Tab.Inventory);
        opencasepan.Hide();
        SaveLoad.saveload.Loading();
        SaveWeapon.saveWeapon.ViewAll();
    }

    /// <summary>The contract sub-tab of the inventory.</summary>
    public void Contract()
    {
        ResetFirstIdentifier();
        SaveWeapon.saveWeapon.ViewAll();
        SubTabs(inv: false, cases: false, contract: true, shop: false);
        CloseDropDown();
        moneyim.Show();
        moneytext.Show();
        // Hides the inventory panel too; only upinv comes back, above the contract panel. The
        // inventory icon stays pressed, since the contract counts as part of that tab.
        foreach (var p in AllPanels()) p.Hide();
        contrpan.Show();
        upinv.Show();
        SetIcon(inventim, inventsppres);
        SetIcon(profileim, profilesp);
        SetIcon(caseim, casesp);
        SetIcon(settimg, settimgsp);
    }

    /// <summary>The shop sub-tab of the cases tab.</summary>
    public void Shop()
    {
        shop.Show();
        casedrop.Hide();
        casefinal.Hide();
        blockimage.Hide();
        casepan.Hide();
    }

    /// <summary>
    /// Works from the old tab to the new one: clean up, set the markers, reset the wheel, swap
    /// panels and icons, then refresh the figures. For Tab.Cases it also starts the video check,
    /// shows the coins and lights CaseAct, but skips UpdateProfile.
    /// </summary>
    private void Switch(Tab tab)
    {
        DestroyBlock();
        ResetFirstIdentifier();
        if (tab == Tab.Cases) StartRoutine(RewardedVideoBut);
        Coins(frame: tab == Tab.Cases);
        Markers(tab);
        switch (tab)
        {
            case Tab.Profile: SubTabs(false, false, false, false); break;
            case Tab.Cases: SubTabs(false, true, false, false); break;
            case Tab.Roulette:
            case Tab.Cards: SubTabs(false, false, false, false); break;
        }
        // Reads contrpan before Panels hides it, so the contract is put back only when leaving its
        // view.
        if (contrpan.Active) ContractManager.contractManager?.BackParent();
        CloseDropDown();
        // The wheel is reset with opening true only for the roulette tab; Cards makes no reset
        // call.
        if (tab is Tab.Profile or Tab.Cases or Tab.Settings) WheelScript.wheelScript?.ResetForTab(opening: false);
        if (tab == Tab.Roulette) WheelScript.wheelScript?.ResetForTab(opening: true);
        Panels(tab);
        Icons(tab);
        opencasepan.Hide();
        if (tab is Tab.Profile or Tab.Roulette or Tab.Cards) UpdateProfile();
    }

    /// <summary>The menu as it starts: the profile tab open, everything else closed.</summary>
    private void FirstState()
    {
        ResetFirstIdentifier();
        Coins(frame: false);
        Markers(Tab.Profile);
        SubTabs(false, false, false, false);
        Panels(Tab.Profile);
        Icons(Tab.Profile);
        opencasepan.Hide();
    }

    /// <summary>An item card left open puts a blocker copy into its panel; a tab switch removes it.</summary>
    private void DestroyBlock()
    {
        // Looks only in a panel still on screen, so callers run this before Panels. The copy is
        // found by its exact node name, and a missing one is ignored.
        if (inventorypanel.ActiveInTree) inventorypanel.Child("blockimage(Clone)")?.Destroy();
        if (shop.ActiveInTree) shop.Child("blockimage(Clone)")?.Destroy();
    }

    private void ResetFirstIdentifier()
    {
        myidbut.Show();
        myid.Hide();
    }

    private void Coins(bool frame)
    {
        MoneyFrame.Active = frame;
        moneyim.Active = frame;
        moneytext.Active = frame;
    }

    private void Markers(Tab tab)
    {
        lineprof.Active = tab == Tab.Profile;
        linecase.Active = tab == Tab.Cases;
        lineinv.Active = tab == Tab.Inventory;
        linetrade.Active = tab == Tab.Roulette;
        linechat.Active = tab == Tab.Cards;
        lineset.Active = tab == Tab.Settings;
    }

    /// <summary>
    /// The shop parameter hides the node field of the same name inside this method. With all four
    /// false, no sub-tab is lit.
    /// </summary>
    private void SubTabs(bool inv, bool cases, bool contract, bool shop)
    {
        InvAct.Picture = inv ? Active : Noactive;
        CaseAct.Picture = cases ? Active : Noactive;
        ContrAct.Picture = contract ? Active : Noactive;
        ShopAct.Picture = shop ? Active : Noactive;
    }

    /// <summary>
    /// What Panels and Contract hide before showing their own choice; a new tab panel left out of
    /// this list would stay on screen after a switch. The shop node is not in it, only shoppanel.
    /// </summary>
    private IEnumerable<Node> AllPanels() => new[] { profilepanel, casepan, upcase, inventorypanel, upinv, tradepan, chatpan, settingspan, contrpan, shoppanel, opencasepan };

    private void Panels(Tab tab)
    {
        foreach (var p in AllPanels()) p.Hide();
        switch (tab)
        {
            case Tab.Profile: profilepanel.Show(); break;
            case Tab.Cases: casepan.Show(); upcase.Show(); break;
            case Tab.Inventory: inventorypanel.Show(); upinv.Show(); break;
            case Tab.Roulette: tradepan.Show(); break;
            case Tab.Cards: chatpan.Show(); break;
            case Tab.Settings: settingspan.Show(); break;
        }
    }

    /// <summary>
    /// Repaints all six icons, so the previous tab's icon returns to normal without anyone
    /// remembering which it was. For Tab.Cards, chatimg gets chatpres and the other five their
    /// normal pictures.
    /// </summary>
    private void Icons(Tab tab)
    {
        SetIcon(profileim, tab == Tab.Profile ? profilesppres : profilesp);
        SetIcon(caseim, tab == Tab.Cases ? casesppres : casesp);
        SetIcon(inventim, tab == Tab.Inventory ? inventsppres : inventsp);
        SetIcon(tradeimg, tab == Tab.Roulette ? tradepres : tradesp);
        SetIcon(chatimg, tab == Tab.Cards ? chatpres : chatsp);
        SetIcon(settimg, tab == Tab.Settings ? settimgsppres : settimgsp);
    }

    private static void SetIcon(Image icon, Picture? picture)
    {
        // The tab pictures are nullable; an unset one leaves the icon as it was instead of
        // blanking it.
        if (picture != null) icon.Picture = picture;
    }

    /// <summary>Closes an open drop-down list, with the click blocker behind it (left alone, it would eat the next press).</summary>
    private void CloseDropDown() => CloseDropDowns(Scene!);

    /// <summary>Destroys an open drop-down's list and blocker, as every rarity view and language choice does.</summary>
    public static void CloseDropDowns(Scene scene)
    {
        // List and blocker are looked up separately, so a call with neither present does nothing.
        // Taking the scene as an argument lets LeaderboardPanel use this without a menu instance.
        scene.Find(Dropdown.ListName)?.Destroy();
        scene.Find(Dropdown.BlockerName)?.Destroy();
    }
}
