/*
 * Moves the main menu between tabs by showing, hiding and repainting nodes that belong to the
 * `MainMenu` it gets as `Owner`; it declares no fields of its own. `Switch` and `Inventory` first
 * undo what the tab being left may have open, then pass the new tab to `Markers`, `Panels` and
 * `Icons`, which each derive their whole state from that one value. `Contract` and `Shop`
 * rearrange the panels by hand instead, since sub-tabs have no `Tab` value. Cleanup that asks
 * whether a panel is still active has to run before `Panels` hides them all.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The six main tabs, the contract and shop sub-tabs, and what each switch resets.</summary>
public sealed class MenuTabs : Feature<MainMenu>
{
    public enum Tab { Profile, Cases, Inventory, Roulette, Cards, Settings }

    public MenuTabs(MainMenu menu) : base(menu) { }

    /// <summary>
    /// `Inventory` has its own method because this one neither ends an item selection nor refreshes
    /// the item list.
    /// </summary>
    public void Switch(Tab tab)
    {
        var m = Owner;
        // Must come before `Panels`: once the inventory panel is hidden, its blocker copy would no
        // longer be looked for.
        DestroyBlock();
        ResetFirstIdentifier();
        if (tab == Tab.Cases) m.StartVideoCheck();
        Coins(frame: tab == Tab.Cases);
        Markers(tab);
        // Settings has no case, so the sub-tab pictures stay as the previous tab left them.
        switch (tab)
        {
            case Tab.Profile: SubTabs(false, false, false, false); break;
            case Tab.Cases: SubTabs(false, true, false, false); break;
            case Tab.Roulette:
            case Tab.Cards: SubTabs(false, false, false, false); break;
        }
        // Tested while `contrpan` still shows its old state; after `Panels` it is always inactive
        // and the call would be skipped.
        if (m.contrpan.Active) ContractManager.contractManager?.BackParent();
        CloseDropDown();
        // Cards appears in neither wheel condition, so going there leaves the wheel untouched.
        if (tab is Tab.Profile or Tab.Cases or Tab.Settings) WheelScript.wheelScript?.ResetForTab(opening: false);
        if (tab == Tab.Roulette) WheelScript.wheelScript?.ResetForTab(opening: true);
        Panels(tab);
        Icons(tab);
        m.opencasepan.Hide();
        if (tab is Tab.Profile or Tab.Roulette or Tab.Cards) m.UpdateProfile();
    }

    /// <summary>The inventory tab: the owned items as they stand (the list follows every change), every item in view.</summary>
    public void Inventory()
    {
        var m = Owner;
        if (m.contrpan.Active) ContractManager.contractManager?.BackParent();
        DestroyBlock();
        ResetFirstIdentifier();
        Coins(frame: true);
        Markers(Tab.Inventory);
        SubTabs(inv: true, cases: false, contract: false, shop: false);
        WheelScript.wheelScript?.ResetForTab(opening: false);
        Panels(Tab.Inventory);
        // Brings the panel to full size whatever scale it was left with.
        m.inventorypanel.Scale = Vec2.One;
        Icons(Tab.Inventory);
        m.opencasepan.Hide();
        m.UpdateProfile();
        SaveWeapon.saveWeapon.selection.End();
        SaveWeapon.saveWeapon.ViewAll();
    }

    /// <summary>The contract sub-tab of the inventory.</summary>
    public void Contract()
    {
        var m = Owner;
        ResetFirstIdentifier();
        SaveWeapon.saveWeapon.selection.End();
        SaveWeapon.saveWeapon.ViewAll();
        SubTabs(inv: false, cases: false, contract: true, shop: false);
        CloseDropDown();
        m.moneyim.Show();
        m.moneytext.Show();
        // `Panels` can't be used here, as no `Tab` value shows `contrpan`. Everything is hidden
        // first, then the contract panel and the inventory's upper bar come back.
        foreach (var p in AllPanels()) p.Hide();
        m.contrpan.Show();
        m.upinv.Show();
        // Inventory stays the pressed icon because the contract belongs to it. The trade and chat
        // icons aren't set here and keep their pictures.
        SetIcon(m.inventim, m.inventsppres);
        SetIcon(m.profileim, m.profilesp);
        SetIcon(m.caseim, m.casesp);
        SetIcon(m.settimg, m.settimgsp);
    }

    /// <summary>The shop sub-tab of the cases tab.</summary>
    public void Shop()
    {
        var m = Owner;
        m.shop.Show();
        m.casedrop.Hide();
        m.casefinal.Hide();
        m.blockimage.Hide();
        m.casepan.Hide();
    }

    /// <summary>The menu as it starts: the profile tab open, everything else closed.</summary>
    public void FirstState()
    {
        ResetFirstIdentifier();
        Coins(frame: false);
        Markers(Tab.Profile);
        SubTabs(false, false, false, false);
        Panels(Tab.Profile);
        Icons(Tab.Profile);
        Owner.opencasepan.Hide();
    }

    /// <summary>An item card left open puts a blocker copy into its panel; a tab switch removes it.</summary>
    private void DestroyBlock()
    {
        // `ActiveInTree` also requires the parents to be active, so a copy inside a hidden panel
        // is left alone.
        var m = Owner;
        if (m.inventorypanel.ActiveInTree) m.inventorypanel.Child("blockimage(Clone)")?.Destroy();
        if (m.shop.ActiveInTree) m.shop.Child("blockimage(Clone)")?.Destroy();
    }

    private void ResetFirstIdentifier()
    {
        Owner.myidbut.Show();
        Owner.myid.Hide();
    }

    private void Coins(bool frame)
    {
        var m = Owner;
        m.MoneyFrame.Active = frame;
        m.moneyim.Active = frame;
        m.moneytext.Active = frame;
    }

    /// <summary>
    /// Comparing each marker with the tab leaves exactly one lit. Roulette uses the trade nodes and
    /// Cards the chat nodes, here as in `Panels` and `Icons`.
    /// </summary>
    private void Markers(Tab tab)
    {
        var m = Owner;
        m.lineprof.Active = tab == Tab.Profile;
        m.linecase.Active = tab == Tab.Cases;
        m.lineinv.Active = tab == Tab.Inventory;
        m.linetrade.Active = tab == Tab.Roulette;
        m.linechat.Active = tab == Tab.Cards;
        m.lineset.Active = tab == Tab.Settings;
    }

    /// <summary>
    /// Changes only the button pictures; showing the matching panel is up to the caller.
    /// </summary>
    private void SubTabs(bool inv, bool cases, bool contract, bool shop)
    {
        var m = Owner;
        m.InvAct.Picture = inv ? m.Active : m.Noactive;
        m.CaseAct.Picture = cases ? m.Active : m.Noactive;
        m.ContrAct.Picture = contract ? m.Active : m.Noactive;
        m.ShopAct.Picture = shop ? m.Active : m.Noactive;
    }

    /// <summary>
    /// A panel missing from this list is not hidden on a switch and would stay visible over the
    /// next tab.
    /// </summary>
    private IEnumerable<Node> AllPanels()
    {
        var m = Owner;
        return new[] { m.profilepanel, m.casepan, m.upcase, m.inventorypanel, m.upinv, m.tradepan, m.chatpan, m.settingspan, m.contrpan, m.shoppanel, m.opencasepan };
    }

    private void Panels(Tab tab)
    {
        var m = Owner;
        foreach (var p in AllPanels()) p.Hide();
        switch (tab)
        {
            case Tab.Profile: m.profilepanel.Show(); break;
            case Tab.Cases: m.casepan.Show(); m.upcase.Show(); break;
            case Tab.Inventory: m.inventorypanel.Show(); m.upinv.Show(); break;
            case Tab.Roulette: m.tradepan.Show(); break;
            case Tab.Cards: m.chatpan.Show(); break;
            case Tab.Settings: m.settingspan.Show(); break;
        }
    }

    private void Icons(Tab tab)
    {
        var m = Owner;
        SetIcon(m.profileim, tab == Tab.Profile ? m.profilesppres : m.profilesp);
        SetIcon(m.caseim, tab == Tab.Cases ? m.casesppres : m.casesp);
        SetIcon(m.inventim, tab == Tab.Inventory ? m.inventsppres : m.inventsp);
        SetIcon(m.tradeimg, tab == Tab.Roulette ? m.tradepres : m.tradesp);
        SetIcon(m.chatimg, tab == Tab.Cards ? m.chatpres : m.chatsp);
        SetIcon(m.settimg, tab == Tab.Settings ? m.settimgsppres : m.settimgsp);
    }

    /// <summary>
    /// A null picture keeps the icon's current one, so an unset sprite doesn't blank the button.
    /// </summary>
    private static void SetIcon(Image icon, Picture? picture)
    {
        if (picture != null) icon.Picture = picture;
    }

    /// <summary>Closes an open drop-down list, with the click blocker behind it (left alone, it would eat the next press).</summary>
    private void CloseDropDown() => MainMenu.CloseDropDowns(Owner.Scene!);
}
