using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The profile tab: rank and progress, name, identifier, statistics and the profile's buttons.</summary>
internal static class ProfileBuilder
{
    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var ranks = b.Ranks;
        var panel = menu.profilepanel;

        // The player card.
        var card = Ui.Panel(panel, "PlayerCard", 20, 20, 560, 300, Theme.Panel);
        ranks.rankim = Ui.Picture(card, "rankim", 24, 24, 120, 120, b.Platform.Pictures.Single("RanksIco/1"));
        menu.playername = Ui.Text(card, "playername", 164, 26, 376, 50, "", 34, Theme.Text, bold: true);
        menu.playername.Wrap = false;
        menu.playername.Node.Add(new NameFit());
        ranks.rank = Ui.Text(card, "rank", 164, 80, 376, 34, "", 24, Theme.Accent);
        var track = Ui.Panel(card, "progressback", 164, 126, 286, 18, Theme.Ink, 9);
        ranks.progressim = Ui.Box(track, "progressim", 0, 0, 286, 18).Add(new Image { Color = Theme.Accent, Corner = 9, BlocksPointer = false });
        ranks.process = Ui.Text(card, "process", 456, 116, 90, 36, "0%", 20, Theme.Muted, TextAlign.Right);

        menu.IF = b.Placeholder(Ui.Field(card, "IF", 24, 170, 340, 50, "", 24), "namePlaceholder");
        // No length limit: the field scrolls, and the name texts fit whatever is typed.
        var change = Ui.Button(card, "ChangeName", 376, 170, 160, 50, "", ButtonStyle.Plain, 20);
        b.Extra(change.Caption, "changeName");
        b.Clicky(change.Button).Clicked.Add(menu, m => m.ChangeName());

        b.Extra(Ui.Text(card, "IdCaption", 24, 238, 140, 44, "", 20, Theme.Muted), "playerId");
        (menu.myidbut, menu.myid, menu.myidinput) = IdentifierPlace(b, card, "1", 164, 236, 372);

        // Statistics.
        var stats = Ui.Panel(panel, "Stats", 600, 20, 540, 300, Theme.Panel);
        // The heading of the figures is the label no language table writes: the scene's own text.
        b.Labels.totalstat = b.Extra(Ui.Text(stats, "StatsTitle", 24, 18, 260, 40, "", 26, Theme.Text, bold: true), "statsTitle");
        menu.playername2 = Ui.Text(stats, "playername2", 280, 18, 236, 40, "", 22, Theme.Accent, TextAlign.Right);
        menu.playername2.Wrap = false;
        menu.playername2.Node.Add(new NameFit());
        var rows = new (string Name, Action<Label> SetCaption, Action<Label> SetValue)[]
        {
            ("Cases", l => labels.numberofcase = l, l => menu.CaseCount = l),
            ("Weapons", l => labels.weapininv = l, l => menu.WeapCount = l),
            ("Money", l => labels.mymoney = l, l => menu.MoneyCount = l),
            ("Roulette", l => labels.rouletkakol = l, l => menu.roulettetxt = l),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 76 + i * 54;
            Ui.Panel(stats, rows[i].Name + "Row", 16, y, 508, 46, Theme.Panel2, 8);
            rows[i].SetCaption(Ui.Text(stats, rows[i].Name + "Caption", 30, y, 360, 46, "", 20, Theme.Muted));
            rows[i].SetValue(Ui.Text(stats, rows[i].Name + "Value", 380, y, 130, 46, "0", 24, Theme.Text, TextAlign.Right, bold: true));
        }

        // The profile's buttons.
        var actions = new (string Name, Action<Label> Caption, Action<Button> Bind, string Icon)[]
        {
            ("medalbutton", l => labels.medalbut = l, bt => bt.Clicked.Add(menu, m => m.ShowMedal()), "trophy"),
            ("leaderbutton", l => labels.leader = l, bt => bt.Clicked.Add(menu, m => m.LeaderBut()), "leaderboard"),
            ("achivbutton", l => labels.achiv = l, bt => bt.Clicked.Add(ranks, r => r.AchivBut()), "check"),
            ("dailybutton", l => b.Extra(l, "dailyOpen"), bt => bt.Clicked.Add(menu, m => m.ShowDaily()), "gift"),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (node, button, caption) = Ui.Button(panel, actions[i].Name, 20 + i * 283, 340, 267, 64, "", ButtonStyle.Plain, 20);
            caption.Node.At(58, 4, 201, 56);
            Ui.Picture(node, actions[i].Name + " Icon", 14, 14, 36, 36, b.Ui(actions[i].Icon));
            actions[i].Caption(caption);
            actions[i].Bind(b.Clicky(button));
        }

        Promo(b, panel);

