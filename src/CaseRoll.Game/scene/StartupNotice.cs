using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Why the game cannot start, said in the player's own language in a small window of its own (the game's
/// window never opens): one sentence and an Ok button.
/// </summary>
public static class StartupNotice
{
    /// <summary>The sentence in the system language (English where it has none), with {dir} or {file} filled in.</summary>
    public static string Sentence(LanguageTexts texts, string systemLanguage, string key, string place)
    {
        var language = Language.ForSystem(systemLanguage).Stored;
        var text = texts.Message(language, key) ?? texts.Message("English", key) ?? key;
        return text.Replace("{dir}", place).Replace("{file}", place);
    }

    /// <summary>The notice's scene; <paramref name="closed"/> runs when Ok is pressed.</summary>
    public static Scene Build(Platform platform, LanguageTexts texts, string systemLanguage, string sentence, Action closed)
    {
        var scene = new Scene(platform);
        var canvas = scene.Root.Add(new Node("Canvas") { Fill = Inset.None });
        canvas.Add(new Image { Color = Theme.Background });
        var card = canvas.Add(new Node("notice Card")).Centered(1160, 600);
        card.Add(new Image { Color = Theme.Panel, Corner = 18 });
        Ui.Picture(card, "Logo", 520, 30, 120, 120, platform.Pictures.Single("Ui/logo"));
        var text = Ui.Text(card, "noticetxt", 60, 170, 1040, 250, sentence, 40, Theme.Text, TextAlign.Center);
        var ok = texts.Of(Language.ForSystem(systemLanguage).Stored)?.Label("okbut") ?? texts.Of("English")?.Label("okbut") ?? "Ok";
        var button = Ui.Button(card, "noticeok", 430, 460, 300, 90, ok, ButtonStyle.Accent, 40);
        button.Button.Clicked.Add(closed);
        return scene;
    }
}
