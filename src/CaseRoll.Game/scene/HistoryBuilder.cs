using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The drop history panel: the latest drops on the left, the luck chart on the right.</summary>
internal static class HistoryBuilder
{
    private const float W = 1040, H = 620, ListW = 560, ChartW = 400;

    public static void Build(SceneParts b)
    {
        var (layer, card, close) = OverlayBuilder.Sheet(b, "history", W, H, "historyTitle");
        var panel = layer.Add(new DropHistoryPanel { history = layer });
        close.Clicked.Add(panel, p => p.Close());

        // The list of drops.
        var area = Ui.Panel(card, "historyView", 30, 76, ListW, H - 106, Theme.Ink, 10);
        area.ClipChildren = true;
        var list = Ui.Box(area, "historyList", 8, 8, ListW - 16, 10);
        list.Add(new RowLayout { Downward = true, Spacing = 6, CenterAcross = false, FitContent = true, Padding = new Inset(0, 0, 0, 8) });
        area.Add(new ScrollView { Content = list });
        panel.list = list;
        panel.empty = Ui.Box(area, "historyEmpty", 0, 0, ListW, H - 106);
        b.Extra(Ui.Text(panel.empty, "historyEmpty Text", 40, 0, ListW - 80, H - 106, "", 22, Theme.Muted, TextAlign.Center), "historyEmpty");

        Chart(b, card, panel);
    }

    /// <summary>One row per tier: the player's share (the tier's colour) over the share the odds predict (grey).</summary>
    private static void Chart(SceneParts b, Node card, DropHistoryPanel panel)
    {
        var chart = Ui.Panel(card, "historyChart", 30 + ListW + 20, 76, ChartW, H - 106, Theme.Panel2, 10);
        b.Extra(Ui.Text(chart, "historyDrops", 18, 10, 280, 34, "", 20, Theme.Text, bold: true), "historyDrops");
        panel.total = Ui.Text(chart, "historyTotal", 290, 10, 92, 34, "0", 22, Theme.Gold, TextAlign.Right, bold: true);
        // The player's bars take their tier's hue: the key shows three of them.
        for (var k = 0; k < 3; k++) Ui.Bar(chart, "historyMineKey" + k, 18 + k * 10, 56, 8, 14, TierHue.Of(Rarity.All[2 + k]));
        b.Extra(Ui.Text(chart, "historyMineCaption", 50, 48, 140, 30, "", 16, Theme.Text), "historyMine").Wrap = false;
        Ui.Bar(chart, "historyOddsKey", 200, 56, 26, 14, Theme.Muted);
        b.Extra(Ui.Text(chart, "historyOddsCaption", 232, 48, 160, 30, "", 16, Theme.Text), "historyOdds").Wrap = false;

        for (var s = 0; s < Rarity.All.Count; s++)
        {
            var tier = Rarity.All[s];
            var y = 92 + s * 66;
            // Room for the longest tier name of every language ("Ungewöhnlich") at the row's size.
            panel.tierText[s] = Ui.Text(chart, "historyTier" + s, 18, y, 126, 56, tier.Label, 15, TierHue.Of(tier), TextAlign.Left, bold: true);
            panel.tierText[s].Wrap = false;
            Ui.Panel(chart, "historyTrack" + s, 148, y + 4, DropHistoryPanel.TrackW, 48, Theme.Ink, 6);
            panel.mine[s] = Ui.Bar(chart, "historyMine" + s, 148, y + 8, 3, 18, TierHue.Of(tier));
            panel.odds[s] = Ui.Bar(chart, "historyOdds" + s, 148, y + 30, 3, 18, Theme.Muted);
            panel.mineText[s] = Ui.Text(chart, "historyMineText" + s, 334, y + 4, 60, 24, "", 14, Theme.Text, TextAlign.Right);
            panel.oddsText[s] = Ui.Text(chart, "historyOddsText" + s, 334, y + 28, 60, 24, "", 14, Theme.Muted, TextAlign.Right);
        }
    }
}
