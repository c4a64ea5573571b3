using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Everything that lies over the menu: the modal blocker and panels, sign-in, name entry, errors, notices.</summary>
internal static class OverlayBuilder
{
    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var canvas = b.Canvas;

        menu.blockimage = Ui.Shade(canvas, "blockimage");
        menu.blockimage.Hide();
        Sounds(b);
        Policy(b);
        ModalPanels.Daily(b);
        ModalPanels.Medals(b);
        ModalPanels.Rating(b);
        ModalPanels.Promotion(b);
        NameEntry(b);
        SignIn(b);
        ErrorPanel(b);
        UpdatePrompt(b);
        Notices(b);
    }

    /// <summary>The cues' clips and their eight sources.</summary>
    private static void Sounds(SceneParts b)
    {
        var a = b.Audio;
        Clip? Load(string name) => b.Platform.Clips.Load("Sounds/" + name);
        (a.Click, a.BuySom, a.OffSound, a.ErrorSound, a.coinUp, a.Contract) = (Load("Click"), Load("BuySom"), Load("OffSound"), Load("ErrorSound"), Load("coinUp"), Load("Contract"));
        (a.clicktabs, a.rouletteclick, a.rouletteclick2, a.winroulet, a.loseroulet, a.bet) = (Load("clicktabs"), Load("rouletteclick"), Load("rouletteclick2"), Load("winroulet"), Load("loseroulet"), Load("bet"));
        var sources = Ui.Box(b.Canvas, "Sounds", 0, 0, 1, 1);
        SoundSource Source(string name, float volume) => sources.Add(new Node(name)).Add(new SoundSource { Volume = volume });
        (a.as1, a.as2, a.as3, a.as4) = (Source("as1", 0.8f), Source("as2", 0.8f), Source("as3", 0.8f), Source("as4", 0.7f));
        (a.as5, a.as6, a.as7, a.as8) = (Source("as5", 0.8f), Source("as6", 0.8f), Source("as7", 0.6f), Source("as8", 0.7f));
    }

    /// <summary>A centred dialog card on its own full-screen node.</summary>
    internal static (Node Layer, Node Card) Dialog(Node parent, string name, float w, float h, bool shade = false)
    {
        var layer = parent.Add(new Node(name) { Fill = Inset.None });
        if (shade) layer.Add(new Image { Color = Theme.Shade });
        var card = layer.Add(new Node(name + " Card")).Centered(w, h);
        card.Add(new Image { Color = Theme.Panel, Corner = 18 });
        card.Add(new Outline { Color = Theme.Panel3, Width = 2 });
        layer.Hide();
        return (layer, card);
    }

    /// <summary>
    /// A panel over the whole menu, below the notices (the drop history, the statistics, the achievements): the shade, a
    /// card with its title ("NAMETitle") and its close button ("NAMEclose").
    /// </summary>
    internal static (Node Layer, Node Card, Button Close) Sheet(SceneParts b, string name, float w, float h, string titleKey)
    {
        var canvas = b.Canvas;
        var layer = new Node(name) { Fill = Inset.None };
        layer.SetParent(canvas, index: b.SheetIndex ?? canvas.Child("Note")!.SiblingIndex);
        layer.Add(new Image { Color = Theme.Shade });
        var card = layer.Add(new Node(name + " Card")).Centered(w, h);
        card.Add(new Image { Color = Theme.Panel, Corner = 18 });
        card.Add(new Outline { Color = Theme.Panel3, Width = 2 });
        b.Extra(Ui.Text(card, name + "Title", 30, 18, w - 120, 44, "", 30, Theme.Text, TextAlign.Left, bold: true), titleKey);
        var (_, close) = Ui.IconButton(card, name + "close", w - 66, 16, 48, 48, b.Ui("close"));
        return (layer, card, b.Clicky(close.Closes()));
    }

    private static void Policy(SceneParts b)
    {
        var menu = b.Menu;
        var (layer, card) = Dialog(b.Canvas, "policy", 640, 400, shade: true);
        menu.policy = layer;
        b.Extra(Ui.Text(card, "PolicyTitle", 40, 30, 560, 50, "", 30, Theme.Text, TextAlign.Center, bold: true), "policyTitle");
        b.Extra(Ui.Text(card, "PolicyText", 40, 96, 560, 180, "", 21, Theme.Muted, TextAlign.Center), "policyText");
        var accept = Ui.Button(card, "PolicyAccept", 190, 300, 260, 64, "", ButtonStyle.Accent, 24);
        b.Extra(accept.Caption, "policyAccept");
        b.Clicky(accept.Button).Clicked.Add(menu, m => m.PolicyOff());
    }

    private static void NameEntry(SceneParts b)
    {
        var ranks = b.Ranks;
        ranks.blockimg2 = Ui.Shade(b.Canvas, "blockimg2");
        ranks.blockimg2.Hide();
        var (layer, card) = Dialog(b.Canvas, "inputnamepan", 620, 360);
        ranks.inputnamepan = layer;
        Ui.Picture(card, "Logo", 270, 24, 80, 80, b.Ui("logo"));
        b.Labels.setnamepanrew = Ui.Text(card, "setnamepanrew", 40, 110, 540, 70, "", 22, Theme.Text, TextAlign.Center);
        var field = b.Placeholder(Ui.Field(card, "NameField", 90, 190, 440, 56, "", 26), "namePlaceholder");
        field.Align = TextAlign.Center;
        field.Changed.Add(ranks, (r, _) => r.Inputchecknull(field));
        var save = Ui.Button(card, "savebtn", 190, 270, 240, 60, "", ButtonStyle.Accent, 24);
        ranks.savebtn = save.Node;
        b.Labels.savebtnname = save.Caption;
        b.Clicky(save.Button).Clicked.Add(ranks, r => r.SetName(field));
    }

    private static void SignIn(SceneParts b)
    {
        var ranks = b.Ranks;
        var layer = Ui.Shade(b.Canvas, "autpan", Theme.Background);
        ranks.autpan = layer;
        layer.Hide();
        var card = layer.Add(new Node("autpan Card")).Centered(560, 380);
        Ui.Picture(card, "Logo", 220, 0, 120, 120, b.Ui("logo"));
        Ui.Text(card, "Title", 0, 124, 560, 56, "CaseRoll", 44, Theme.Accent, TextAlign.Center, bold: true);
        var connecting = Ui.Text(card, "connecttxt", 0, 190, 560, 40, "Connecting...", 24, Theme.Text, TextAlign.Center);
        b.Labels.connecttxt.Add(connecting);
        ranks.progressbar = Ui.Box(card, "progressbar", 0, 0, 56, 56).Centered(56, 56, 0, 80);
        ranks.progressbar.Add(new Image { Picture = b.Ui("spinner"), Color = Theme.Accent, KeepAspect = true, BlocksPointer = false });
        ranks.progressbar.Add(new loading());
        b.Labels.textgoogle = Ui.Text(card, "textgoogle", 0, 320, 560, 60, "", 16, Theme.Muted, TextAlign.Center);
        (b.Menu.myidbut4, b.Menu.myid4, b.Menu.myidinput4) = ProfileBuilder.IdentifierPlace(b, layer, "4", 20, 660, 420);
    }

    private static void ErrorPanel(SceneParts b)
    {
        var db = b.Db;
        var (layer, card) = Dialog(b.Canvas, "errorpan", 640, 420, shade: true);
        db.errorpan = layer;
        Ui.Picture(card, "Icon", 280, 28, 80, 80, b.Ui("close"));
        b.Labels.errorinfo = Ui.Text(card, "errorinfo", 40, 116, 560, 130, "", 22, Theme.Text, TextAlign.Center);
        var reconnect = Ui.Button(card, "errorbut", 170, 262, 300, 64, "", ButtonStyle.Accent, 24);
        b.Labels.errorbut = reconnect.Caption;
        b.Clicky(reconnect.Button).Clicked.Add(db, d => d.Reconnect());
        db.progressbar = Ui.Box(card, "progressbar", 0, 0, 40, 40).Centered(40, 40, 270, 84);
        db.progressbar.Add(new Image { Picture = b.Ui("spinner"), Color = Theme.Accent, KeepAspect = true, BlocksPointer = false });
        db.progressbar.Add(new LoadingCircle());
        db.progressbar.Hide();
        (b.Menu.myidbut3, b.Menu.myid3, b.Menu.myidinput3) = ProfileBuilder.IdentifierPlace(b, card, "3", 110, 346, 420);
        b.Menu.myidbut3.Position = new Vec2(235, 346);
    }

    /// <summary>
    /// The connection error panel goes over every panel built after it (the drop panel and its reveal, the
    /// history, the wheel), so nothing covers Reconnect; only the notices lie above it, and they keep clear of
    /// its button, so the "no connection" notice its Reconnect gives stays readable.
    /// </summary>
    internal static void RaiseErrorPanel(SceneParts b)
    {
        b.Db.errorpan.SetParent(b.Canvas, index: b.Canvas.Child("Note")!.SiblingIndex);
        QuitNotice(b);
    }

    /// <summary>Over everything, the error panel too: it is the last thing the player sees.</summary>
    private static void QuitNotice(SceneParts b)
    {
        var db = b.Db;
        var (layer, card) = Dialog(b.Canvas, "quitpan", 640, 360, shade: true);
        db.quitpan = layer;
        Ui.Picture(card, "Icon", 280, 24, 80, 80, b.Ui("close"));
        db.quittxt = Ui.Text(card, "quittxt", 40, 112, 560, 140, "", 22, Theme.Text, TextAlign.Center);
        var ok = Ui.Button(card, "quitok", 190, 270, 260, 64, "", ButtonStyle.Accent, 24);
        b.Extra(ok.Caption, "@okbut");
        b.Clicky(ok.Button.Closes()).Clicked.Add(db, d => d.CloseQuitNotice());
    }

    private static void UpdatePrompt(SceneParts b)
    {
        var (layer, card) = Dialog(b.Canvas, "noverspan", 640, 340, shade: true);
        b.Menu.noverspan = layer;
        b.Labels.updatevers = Ui.Text(card, "updatevers", 40, 40, 560, 150, "", 24, Theme.Text, TextAlign.Center);
        var update = Ui.Button(card, "updatebut", 170, 220, 300, 64, "", ButtonStyle.Accent, 24);
        b.Labels.updatebut = update.Caption;
        b.Clicky(update.Button).Clicked.Add(b.Menu, m => m.updatever());
    }

    private static void Notices(SceneParts b)
    {
        var menu = b.Menu;
        // Each notice finds its own place when it shows (clear of every control and of the other notices).
        (menu.Note, menu.notetxt) = Notice(b.Canvas, "Note", Theme.Panel3);
        (menu.Notelvl, menu.notetxt2) = Notice(b.Canvas, "Notelvl", Theme.AccentDark);
        var (video, videoText) = Notice(b.Canvas, "noteVideo", Theme.Good.WithAlpha(0.95f));
        menu.noteVideo = video;
        b.Labels.notevid.Add(videoText);
    }

    private static (Node Panel, Label Text) Notice(Node canvas, string name, Rgba color)
    {
        var panel = Ui.Box(canvas, name, 540, 4, MainMenu.NoticeSize.X, MainMenu.NoticeSize.Y);
        panel.Add(new Image { Color = color, Corner = 14, BlocksPointer = false });
        panel.Add(new Outline { Color = new Rgba(0, 0, 0, 0.4f), Width = 2 });
        var text = panel.Add(new Node(name + " Text") { Fill = new Inset(16, 4, 16, 4) }).Add(new Label { Size = 19, Color = Theme.Text });
        panel.Hide();
        return (panel, text);
    }
}
