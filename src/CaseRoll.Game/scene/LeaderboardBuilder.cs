/*
 * Lays out the leaderboard sheet and files its labels, tabs and rows in the fields of one
 * LeaderboardPanel, which the close button and the tabs then call. Build works down the card:
 * server line, tabs, column heads, scrolling list, own row, footer. No standings are read here, so
 * the texts that depend on them start empty and the rows start hidden. Row makes the list's rows
 * as well as the player's own, which keeps their columns equal; the heads repeat those offsets by
 * hand.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The leaderboard panel: three tabs, the list of the top 100, the player's own row under it.</summary>
internal static class LeaderboardBuilder
{
    private const float W = 1040, H = 620, ListX = 30, ListW = W - 60, RowH = 44;
    private const float PlaceW = 90, ScoreW = 260;

    public static void Build(SceneParts b)
    {
        var (layer, card, close) = OverlayBuilder.Sheet(b, "leaderboard", W, H, "leaderboardTitle");
        var panel = layer.Add(new LeaderboardPanel { board = layer });
        close.Clicked.Add(panel, p => p.Close());

        panel.server = Ui.Text(card, "leaderboardServer", 30, 60, 640, 28, "", 17, Theme.Muted, TextAlign.Left);
        panel.server.Wrap = false;

        string[] tabKeys = ["boardTabRank", "boardTabCases", "boardTabValue"];
        for (var i = 0; i < tabKeys.Length; i++)
        {
            // Each handler needs its own copy: a lambda captures the loop variable itself, so with
            // i all three tabs would call Tab(3) once the loop is over.
            var index = i;
            var (node, button, caption) = Ui.Button(card, "leaderboardTab" + i, ListX + i * 196, 100, 184, 46, "", ButtonStyle.Plain, 19);
            b.Extra(caption, tabKeys[i]);
            panel.tabs[i] = node.Require<Image>();
            panel.tabCaptions[i] = caption;
            b.Clicky(button).Clicked.Add(panel, p => p.Tab(index));
        }
        // Starts right of the tabs, the last of which ends at 30 + 2 * 196 + 184 = 606, while this
        // text begins at 630.
        panel.status = Ui.Text(card, "leaderboardStatus", ListX + 600, 100, ListW - 600, 46, "", 16, Theme.Muted, TextAlign.Right);

        // The column heads, over the rows' own columns (the rows sit 6 units in).
        Ui.Text(card, "leaderboardHeadPlace", ListX + 16, 156, PlaceW - 20, 28, "#", 16, Theme.Muted, TextAlign.Right);
        b.Extra(Ui.Text(card, "leaderboardHeadName", ListX + PlaceW + 16, 156, 400, 28, "", 16, Theme.Muted, TextAlign.Left), "boardPlayer");
        // Has to match the score column in Row: 30 + 980 - 260 - 22 = 728 here, 30 + 6 + (968 -
        // 260 - 16) = 728 there. A changed offset in Row needs the same change here.
        panel.scoreHeader = Ui.Text(card, "leaderboardHeadScore", ListX + ListW - ScoreW - 22, 156, ScoreW, 28, "", 16, Theme.Muted, TextAlign.Right);

        // The list of the top rows.
        var area = Ui.Panel(card, "leaderboardView", ListX, 188, ListW, 334, Theme.Ink, 10);
        area.ClipChildren = true;
        // The scroll view keeps its content at its own top left: the rows' margin is the layout's padding.
        var list = Ui.Box(area, "leaderboardList", 0, 0, ListW, 10);
        list.Add(new RowLayout { Downward = true, Spacing = 4, CenterAcross = false, FitContent = true, Padding = new Inset(6, 6, 6, 6) });
        area.Add(new ScrollView { Content = list });
        panel.list = list;
        panel.rows = new BoardRowView[BoardReply.MaxRows];
        for (var i = 0; i < panel.rows.Length; i++)
        {
            // Position 0, 0 is enough because the RowLayout places the rows; the width is ListW
            // less the padding of 6 on both sides, 968.
            panel.rows[i] = Row(list, "leaderboardRow" + i, 0, 0, ListW - 12);
            panel.rows[i].row.Hide();
        }
        panel.message = Ui.Text(area, "leaderboardMessage", 40, 0, ListW - 80, 334, "", 22, Theme.Muted, TextAlign.Center);

        // The player's own row, when further down than the list goes, lined up with the rows above it.
        panel.you = Row(card, "leaderboardYou", ListX + 6, 530, ListW - 12);
        panel.you.row.Add(new Outline { Color = Theme.Accent, Width = 2 });
        panel.you.row.Hide();
        // Shares its place at y 530 with the player's own row, so the two would overlap if shown
        // together; both start hidden.
        panel.youNote = Ui.Text(card, "leaderboardYouNote", ListX, 530, ListW, RowH, "", 19, Theme.Muted, TextAlign.Center);
        panel.youNote.Node.Hide();
        panel.players = Ui.Text(card, "leaderboardPlayers", ListX, 580, ListW, 28, "", 16, Theme.Muted, TextAlign.Left);
    }

    private static BoardRowView Row(Node parent, string name, float x, float y, float w)
    {
        var node = Ui.Box(parent, name, x, y, w, RowH);
        var view = new BoardRowView { row = node, back = node.Add(new Image { Color = Theme.Panel2, Corner = 8, BlocksPointer = false }) };
        view.place = Ui.Text(node, "Place", 10, 0, PlaceW - 20, RowH, "", 19, Theme.Muted, TextAlign.Right, bold: true);
        // The name gets what the other columns leave: 968 - 90 - 260 - 40 = 578, from 100 to 678,
        // which ends 14 before the score.
        view.name = Ui.Text(node, "Name", PlaceW + 10, 0, w - PlaceW - ScoreW - 40, RowH, "", 19, Theme.Text, TextAlign.Left);
        view.name.Wrap = false;
        view.name.Node.Add(new NameFit());
        view.score = Ui.Text(node, "Score", w - ScoreW - 16, 0, ScoreW, RowH, "", 19, Theme.Gold, TextAlign.Right, bold: true);
        return view;
    }
}
