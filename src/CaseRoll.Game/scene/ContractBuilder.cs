using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Builds the contract panel: the candidates on the left, the contract of up to ten on the right, the trade
/// and back controls, and the result panel that opens over it all.
/// </summary>
internal static class ContractBuilder
{
    private const float ListW = InventoryBuilder.CardW * 2 + 10;
    private const float ResultW = 620, ResultH = 500;

    /// <summary>The result sits high, clear of the notices at the foot of the screen.</summary>
    private const float ResultLift = -46;

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var panel = menu.contrpan;
        var inventory = b.Save.content.Require<SaveWeapon>();
        panel.Add(new Image { Color = Theme.Background });
        var contract = b.Canvas.Add(new ContractManager { inventorypan = menu.inventorypanel, Content = inventory.Node });

        // Children 0 to 7; the blocking image comes 8th and the result panel last, so it lies above the blocker.
        labels.contrinfo = Caption(panel, "contrinfo", 20, Theme.Text);
        labels.contrinfo2 = Caption(panel, "contrinfo2", 586, Theme.Muted);
        (contract.weapcontent, contract.weaplist) = CardList(panel, "weap-list", 20, 64, 582, inventory);

        contract.count = Ui.Text(panel, "ContractCount", 586, 64, 110, 44, "0 / 10", 24, Theme.Gold, bold: true);
        // Once an item is chosen, which rarity the rest must share.
        contract.onlytier = Ui.Text(panel, "onlytier", 700, 64, ListW - 170, 44, "", 17, Theme.Text, TextAlign.Left, bold: true);
        var (clear, clearButton) = Ui.IconButton(panel, "ClearContract", 586 + ListW - 44, 64, 44, 44, b.Ui("close"), Theme.Panel3);
        clearButton.Clicked.Add(contract, c => c.viewAllAgain());
        contract.contractlist = ContractList(panel, 586, 116, 430, inventory);

        var trade = Ui.Button(panel, "obmen", 586, 566, 340, 72, "", ButtonStyle.Accent, 26);
        labels.obmenbut = trade.Caption;
        trade.Button.Clicked.Add(contract, c => c.GoObmen());
        trade.Button.Clicked.Add(contract, c => c.Advert());
        trade.Button.Clicked.Add(b.Audio, a => a.Contractaft());
        contract.obmen = trade.Node;
        var back = Ui.Button(panel, "back", 942, 566, ListW - 356, 72, "", ButtonStyle.Plain, 22);
        b.Extra(back.Caption, "back");
        b.Clicky(back.Button).Clicked.Add(menu, m => m.invent());
        contract.back = back.Node;

        contract.blockimage = Ui.Shade(panel, "contractblock", new Rgba(0, 0, 0, 0.6f));
        Result(b, panel, contract, inventory);

        // Opening the contract sub-tab fills the candidates.
        b.MenuNode.Find("contrbutton")!.Require<Button>().Clicked.Add(contract, c => c.viewWeap());
    }

    private static Label Caption(Node panel, string name, float x, Rgba color)
    {
        var label = Ui.Text(panel, name, x, 8, ListW, 48, "", 22, color, bold: true);
        label.Wrap = false;
        return label;
    }

    /// <summary>A scrolling grid of inventory cards, two to a row.</summary>
    private static (Node Area, Node List) CardList(Node panel, string name, float x, float y, float h, SaveWeapon inventory)
    {
        var area = Ui.Panel(panel, name + " View", x, y, ListW, h, Theme.Panel, 10);
        area.ClipChildren = true;
        var list = Ui.Box(area, name, 0, 0, ListW, 10);
        list.Add(new CardList
        {
            Template = inventory.itemHolderPrefab, Cell = new(InventoryBuilder.CardW, InventoryBuilder.CardH), Spacing = new(10, 10), Columns = 2,
            Source = () => inventory.itemHolderList,
        });
        area.Add(new ScrollView { Content = list });
        return (area, list);
    }

    /// <summary>The contract list over ten numbered slots, so the player sees how many places are left.</summary>
    private static Node ContractList(Node panel, float x, float y, float h, SaveWeapon inventory)
    {
        var area = Ui.Panel(panel, "contract-list View", x, y, ListW, h, Theme.Panel, 10);
        area.ClipChildren = true;
        var cell = new Vec2(InventoryBuilder.CardW, InventoryBuilder.CardH);
        var rows = (ContractManager.Needed + 1) / 2;
        var content = Ui.Box(area, "ContractContent", 0, 0, ListW, rows * cell.Y + (rows - 1) * 10);
        var slots = Ui.Box(content, "Slots", 0, 0, ListW, 10);
        slots.Add(new GridLayout { Cell = cell, Spacing = new(10, 10), Columns = 2, FitContent = true });
        for (var i = 1; i <= ContractManager.Needed; i++)
        {
            var slot = slots.Add(new Node("Slot" + i));
            slot.Add(new Image { Color = Theme.Panel2.WithAlpha(0.45f), Corner = 10, BlocksPointer = false });
            slot.Add(new Outline { Color = Theme.Panel3, Width = 2 });
            Ui.Text(slot, "Number", 0, 0, cell.X, cell.Y, MainMenu.Num(i), 40, Theme.Panel3, TextAlign.Center, bold: true);
        }
        var list = Ui.Box(content, "contract-list", 0, 0, ListW, 10);
        list.Add(new CardList { Template = inventory.itemHolderPrefab, Cell = cell, Spacing = new(10, 10), Columns = 2, Ordered = true });
        area.Add(new ScrollView { Content = content });
        return list;
    }

    /// <summary>The result: what the ten items became, with its rarity smoke and StatTrack mark.</summary>
    private static void Result(SceneParts b, Node panel, ContractManager contract, SaveWeapon inventory)
    {
        var drop = CardParts.Modal(panel, "contractdrop", ResultW, ResultH);
        drop.Position = new Vec2(0, ResultLift);
        contract.contractdrop = drop;
        b.Labels.contrcong = Ui.Text(drop, "contrcong", 24, 14, ResultW - 48, 44, "", 26, Theme.Text, TextAlign.Center, bold: true);
        contract.dropName = Ui.Text(drop, "dropName", 24, 56, ResultW - 48, 34, "", 22, Theme.Gold, TextAlign.Center, bold: true);
        inventory.itemStatTrack = Ui.Text(drop, "itemStatTrack", 24, 90, ResultW - 48, 24, "", 17, Theme.Accent, TextAlign.Center, bold: true);
        (contract.dropBack, contract.downsmoke, contract.upsmoke, contract.dropim) = CardParts.Stage(drop, 30, 118, ResultW - 60, 280);
        var ok = Ui.Button(drop, "BackInv", ResultW / 2 - 130, ResultH - 86, 260, 64, "", ButtonStyle.Accent, 24);
        b.Labels.okbut = ok.Caption;
        b.Clicky(ok.Button.Closes()).Clicked.Add(contract, c => c.BackInv());
        drop.Hide();
    }
}