        // The drop history, under the promo card.
        var history = Ui.Button(panel, "historybutton", 20, 586, 267, 56, "", ButtonStyle.Plain, 20);
        history.Caption.Node.At(58, 2, 201, 52);
        Ui.Picture(history.Node, "historybutton Icon", 14, 10, 36, 36, b.Ui("tab_cases"));
        b.Extra(history.Caption, "historyOpen");
        b.Clicky(history.Button).Clicked.Add(() => DropHistoryPanel.dropHistoryPanel?.Open());
        var figures = Ui.Button(panel, "statsbutton", 303, 586, 267, 56, "", ButtonStyle.Plain, 20);
        figures.Caption.Node.At(58, 2, 201, 52);
        Ui.Picture(figures.Node, "statsbutton Icon", 14, 10, 36, 36, b.Ui("star_on"));
        b.Extra(figures.Caption, "statsTitle");
        b.Clicky(figures.Button).Clicked.Add(() => StatsPanel.statsPanel?.Open());

        menu.versionapp = Ui.Text(panel, "versionapp", 900, 612, 240, 30, "", 16, Theme.Muted, TextAlign.Right);

        // The fortune wheel's entry: the button while the wheel is due, else what it waits for.
        var fortune = Ui.Panel(panel, "FortuneEntry", 600, 430, 540, 140, Theme.Panel);
        fortune.Add(new FortuneWheelEntry());
        Ui.Picture(fortune, "FortuneIcon", 20, 14, 112, 112, b.Ui("fortune_wheel"));
        b.Extra(Ui.Text(fortune, "FortuneEntryTitle", 152, 12, 368, 40, "", 24, Theme.Text, bold: true), "wheelTitle");
        var open = Ui.Button(fortune, "fortunebut", 152, 62, 368, 60, "", ButtonStyle.Accent, 20);
        open.Caption.Node.At(56, 2, 304, 56);
        open.Caption.Wrap = true;
        Ui.Picture(open.Node, "fortunebut Icon", 14, 12, 36, 36, b.Ui("video")).Color = Theme.Ink;
        b.Extra(open.Caption, "@watchandroll");
        b.Clicky(open.Button).Clicked.Add(menu, m => m.Fortune());
        menu.fortunebut = open.Node;
        menu.fortunebut2 = Ui.Panel(fortune, "fortunebut2", 152, 62, 368, 60, Theme.Panel2, 10);
        menu.fortunebut2txt = Ui.Text(menu.fortunebut2, "fortunebut2txt", 14, 0, 340, 60, "", 18, Theme.Muted);
        menu.fortunebut.Hide();
    }

    /// <summary>One of the four places that show the player's identifier: a reveal button over a selectable field.</summary>
    internal static (Node Button, Node Holder, TextField Field) IdentifierPlace(SceneParts b, Node parent, string suffix, float x, float y, float w)
    {
        var reveal = Ui.Button(parent, "myidbut" + suffix, x, y, 170, 44, "", ButtonStyle.Plain, 18);
        b.Extra(reveal.Caption, "showId");
        b.Clicky(reveal.Button).Clicked.Add(b.Menu, m => m.Copy());
        var holder = Ui.Box(parent, "myid" + suffix, x, y, w, 44);
        var field = Ui.Field(holder, "myidinput" + suffix, 0, 0, w, 44, "", 16);
        field.ReadOnly = true;
        holder.Hide();
        return (reveal.Node, holder, field);
    }

    private static void Promo(SceneParts b, Node panel)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var card = Ui.Panel(panel, "PromoCard", 20, 430, 560, 140, Theme.Panel);
        // The enter-code button stays up while the entry is open, so the two lie one above the other.
        var enter = Ui.Button(card, "vvestpromo", 24, 14, 512, 52, "", ButtonStyle.Accent, 22);
        menu.vvestpromo = enter.Node;
        labels.vvodbut = enter.Caption;
        b.Clicky(enter.Button).Clicked.Add(menu, m => m.ShowInput());

        menu.inputpromooj = Ui.Box(card, "inputpromooj", 24, 76, 340, 52);
        menu.inputpromo = b.Placeholder(Ui.Field(menu.inputpromooj, "inputpromo", 0, 0, 340, 52, "", 22), "promoPlaceholder");
        var send = Ui.Button(card, "sendpromo", 376, 76, 160, 52, "", ButtonStyle.Plain, 20);
        menu.sendpromo = send.Node;
        labels.sendbut = send.Caption;
        labels.sendbut2 = Ui.Shadow(send.Caption);
        b.Clicky(send.Button).Clicked.Add(menu, m => m.SendPromoCode());

        menu.progbar = Ui.Box(card, "progbar", 434, 80, 44, 44);
        menu.progbar.Add(new Image { Picture = b.Ui("spinner"), KeepAspect = true, BlocksPointer = false, Color = Theme.Accent });
        menu.progbar.Pivot = Vec2.Half;
        menu.progbar.Position += new Vec2(22, 22);
        menu.progbar.Add(new LoadingCircle());
    }
}
