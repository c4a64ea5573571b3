namespace CaseRoll.Engine.Raylib;

/// <summary>
/// A showcase of the drawing layer: a tab bar, a line in each of the game's eleven languages, a picture,
/// a text field, a drop-down and a scroll view; a second tab of wrapped, shrunk and turned text. The App shows it with --demo.
/// </summary>
public static class Demo
{
    /// <summary>Native name and a sample sentence of each interface language.</summary>
    public static readonly (string Name, string Sample)[] Languages =
    {
        ("Русский", "Открой кейс и забери свой нож!"),
        ("English", "Open a case and take the knife!"),
        ("中国", "打开箱子，拿走你的刀！"),
        ("한국어", "상자를 열고 칼을 가져가세요!"),
        ("日本語", "ケースを開けてナイフを手に入れよう！"),
        ("Deutsch", "Öffne eine Kiste – hol dir das Messer!"),
        ("Le français", "Ouvrez une caisse et prenez le couteau !"),
        ("Português", "Abra uma caixa e pegue a faca já!"),
        ("Español", "¡Abre una caja y llévate el cuchillo!"),
        ("عربي", "الوقت لفتح الحرة: 01:30"),
        ("Türkçe", "Kasayı aç, bıçağı al! Hepsini Göster ↓"),
    };

    /// <summary>Shows the showcase in a window until it is closed or a driver (a script) stops it; returns the exit code.</summary>
    public static int Run(Platform platform, params IDriver[] drivers)
    {
        using var window = RaylibWindow.Open(platform);
        var art = platform.Pictures.Folder("Sprites").FirstOrDefault(p => p.Name.StartsWith("knife_", StringComparison.Ordinal));
        var host = new GameLoop(window, platform, p => Build(p, art));
        foreach (var d in drivers) host.AddDriver(d);
        var code = host.Run();
        return code != 0 ? code : drivers.OfType<ScriptRunner>().Select(r => r.ExitCode).FirstOrDefault();
    }

    /// <param name="picture">The picture to show (null: one made on the spot).</param>
    public static Scene Build(Platform platform, Picture? picture = null)
    {
        var scene = new Scene(platform);
        var root = scene.Root;
        var bg = DemoParts.Box(root, "Background", 0, 0, 1280, 720);
        bg.Add(new Image { Color = Rgba.Hex("#141824"), FadeTo = Rgba.Hex("#07080c") });

        var pages = new List<Node>();
        var tabs = DemoParts.Box(root, "Tabs", 0, 0, 1280, 64, Rgba.Hex("#10131c"));
        string[] names = { "Languages", "Text", "About" };
        for (var i = 0; i < names.Length; i++)
        {
            var index = i;
            var tab = DemoParts.Button(tabs, "Tab " + names[i], names[i], 16 + i * 196, 10, 184, 44, DemoParts.PanelEdge);
            tab.Clicked.Add(() => Show(pages, tabs, index));
        }
        DemoParts.Text(tabs, "Title", "CaseRoll ✓", 1000, 10, 264, 44, 26, TextAlign.Right, DemoParts.Accent, bold: true);

        var main = DemoParts.Box(root, "Languages", 0, 64, 1280, 656);
        pages.Add(main);
        LanguagePanel(main);
        DemoWidgets.Build(main, picture ?? DemoPicture.Make());
        pages.Add(DemoTextPage.Build(root));
        pages.Add(AboutPage(root, "About", "CaseRoll draws its canvas at 1280×720 and scales it to the window, with bars around it."));
        Show(pages, tabs, 0);
        return scene;
    }

    private static void LanguagePanel(Node page)
    {
        var panel = DemoParts.Box(page, "Language Panel", 16, 16, 760, 624, DemoParts.Panel, 12);
        panel.Add(new Outline { Color = DemoParts.PanelEdge, Width = 2 });
        for (var i = 0; i < Languages.Length; i++)
        {
            var (name, sample) = Languages[i];
            var rtl = Bidi.IsRightToLeft(sample);
            var row = DemoParts.Box(panel, "Row " + i, 12, 12 + i * 55, 736, 50, i % 2 == 0 ? Rgba.Hex("#222839") : null, 6);
            DemoParts.Text(row, "Name", name, rtl ? 576 : 12, 0, 148, 50, 22, rtl ? TextAlign.Right : TextAlign.Left, DemoParts.Accent, bold: true);
            DemoParts.Text(row, "Sample", sample, rtl ? 12 : 172, 0, 552, 50, 22, rtl ? TextAlign.Right : TextAlign.Left);
        }
    }

    private static Node AboutPage(Node root, string name, string text)
    {
        var page = DemoParts.Box(root, name, 0, 64, 1280, 656);
        var panel = DemoParts.Box(page, "Panel", 240, 120, 800, 300, DemoParts.Panel, 16);
        var label = DemoParts.Box(panel, "Text", 40, 40, 720, 220);
        label.Add(new Label { Text = text, Size = 30, Color = DemoParts.Ink, Wrap = true, Shrink = true });
        return page;
    }

    private static void Show(List<Node> pages, Node tabs, int index)
    {
        for (var i = 0; i < pages.Count; i++) pages[i].Active = i == index;
        var buttons = tabs.Children.Where(c => c.Name.StartsWith("Tab ", StringComparison.Ordinal)).ToList();
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].Get<Image>()!.Color = i == index ? DemoParts.Accent.WithAlpha(0.85f) : DemoParts.PanelEdge;
    }
}
