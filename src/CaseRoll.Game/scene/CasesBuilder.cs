/*
 * Builds the cases tab inside the menu's case panel and binds it to one casechoose controller.
 * Build creates that controller, publishes it on the shared scene parts, and then lays out three
 * pieces in turn: the scrolling case list, the opening view with one hidden preview per case, and
 * the confirmation dialog. The handlers bound here call back into the controller with a case
 * number or a count. Captions that depend on the language start empty and are registered in the
 * label tables. Siblings added later lie over earlier ones, so the order of the calls matters.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The cases tab: the list of cases with the free video openings, each case's preview and open button,
/// the confirmation, and the strip that runs under the pointer in the middle of the screen.
/// </summary>
internal static class CasesBuilder
{
    public const float CellW = 210, CellH = 170, CellGap = 14;

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var panel = menu.casepan;
        panel.Child("Title")?.Destroy();
        var choose = panel.Add(new casechoose());
        // Put on b before the other steps run, because StripBuilder and SeveralBuilder receive
        // only b and nodes or pictures, so b is how they can reach the controller.
        b.Choose = choose;

        var sprites = b.Platform.Pictures.Folder("Sprites/");
        // Filled by case number rather than by position in the content list; the tiles and
        // previews hand the same number to their handlers.
        foreach (var info in b.Content.Cases) menu.weaps[info.number] = b.Content.Preview(info.number, sprites);

        CaseList(b, choose);
        OpeningPanel(b, choose, sprites);
        Confirmation(b, choose);
    }

    private static void CaseList(SceneParts b, casechoose choose)
    {
        var menu = b.Menu;
        var list = Ui.Box(menu.casepan, "caseslist", 0, 0, 1160, 656);
        list.ClipChildren = true;
        // A fully transparent image still meets the pointer, so the gaps between the tiles belong
        // to the list as well.
        list.Add(new Image { Color = Rgba.Clear });
        var column = Ui.Box(list, "CaseColumn", 0, 0, 1160, 10);
        column.Add(new RowLayout { Downward = true, Spacing = 14, CenterAcross = true, FitContent = true, Padding = new Inset(0, 16, 0, 20) });
        list.Add(new ScrollView { Content = column });
        choose.caseslist = menu.caseslist = list;

        // The column stacks its children downwards in the order they are added, so the free cases
        // come first, then the title, then the grid.
        FreeCases(b, column);
        var title = Ui.Box(column, "CasesTitle", 0, 0, 1120, 36);
        b.Labels.cases.Add(title.Add(new Label { Size = 24, Color = Theme.Muted, Align = TextAlign.Left, Bold = true }));
        var grid = Ui.Box(column, "CaseGrid", 0, 0, 1120, 10);
        // Five cells of 210 with four gaps of 12 take 1098 of the 1120 available, so a sixth
        // column would not fit. The box's height of 10 is only a start, as FitContent sizes it to
        // its rows.
        grid.Add(new GridLayout { Cell = new(210, 214), Spacing = new(12, 12), Columns = 5, FitContent = true });
        foreach (var info in b.Content.Cases)
        {
            var number = info.number;
            var tile = grid.Add(new Node("Case" + number));
            tile.Add(new Image { Color = Theme.Panel2, Corner = 12 });
            b.Clicky(tile.Add(new Button())).Clicked.Add(choose, c => c.opencase(number));
            Ui.Picture(tile, "CasePicture", 10, 6, 190, 142, b.Platform.Pictures.Single("Cases/" + info.picture));
            Ui.Text(tile, "CaseName", 8, 148, 194, 30, info.name, 18, Theme.Text, TextAlign.Center, bold: true).Wrap = false;
            Ui.Picture(tile, "Coin", 64, 182, 22, 22, b.Ui("coin"));
            // A case without a price shows 0 here; the preview's header does the same.
            Ui.Text(tile, "CasePrice", 90, 178, 100, 30, MainMenu.Num(CaseOdds.Price(number) ?? 0), 20, Theme.Gold, bold: true);
        }
    }

    /// <summary>
    /// Lays out three slots whose two numberings differ: the buttons and timers are named 1 to 3,
    /// the cases behind them are 3 to 5. So rewardbut1 and timeto1 belong to case 3, and rewardbut3
    /// to case 5.
    /// </summary>
    private static void FreeCases(SceneParts b, Node column)
    {
        var menu = b.Menu;
        var row = Ui.Box(column, "FreeCases", 0, 0, 1120, 196);
        row.Add(new Image { Color = Theme.Panel, Corner = Theme.Corner });
        b.Labels.notevid.Add(Ui.Text(row, "notevid", 20, 8, 1080, 30, "", 20, Theme.Text, bold: true));
        var buttons = new Node[3];
        var timers = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            // The handler must capture this local and not i: the loop has one i for all its
            // rounds, which ends at 3, so every button would ask for case 6.
            var number = 3 + i;
            // The slots start at 20, 386 and 752, and the last one ends at 1098, inside the row's
            // 1120.
            var slot = Ui.Panel(row, "FreeCase" + number, 20 + i * 366, 44, 346, 138, Theme.Panel2, 12);
            Ui.Picture(slot, "CasePicture", 8, 10, 150, 112, b.Platform.Pictures.Single("Cases/case_" + number));
            b.Labels.free.Add(Ui.Text(slot, "free", 166, 8, 170, 30, "", 22, Theme.Good, bold: true));
            timers[i] = Ui.Text(slot, "timeto" + (i + 1), 166, 38, 172, 50, "", 15, Theme.Muted);
            var watch = Ui.Button(slot, "rewardbut" + (i + 1), 166, 90, 170, 40, "", ButtonStyle.Accent, 18);
            b.Labels.caseopen.Add(watch.Caption);
            b.Clicky(watch.Button).Clicked.Add(menu, m => m.RewardVideo(number));
            buttons[i] = watch.Node;
        }
        (menu.rewardbut1, menu.rewardbut2, menu.rewardbut3) = (buttons[0], buttons[1], buttons[2]);
        (menu.timeto1, menu.timeto2, menu.timeto3) = (timers[0], timers[1], timers[2]);
    }

    /// <summary>The opening view: a case's preview and, across the middle of the screen, the strip.</summary>
    private static void OpeningPanel(SceneParts b, casechoose choose, IReadOnlyList<Picture> sprites)
    {
        var menu = b.Menu;
        // The opening view covers the case list; its own container has no face of its own.
        var open = Ui.Box(menu.casepan, "opencasepan", 0, 0, 1160, 656);
        menu.opencasepan = choose.opencasepan = open;
        var view = Ui.Panel(open, "casesopen", 0, 0, 1160, 656, Theme.Background, 0);
        choose.casesopen = menu.caseop = view;
        // The view starts hidden as a whole and each preview is hidden on its own too, so showing
        // the view does not by itself show a case.
        open.Hide();

        b.Labels.thisguncase = Ui.Text(view, "thisguncase", 30, 410, 600, 30, "", 20, Theme.Muted, bold: true);
        // A template without a parent: the controller holds it, and it is not added to the scene
        // here.
        choose.PrefabIm = PreviewCell(b);
        // Each preview is as large as the view, so the previews go in before the close button, the
        // odds line and the count buttons, which have to lie over them.
        foreach (var info in b.Content.Cases) choose.b[info.number] = Preview(b, choose, view, info);

        var (cross, crossButton) = Ui.IconButton(view, "cross", 1096, 16, 48, 48, b.Ui("close"));
        crossButton.Closes();
        choose.cross = menu.cross = cross;
        // One odds line for the whole opening view, under the previewed case's price.
        choose.caseodds = Ui.Text(view, "caseodds", 266, 140, 530, 30, "", 17, Theme.Text, bold: true);
        choose.caseodds.Wrap = false;
        // The line ends at 796, short of the Open button at 820, so a long text shrinks instead of
        // wrapping or running into the button.
        choose.caseodds.Shrink = true;
        b.Cross = crossButton;
        CountButtons(b, choose, view);
        StripBuilder.Build(b, view, sprites);
        SeveralBuilder.BuildStrips(b, view);
    }

    /// <summary>×1 to ×10 under the previews' Open button (digits 1, 2, 3, 5 and 0 choose them too); one row for every paid preview.</summary>
    private static void CountButtons(SceneParts b, casechoose choose, Node view)
    {
        // Lines up with the Open button, which stands at 800, 56 in a header at 20, 16: it spans
        // 820 to 1040 and ends at 140, and this row begins 8 below. Moving the header or that
        // button means moving this row.
        var row = Ui.Box(view, "OpenCounts", 820, 148, 220, 36);
        // Paired with Counts by position, so both must keep the same order, and Counts may hold at
        // most five entries or digits[i] throws.
        var digits = new[] { Key.D1, Key.D2, Key.D3, Key.D5, Key.D0 };
        for (var i = 0; i < casechoose.Counts.Count; i++)
        {
            var n = casechoose.Counts[i];
            // Steps of 45 with a width of 40 leave gaps of 5, and the fifth button ends at 220,
            // the full width of the row.
            var count = Ui.Button(row, "OpenCount" + n, i * 45, 0, 40, 36, "×" + MainMenu.Num(n), ButtonStyle.Plain, 17);
            count.Caption.Node.Fill = new Inset(0, 2, 0, 2);
            count.Caption.Bold = true;
            count.Button.Shortcuts = new[] { digits[i] };
            b.Clicky(count.Button).Clicked.Add(choose, c => c.OpenCount(n));
            choose.countbttns[i] = count.Button;
        }
        // Shown and hidden with the open buttons: while a strip runs or the confirmation asks, the count stays as it is.
        choose.opencasesbut.Add(row);
    }

    /// <summary>
    /// Builds one cell whose children have a fixed order: picture, name, chance. A node put in
    /// before the chance would shift its index.
    /// </summary>
    private static Node PreviewCell(SceneParts b)
    {
        var cell = new Node("PreviewCell") { Size = new(104, 100) };
        cell.Add(new Image { Color = Theme.Panel2 });
        Ui.Picture(cell, "Item", 4, 4, 96, 64, null);
        var name = Ui.Text(cell, "Name", 2, 68, 100, 30, "", 11, Theme.Text, TextAlign.Center);
        name.Shrink = true;
        // Third child: the item's chance, a badge in the picture's corner.
        var chance = Ui.Panel(cell, "Chance", 52, 3, 50, 18, Theme.Ink.WithAlpha(0.8f), 6);
        chance.Add(new Node("Chance Text") { Fill = Inset.None }).Add(new Label { Size = 12, Color = Theme.Gold, Bold = true, Wrap = false });
        return cell;
    }

    /// <summary>A case's preview: a header (picture, name, price, open button), then the grid of what it can give.</summary>
    private static Node Preview(SceneParts b, casechoose choose, Node view, CaseInfo info)
    {
        var number = info.number;
        var panel = Ui.Box(view, "Preview" + number, 0, 0, 1160, 656);
        var header = Ui.Box(panel, "Header", 20, 16, 1060, 180);
        header.Add(new Image { Color = Theme.Panel, Corner = Theme.Corner });
        Ui.Picture(header, "CasePicture", 14, 10, 212, 160, b.Platform.Pictures.Single("Cases/" + info.picture));
        Ui.Text(header, "CaseName", 246, 22, 520, 50, info.name, 32, Theme.Text, bold: true).Wrap = false;
        Ui.Picture(header, "Coin", 248, 88, 30, 30, b.Ui("coin"));
        Ui.Text(header, "CasePrice", 286, 80, 300, 44, MainMenu.Num(CaseOdds.Price(number) ?? 0), 30, Theme.Gold, bold: true);
        var open = Ui.Button(header, "OpenCase" + number, 800, 56, 220, 68, "", ButtonStyle.Accent, 28);
        b.Labels.caseopen.Add(open.Caption);
        // Enter is also the confirmation's Yes key; the Open buttons are hidden while the
        // confirmation asks, so one press is meant for one of them.
        open.Button.Shortcuts = new[] { Key.Space, Key.Enter };
        b.Clicky(open.Button).Clicked.Add(choose, c => c.podtv(number));
        // The Open button of every case shares this list with the count row, so they can be shown
        // or hidden in one pass.
        choose.opencasesbut.Add(open.Node);
        choose.names[number] = info.name;

        // The second child holds the grid as its first child.
        var holder = Ui.Box(panel, "Contents", 20, 446, 1120, 204);
        holder.ClipChildren = true;
        var grid = Ui.Box(holder, "Grid", 0, 0, 1120, 10);
        grid.Add(new GridLayout { Cell = new(104, 100), Spacing = new(8, 4), Columns = 10, FitContent = true, CenterRows = false });
        holder.Add(new ScrollView { Content = grid });
        holder.Add(new Image { Color = Rgba.Clear });
        panel.Hide();
        return panel;
    }

    /// <summary>
    /// Hangs the dialog on the canvas and not in the case panel, so the shade is not confined to
    /// the tab. The shade goes in before the dialog, which keeps the card above it.
    /// </summary>
    private static void Confirmation(SceneParts b, casechoose choose)
    {
        var labels = b.Labels;
        choose.blockim2 = Ui.Shade(b.Canvas, "blockim2");
        choose.blockim2.Hide();
        var (layer, card) = OverlayBuilder.Dialog(b.Canvas, "podtvwin", 560, 270);
        choose.podtvwin = layer;
        labels.Sure = Ui.Text(card, "Sure", 30, 24, 500, 56, "", 28, Theme.Text, TextAlign.Center, bold: true);
        // The case and what it costs, on a line of its own; the coin follows the price.
        choose.podtvprice = Ui.Text(card, "podtvprice", 30, 86, 500, 40, "", 22, Theme.Gold, TextAlign.Right, bold: true);
        choose.podtvprice.Wrap = false;
        choose.podtvcoin = Ui.Picture(card, "podtvcoin", 504, 93, 26, 26, b.Ui("coin")).Node;
        var yes = Ui.Button(card, "Yea", 50, 166, 210, 64, "", ButtonStyle.Accent, 24);
        labels.Yea = yes.Caption;
        yes.Button.Shortcuts = new[] { Key.Enter };
        b.Clicky(yes.Button).Clicked.Add(choose, c => c.Ok());
        var no = Ui.Button(card, "No", 300, 166, 210, 64, "", ButtonStyle.Plain, 24);
        labels.No = no.Caption;
        no.Button.Closes();
        b.Clicky(no.Button).Clicked.Add(choose, c => c.cancel());
    }
}
