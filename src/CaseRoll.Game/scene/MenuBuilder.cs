/*
 * Builds the fixed frame of the menu and stores its nodes, markers and tab pictures in the menu's
 * fields, for the menu's own methods to switch. Build first makes the clipped Panels box with a
 * hidden panel per screen, then the top bar, the cases tab, the tab bar and the two blockers; what
 * is made later is drawn above what came before. Buttons do no switching themselves: each click
 * calls a method of the menu. Builders that fill these panels, such as the one for the memory
 * game, can run only after this one.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The menu's frame: background, the tab bar on the left, the top bar, and the tabs' empty panels.</summary>
internal static class MenuBuilder
{
    /// <summary>
    /// The order is a contract: a tab's index picks its click handler in TabBar and the menu fields
    /// that get its icon and line. Moving an entry here without changing those would make a tab
    /// open another tab's screen.
    /// </summary>
    private static readonly (string Name, string Key, string Icon)[] Tabs =
    {
        ("TabProfile", "tabProfile", "tab_profile"),
        ("TabCases", "@casebut", "tab_cases"),
        ("TabInventory", "@invbut", "tab_inventory"),
        ("TabRoulette", "tabRoulette", "tab_roulette"),
        ("TabCards", "tabCards", "tab_cards"),
        ("TabSettings", "tabSettings", "tab_settings"),
    };

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var root = b.MenuNode;
        root.Add(new Image { Color = Theme.Background });

        var area = Theme.ContentArea;
        // Has to be set before the calls below, because Panel(b, name) adds to b.Panels.
        b.Panels = Ui.Box(root, "Panels", area.X, area.Y, area.W, area.H);
        b.Panels.ClipChildren = true;
        menu.profilepanel = Panel(b, "profilepanel");
        menu.inventorypanel = Panel(b, "inventorypan");
        menu.contrpan = Panel(b, "contrpan");
        menu.tradepan = Panel(b, "tradepan");
        menu.chatpan = Panel(b, "chatpan");
        menu.settingspan = Panel(b, "settingspan");
        menu.shoppanel = Panel(b, "shoppanel");
        menu.opencasepan = Panel(b, "opencasepan");
        menu.casedrop = Panel(b, "casedrop");
        menu.casefinal = Panel(b, "casefinal");
        // The contract panel has an empty key and so gets no title. The node name matters:
        // MemoryBuilder finds chatpan's title as "Title" and removes it.
        foreach (var (panel, key) in new[] { (menu.tradepan, "tabRoulette"), (menu.chatpan, "tabCards"), (menu.contrpan, "") })
            if (key.Length > 0) b.Extra(Ui.Text(panel, "Title", 30, 20, 600, 50, "", 32, Theme.Text, bold: true), key);

        // The top bar has to come before the cases tab: both are children of the menu node, and
        // the cases tab's sub-tab line lies on the bar, which would cover it in the reverse order.
        TopBar(b);
        CasesTab(b);
        TabBar(b);

        // Blockers laid over the bars while an item card's panel is open.
        foreach (var (name, box) in new[] { ("leftblock", new Box(0, 0, 120, 720)), ("upblock", new Box(120, 0, 1160, 64)) })
        {
            // Made last so that they lie over both bars, and hidden until needed. MemoryBuilder
            // looks up leftblock by this name, so a rename has to be made there too.
            var block = Ui.Box(root, name, box.X, box.Y, box.W, box.H);
            block.Add(new Image { Color = new Rgba(0, 0, 0, 0.45f) });
            block.Hide();
        }
    }

    private static Node Panel(SceneParts b, string name) => Panel(b.Panels, name, 0);

    /// <summary>
    /// Makes a hidden panel of the content area's size. The y is 0 inside Panels, which already
    /// sits at that area, and 64 inside upcase, which starts at the top of the screen and has to
    /// clear the bar.
    /// </summary>
    private static Node Panel(Node parent, string name, float y)
    {
        var panel = Ui.Box(parent, name, 0, y, Theme.ContentArea.W, Theme.ContentArea.H);
        panel.Hide();
        return panel;
    }

    /// <summary>
    /// The cases tab: its sub-tab line over the top bar, the shop, and the case list drawn above the shop,
    /// so that showing the case list covers the shop and the shop sub-tab uncovers it.
    /// </summary>
    private static void CasesTab(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        menu.upcase = Ui.Box(b.MenuNode, "upcase", 120, 0, 1160, 720);
        menu.shop = Panel(menu.upcase, "Shop", 64);
        menu.casepan = Panel(menu.upcase, "casepan", 64);
        menu.casepan.Add(new Image { Color = Theme.Background });
        b.Extra(Ui.Text(menu.casepan, "Title", 30, 20, 600, 50, "", 32, Theme.Text, bold: true), "freeCase");
        // Falls on the same screen position as the inventory's sub-tab line, 140, 8, since upcase
        // and the top bar both start at 120, 0. The two lines would overlap if shown together.
        var tabs = Ui.Box(menu.upcase, "CaseTabs", 20, 8, 520, 48);
        var cases = SubTab(b, tabs, "casebutton", 0, out menu.CaseAct);
        labels.casebut = cases.Caption;
        cases.Button.Clicked.Add(menu, m => m.caseandshop());
        var shop = SubTab(b, tabs, "shopbutton", 1, out menu.ShopAct);
        labels.shopbut = shop.Caption;
        shop.Button.Clicked.Add(menu, m => m.Shop());
        b.ShopTab = shop.Button;
    }

    private static void TopBar(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var bar = Ui.Panel(b.MenuNode, "TopBar", 120, 0, 1160, 64, Theme.TopBar, 0);

        // Sub-tabs of the inventory tab (inventory, contract); the cases tab has its own line.
        menu.upinv = Ui.Box(bar, "upinv", 20, 8, 520, 48);
        var inv = SubTab(b, menu.upinv, "invbutton", 0, out menu.InvAct);
        labels.invbut = inv.Caption;
        inv.Button.Clicked.Add(menu, m => m.invent());
        var contract = SubTab(b, menu.upinv, "contrbutton", 1, out menu.ContrAct);
        labels.contrbut = contract.Caption;
        labels.contrbutfake = Ui.Shadow(contract.Caption);
        contract.Button.Clicked.Add(menu, m => m.Contract());
        // SubTab makes its markers without a picture, so a sub-tab shows its state only once the
        // menu puts one of these two on its marker.
        menu.Active = b.Ui("tab_marker_on");
        menu.Noactive = b.Ui("tab_marker_off");

        // The coin display.
        menu.MoneyFrame = Ui.Panel(bar, "MoneyFrame", 900, 10, 240, 44, Theme.Panel2, 22);
        // The coin and the amount are siblings of MoneyFrame and not its children: they are placed
        // by hand within its span of 900 to 1140, and moving or hiding the frame alone leaves them
        // where they are.
        menu.moneyim = Ui.Box(bar, "moneyim", 910, 14, 36, 36);
        menu.moneyim.Add(new Image { Picture = b.Ui("coin"), KeepAspect = true, BlocksPointer = false });
        menu.moneytext = Ui.Box(bar, "moneytext", 952, 10, 176, 44);
        menu.moneytxt = menu.moneytext.Add(new Label { Text = "0", Size = 24, Color = Theme.Gold, Align = TextAlign.Left, Bold = true, Wrap = false });
    }

    /// <summary>
    /// Makes one sub-tab with an empty caption, which the caller passes on to the labels. Tabs are
    /// 190 wide and 200 apart, so two take 390 of the 520 their box offers. The marker comes back
    /// through an out parameter so that it can land straight in a field of the menu.
    /// </summary>
    private static (Button Button, Label Caption) SubTab(SceneParts b, Node parent, string name, int index, out Image marker)
    {
        var (node, button, caption) = Ui.Button(parent, name, index * 200, 0, 190, 48, "", ButtonStyle.Quiet, 22);
        b.Clicky(button);
        marker = Ui.Box(node, name + " Marker", 20, 40, 150, 6).Add(new Image { BlocksPointer = false });
        return (button, caption);
    }

    private static void TabBar(SceneParts b)
    {
        var menu = b.Menu;
        var bar = Ui.Panel(b.MenuNode, "TabBar", 0, 0, 120, 720, Theme.Bar, 0);
        var logo = Ui.Picture(bar, "Logo", 28, 8, 64, 64, b.Ui("logo"));
        logo.Node.Add(new Outline { Enabled = false });
        Ui.Text(bar, "Title", 0, 70, 120, 24, "CaseRoll", 18, Theme.Accent, TextAlign.Center, bold: true);

        // Both arrays follow the order of Tabs and are unpacked into the menu's fields after the
        // loop.
        var icons = new Image[Tabs.Length];
        var lines = new Node[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (name, key, icon) = Tabs[i];
            // The sixth tab starts at 104 + 5 * 100 = 604 and ends at 700, inside the bar's 720; a
            // seventh would end at 800, outside it.
            var y = 104 + i * 100;
            var tab = Ui.Box(bar, name, 0, y, 120, 96);
            tab.Add(new Image { Color = Theme.Bar });
            var button = b.Clicky(tab.Add(new Button()));
            icons[i] = Ui.Picture(tab, name + " Icon", 36, 10, 48, 48, b.Ui(icon));
            var caption = Ui.Text(tab, name + " Text", 3, 62, 114, 28, "", 16, Theme.Muted, TextAlign.Center);
            caption.Wrap = false;
            b.Extra(caption, key);
            lines[i] = Ui.Bar(tab, name + " Line", 0, 12, 5, 72, Theme.Accent);
            // Chosen by index and not by name, so a tab added to Tabs without a case here would be
            // drawn but do nothing when clicked. Cases 1 and 2 call the same methods as the cases
            // and inventory sub-tabs.
            switch (i)
            {
                case 0: button.Clicked.Add(menu, m => m.profile()); break;
                case 1: button.Clicked.Add(menu, m => m.caseandshop()); break;
                case 2: button.Clicked.Add(menu, m => m.invent()); break;
                case 3: button.Clicked.Add(menu, m => m.tradeshow()); break;
                case 4: button.Clicked.Add(menu, m => m.chatshow()); break;
                case 5: button.Clicked.Add(menu, m => m.settings()); break;
            }
        }
        (menu.profileim, menu.caseim, menu.inventim, menu.tradeimg, menu.chatimg, menu.settimg) = (icons[0], icons[1], icons[2], icons[3], icons[4], icons[5]);
        (menu.lineprof, menu.linecase, menu.lineinv, menu.linetrade, menu.linechat, menu.lineset) = (lines[0], lines[1], lines[2], lines[3], lines[4], lines[5]);
        // Two pictures per tab, the plain one and its "_on" version. The plain names repeat the
        // icons in Tabs, so a changed icon has to be changed in both places, or the tab would
        // start with one picture and later be given another.
        menu.profilesp = b.Ui("tab_profile"); menu.profilesppres = b.Ui("tab_profile_on");
        menu.casesp = b.Ui("tab_cases"); menu.casesppres = b.Ui("tab_cases_on");
        menu.inventsp = b.Ui("tab_inventory"); menu.inventsppres = b.Ui("tab_inventory_on");
        menu.tradesp = b.Ui("tab_roulette"); menu.tradepres = b.Ui("tab_roulette_on");
        menu.chatsp = b.Ui("tab_cards"); menu.chatpres = b.Ui("tab_cards_on");
        menu.settimgsp = b.Ui("tab_settings"); menu.settimgsppres = b.Ui("tab_settings_on");
    }
}
