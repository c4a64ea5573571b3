using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The profile's modal panels: daily task, medals, the rating prompt and the cross-promotion.</summary>
internal static class ModalPanels
{
    public static void Daily(SceneParts b)
    {
        var menu = b.Menu;
        var daily = b.Daily;
        var (layer, card) = OverlayBuilder.Dialog(b.Canvas, "dailypan", 1080, 440, shade: true);
        menu.dailypan = layer;
        b.Labels.daylitask.Add(Ui.Text(card, "daylitask", 40, 24, 1000, 50, "", 32, Theme.Text, TextAlign.Center, bold: true));
        daily.InfoCase = Ui.Text(card, "InfoCase", 60, 78, 960, 60, "", 20, Theme.Muted, TextAlign.Center);
        var cells = Ui.Box(card, "Days", 30, 150, 1020, 190);
        daily.dailycontroller = cells;
        for (var i = 0; i < 7; i++)
        {
            var cell = Ui.Panel(cells, "Day" + (i + 1), i * 146, 0, 136, 190, Theme.Panel2, 12);
            var item = cell.Add(new DailyGiftItem { id = i + 1 });
            item.day = Ui.Text(cell, "day", 6, 10, 124, 30, "", 18, Theme.Text, TextAlign.Center, bold: true);
            b.Labels.dayweek.Add(item.day);
            Ui.Picture(cell, "Gift", 38, 46, 60, 60, b.Ui("gift"));
            item.giftInfo = Ui.Text(cell, "giftInfo", 6, 110, 124, 24, "", 16, Theme.Gold, TextAlign.Center);
            var track = Ui.Panel(cell, "ProgressBack", 14, 140, 108, 12, Theme.Ink, 6);
            item.progress = Ui.Box(track, "progress", 0, 0, 108, 12).Add(new Image { Color = Theme.Accent, Corner = 6, BlocksPointer = false });
            item.numberof = Ui.Text(cell, "numberof", 6, 156, 124, 28, "", 16, Theme.Text, TextAlign.Center);
            item.GiftedPanel = Ui.Panel(cell, "GiftedPanel", 0, 0, 136, 190, new Rgba(0.05f, 0.25f, 0.1f, 0.75f), 12);
            item.GiftedImage = Ui.Box(cell, "GiftedImage", 40, 60, 56, 56);
            item.GiftedImage.Add(new Image { Picture = b.Ui("check"), Color = Theme.Good, KeepAspect = true, BlocksPointer = false });
            item.CurrentDay = Ui.Box(cell, "CurrentDay", 0, 0, 136, 190);
            item.CurrentDay.Add(new Image { Color = Rgba.Clear, BlocksPointer = false });
            item.CurrentDay.Add(new Outline { Color = Theme.Accent, Width = 3 });
            item.GiftedPanel.Hide();
            item.GiftedImage.Hide();
        }
        var close = Ui.Button(card, "CloseDaily", 420, 356, 240, 60, "", ButtonStyle.Accent, 22);
        b.Extra(close.Caption, "close");
        b.Clicky(close.Button.Closes()).Clicked.Add(menu, m => m.CloseDaily());
    }

    public static void Medals(SceneParts b)
    {
        var labels = b.Labels;
        var (layer, card) = OverlayBuilder.Dialog(b.Canvas, "medalpan", 820, 560);
        b.Menu.medalpan = layer;
        b.Extra(Ui.Text(card, "MedalTitle", 40, 20, 740, 50, "", 30, Theme.Text, TextAlign.Center, bold: true), "medalTitle");
        labels.medalinfo = Ui.Text(card, "medalinfo", 50, 72, 720, 80, "", 19, Theme.Muted, TextAlign.Center);
        var rows = new (Action<Label> Set, string Medal)[]
        {
            (l => labels.bronzmed = l, "medal_0"), (l => labels.silvermed = l, "medal_2"), (l => labels.goldmed = l, "medal_4"),
            (l => labels.platmed = l, "medal_6"), (l => labels.brillmed = l, "medal_8"),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 160 + i * 64;
            Ui.Panel(card, "MedalRow" + i, 40, y, 740, 56, Theme.Panel2, 10);
            Ui.Picture(card, "MedalIcon" + i, 50, y + 2, 70, 52, b.Sprite(rows[i].Medal));
            rows[i].Set(Ui.Text(card, "MedalText" + i, 134, y, 630, 56, "", 19, Theme.Text));
        }
        var close = Ui.Button(card, "CloseMedal", 290, 484, 240, 56, "", ButtonStyle.Accent, 22);
        b.Extra(close.Caption, "close");
        b.Clicky(close.Button.Closes()).Clicked.Add(b.Menu, m => m.CloseMedal());
    }

    public static void Rating(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var (layer, card) = OverlayBuilder.Dialog(b.Canvas, "fivestar", 620, 420);
        menu.fivestar = layer;
        labels.ocenitepr = Ui.Text(card, "ocenitepr", 30, 24, 560, 50, "", 30, Theme.Text, TextAlign.Center, bold: true);
        labels.textfivest = Ui.Text(card, "textfivest", 40, 80, 540, 90, "", 20, Theme.Muted, TextAlign.Center);
        menu.zvact = b.Ui("star_on");
        menu.zvnonact = b.Ui("star_off");
        menu.zvconteiner = Ui.Box(card, "zvconteiner", 100, 180, 420, 80);
        for (var i = 1; i <= 5; i++)
        {
            var count = i;
            var star = Ui.Box(menu.zvconteiner, "Star" + i, (i - 1) * 86, 0, 76, 76);
            star.Add(new Image { Picture = menu.zvnonact, KeepAspect = true });
            var button = star.Add(new Button());
            button.Clicked.Add(menu, m => m.Zvezda(count));
            b.Clicky(button);
        }
        var rate = Ui.Button(card, "zvocenitbtn", 60, 300, 240, 60, "", ButtonStyle.Accent, 22);
        menu.zvocenitbtn = rate.Node;
        labels.ocenitbtn = rate.Caption;
        b.Clicky(rate.Button).Clicked.Add(menu, m => m.Like());
        var later = Ui.Button(card, "pozhebutton", 320, 300, 240, 60, "", ButtonStyle.Plain, 20);
        labels.pozhe = later.Caption;
        b.Clicky(later.Button.Closes()).Clicked.Add(menu, m => m.PozheOcenka());
    }

    public static void Promotion(SceneParts b)
    {
        var save = b.Save;
        var (layer, card) = OverlayBuilder.Dialog(b.Canvas, "rekl", 760, 560);
        save.rekl = layer;
        save.reklimage = Ui.Picture(card, "reklimage", 30, 30, 700, 420, null);
        var play = Ui.Button(card, "playnow", 230, 470, 300, 64, "", ButtonStyle.Accent, 24);
        save.playnow = play.Node;
        b.Extra(play.Caption, "playNow");
        b.Clicky(play.Button).Clicked.Add(save, s => s.DownloadGameRekl());
        var (close, closeButton) = Ui.IconButton(card, "CloseRekl", 700, 10, 50, 50, b.Ui("close"));
        b.Clicky(closeButton.Closes()).Clicked.Add(save, s => s.CloseRekl());
        close.Require<Image>().Color = Theme.Panel3;
    }
}
