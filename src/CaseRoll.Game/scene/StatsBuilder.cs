/*
 * Lays out the statistics sheet and hands the labels and boxes that change to a StatsPanel, which
 * sits on the sheet's layer. Build makes the sheet and the panel first, then four helpers each
 * fill one box: figures and openings per case in the left column, best drop and tiers in the
 * right. No statistics are read here; values start as "0", empty text or empty pictures. Fixed
 * captions are registered through b.Extra under their text keys.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The statistics panel: the figures and the openings per case on the left, the best drop and the tiers on the right.</summary>
internal static class StatsBuilder
{
    /// <summary>
    /// Two columns of 480 with margins of 30 and 20 between them make up the 1040. Both columns run
    /// from 76 to 590, so a change in one box's height has to be taken from its neighbour.
    /// </summary>
    private const float W = 1040, H = 620, ColW = 480;

    public static void Build(SceneParts b)
    {
        var (layer, card, close) = OverlayBuilder.Sheet(b, "stats", W, H, "statsTitle");
        var panel = layer.Add(new StatsPanel { stats = layer });
        close.Clicked.Add(panel, p => p.Close());

        Figures(b, card, panel);
        PerCase(b, card, panel);
        Best(b, card, panel);
        Tiers(b, card, panel);
    }

    private static void Figures(SceneParts b, Node card, StatsPanel panel)
    {
        var box = Ui.Panel(card, "statsFigures", 30, 76, ColW, 304, Theme.Panel2, 10);
        // Each row carries a setter, so the loop can store its label in the right field of the
        // panel. The order here is the order on screen.
        var rows = new (string Name, string Key, bool Coin, Action<Label> Set)[]
        {
            ("statsOpenings", "statsOpenings", false, l => panel.openings = l),
            ("statsFavourite", "statsFavourite", false, l => panel.favourite = l),
            ("statsSpent", "statsSpent", true, l => panel.spent = l),
            ("statsGot", "statsGot", true, l => panel.got = l),
            ("statsBalance", "statsBalance", true, l => panel.balance = l),
            ("statsDry", "statsDry", false, l => panel.dry = l),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Six rows of 44 end at 270, just above the account line at 272; a seventh would run
            // into it.
            var y = 10 + i * 44;
            b.Extra(Ui.Text(box, rows[i].Name + "Caption", 16, y, 250, 40, "", 17, Theme.Muted), rows[i].Key);
            if (rows[i].Coin) Ui.Picture(box, rows[i].Name + "Coin", 276, y + 10, 20, 20, b.Ui("coin"));
            // Texts (the favourite's name) get the room a coin takes on the other rows.
            var x = rows[i].Coin ? 300 : 200;
            // The width is whatever is left up to 464, so values line up on the right: 164 wide
            // beside a coin, 264 without one.
            var value = Ui.Text(box, rows[i].Name, x, y, ColW - 16 - x, 40, "0", 19, rows[i].Coin ? Theme.Gold : Theme.Text, TextAlign.Right, bold: true);
            value.Wrap = false;
            rows[i].Set(value);
        }
        panel.account = b.Extra(Ui.Text(box, "statsAccount", 16, 272, ColW - 32, 26, "", 15, Theme.Muted), "statsAccount");
        // Has the place and size of the figures box and is added after it, on the card rather than
        // inside the box, so it can cover the figures and be switched separately.
        panel.empty = Ui.Box(card, "statsEmpty", 30, 76, ColW, 304);
        panel.empty.Add(new Image { Color = Theme.Panel2, Corner = 10 });
        b.Extra(Ui.Text(panel.empty, "statsEmpty Text", 30, 0, ColW - 60, 304, "", 22, Theme.Muted, TextAlign.Center), "historyEmpty");
    }

    private static void PerCase(SceneParts b, Node card, StatsPanel panel)
    {
        var box = Ui.Panel(card, "statsPerCase", 30, 390, ColW, 200, Theme.Panel2, 10);
        b.Extra(Ui.Text(box, "statsPerCaseTitle", 16, 6, ColW - 32, 30, "", 18, Theme.Text, bold: true), "statsPerCase");
        var view = Ui.Box(box, "statsCasesView", 8, 40, ColW - 16, 152);
        view.ClipChildren = true;
        view.Add(new Image { Color = Rgba.Clear });
        // Starts 10 high and grows with its rows through FitContent; the view around it stays 152
        // high, clips the rest and scrolls.
        var list = Ui.Box(view, "statsCases", 0, 0, ColW - 16, 10);
        list.Add(new RowLayout { Downward = true, Spacing = 0, CenterAcross = false, FitContent = true });
        view.Add(new ScrollView { Content = list });
        panel.perCase = list;
    }

    private static void Best(SceneParts b, Node card, StatsPanel panel)
    {
        const float x = 30 + ColW + 20;
        var box = Ui.Panel(card, "statsBestBox", x, 76, ColW, 190, Theme.Panel2, 10);
        b.Extra(Ui.Text(box, "statsBestTitle", 16, 6, ColW - 32, 30, "", 18, Theme.Text, bold: true), "statsBest");
        // Holds everything about the drop but the title, so it can be hidden as one while the
        // heading stays.
        var best = panel.best = Ui.Box(box, "statsBest", 0, 40, ColW, 150);
        panel.bestBack = Ui.Picture(best, "statsBestBack", 16, 0, 180, 135, null, keepAspect: false);
        // Sits 6 inside the backing on each side: 180 by 135 becomes 168 by 123.
        panel.bestPicture = Ui.Picture(best, "statsBestPicture", 22, 6, 168, 123, null);
        panel.bestName = Ui.Text(best, "statsBestName", 212, 0, ColW - 228, 54, "", 19, Theme.Text, bold: true);
        panel.bestTier = Ui.Text(best, "statsBestTier", 212, 54, ColW - 228, 26, "", 16, Theme.Muted, bold: true);
        Ui.Picture(best, "statsBestCoin", 212, 88, 22, 22, b.Ui("coin"));
        panel.bestPrice = Ui.Text(best, "statsBestPrice", 240, 84, ColW - 256, 30, "0", 20, Theme.Gold, bold: true);
        panel.bestDate = Ui.Text(best, "statsBestDate", 212, 114, ColW - 228, 24, "", 15, Theme.Muted);
    }

    /// <summary>Per tier: the player's drops (count and share) against the count and share the odds predicted.</summary>
    private static void Tiers(SceneParts b, Node card, StatsPanel panel)
    {
        const float x = 30 + ColW + 20;
        var box = Ui.Panel(card, "statsTiers", x, 276, ColW, 314, Theme.Panel2, 10);
        b.Extra(Ui.Text(box, "statsTiersMine", 150, 8, 150, 30, "", 16, Theme.Text, TextAlign.Right), "historyMine");
        b.Extra(Ui.Text(box, "statsTiersOdds", 306, 8, 160, 30, "", 16, Theme.Muted, TextAlign.Right), "historyOdds");
        // The panel's three tier arrays need a slot for each entry of Rarity.All. The box has room
        // for six rows: the sixth ends at 44 + 5 * 44 + 38 = 302 of 314, and a seventh would stick
        // out.
        for (var s = 0; s < Rarity.All.Count; s++)
        {
            var tier = Rarity.All[s];
            var y = 44 + s * 44;
            // Shades the even rows. It is made before the row's texts so that they lie over it.
            Ui.Panel(box, "statsTierRow" + s, 8, y, ColW - 16, 38, s % 2 == 0 ? Theme.Panel3.WithAlpha(0.6f) : Rgba.Clear, 6);
            panel.tierName[s] = Ui.Text(box, "statsTier" + s, 16, y, 134, 38, tier.Label, 16, TierHue.Of(tier), bold: true);
            panel.tierName[s].Wrap = false;
            // Same x and width as the heading above, so figures and heading share the right edge
            // at 300; the odds column does the same at 466.
            panel.tierMine[s] = Ui.Text(box, "statsTierMine" + s, 150, y, 150, 38, "", 16, Theme.Text, TextAlign.Right, bold: true);
            panel.tierOdds[s] = Ui.Text(box, "statsTierOdds" + s, 306, y, 160, 38, "", 16, Theme.Muted, TextAlign.Right);
        }
    }
}
