using CaseRoll.Engine;
using CaseRoll.Engine.Raylib;
using CaseRoll.Game;

namespace CaseRoll.App;

/// <summary>The small window that says why the game cannot start, until the player presses Ok or closes it.</summary>
internal static class StartupWindow
{
    public static void Show(string assets, string systemLanguage, string key, string place)
    {
        var texts = GameContent.For(assets).Texts;
        var sentence = StartupNotice.Sentence(texts, systemLanguage, key, place);
        // A platform of its own on an empty folder: the data folder is not this window's to touch.
        var scratch = Directory.CreateTempSubdirectory("caseroll-notice-");
        try
        {
            var platform = new Platform(assets, scratch.FullName, new Log(TextWriter.Null));
            using var window = new RaylibWindow(Path.Combine(assets, "Fonts"), null, 640, 360);
            platform.TextMeasure = window.TextMeasure;
            window.SetIcon(Path.Combine(assets, "Ui", "logo.png"));
            var ok = new OkPressed();
            var loop = new GameLoop(window, platform, p => StartupNotice.Build(p, texts, systemLanguage, sentence, () => ok.Pressed = true));
            loop.AddDriver(ok);
            loop.Run();
        }
        finally
        {
            try { scratch.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private sealed class OkPressed : IDriver
    {
        public bool Pressed { get; set; }

        public bool BeforeFrame(Scene scene, InputFrame input) => !Pressed;

        public void AfterFrame(Scene scene, IWindow window) { }
    }
}
