/*
 * Builds the achievements overlay, a strip for the next rank above a grid of rank tiles, in fixed
 * coordinates. Build creates the sheet and its AchievementsPanel first, then stores the labels,
 * tracks and bars in that panel's fields, their texts still empty.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The achievements screen: the way to the next rank over a grid of the eighteen ranks.</summary>
internal static class AchievementsBuilder
{
    /// <summary>
    /// Six tiles and five gaps, 6 * 155 + 5 * 10 = 980, exactly fill W less its two 30 margins;
    /// change one size and the others must follow.
    /// </summary>
    private const float W = 1040, H = 620, TileW = 155, TileH = 138, Gap = 10;

    public static void Build(SceneParts b)
    {
        var (layer, card, close) = OverlayBuilder.Sheet(b, "achievements", W, H, "achievementsTitle");
        var panel = layer.Add(new AchievementsPanel { achievements = layer });
        close.Clicked.Add(panel, p => p.Close());

        // The next rank: its name, the experience gathered of what the step costs, and the bar.
        var strip = Ui.Panel(card, "achievementsNextBox", 30, 72, W - 60, 62, Theme.Panel2, 10);
        panel.next = Ui.Text(strip, "achievementsNext", 18, 0, 420, 62, "", 22, Theme.Text, bold: true);
        panel.next.Wrap = false;
        var track = Ui.Panel(strip, "achievementsTrack", 450, 22, W - 60 - 468, 18, Theme.Ink, 9);
        panel.nextBar = Ui.Box(track, "achievementsBar", 0, 0, W - 60 - 468, 18).Add(new Image { Color = Theme.Accent, Corner = 9, BlocksPointer = false });

        var grid = Ui.Box(card, "achievementsGrid", 30, 146, W - 60, 3 * TileH + 2 * Gap);
        for (var k = 1; k <= AchievementsPanel.Ranks; k++)
        {
            // Rank 7 gives row 1, column 0; rank 18 gives row 2, column 5, the grid's last cell.
            var (row, col) = ((k - 1) / 6, (k - 1) % 6);
            var tile = panel.tiles[k - 1] = Ui.Panel(grid, "achievementRank" + k, col * (TileW + Gap), row * (TileH + Gap), TileW, TileH, Theme.Panel2, 10);
            tile.Add(new Outline { Color = Theme.Accent, Width = 3, Enabled = false });
            Ui.Picture(tile, "Icon", 8, 8, 52, 52, b.Platform.Pictures.Single("RanksIco/" + k));
            // Names starts with an empty entry, so the rank itself is the index here, while the
            // panel's arrays use k - 1.
            Ui.Text(tile, "Name", 64, 8, TileW - 70, 28, RankManager.Names[k], 16, Theme.Text, bold: true).Wrap = false;
            b.Extra(Ui.Text(tile, "Exp", 64, 34, TileW - 70, 24, "", 14, Theme.Muted), "achievementExp", AchievementsPanel.Needs(k));
            panel.state[k - 1] = Ui.Text(tile, "State", 8, 70, TileW - 16, 34, "", 15, Theme.Muted, TextAlign.Center, bold: true);
            panel.track[k - 1] = Ui.Panel(tile, "Track", 12, 108, TileW - 24, 12, Theme.Ink, 6);
            panel.fill[k - 1] = Ui.Box(panel.track[k - 1], "Fill", 0, 0, TileW - 24, 12).Add(new Image { Color = Theme.Accent, Corner = 6, BlocksPointer = false });
        }
    }
}
