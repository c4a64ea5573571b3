/*
 * Tests how the game picks its language and writes its labels and messages. The tests start a game
 * with a given system language, change the stored "Language" text or call a method of the static
 * LokalizationManager, and compare the labels with literal texts or with the game's own text
 * files. Starting the game stores a language itself, so tests of message fallback clear the store
 * first. The last test covers something else, the time a notice stays on screen.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class LanguageTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public LanguageTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// Italian and ChineseSimplified stand for system languages the game does not take up: both
    /// store and show English. A null soundLabel skips the check of that label, as in the Arabic
    /// row.
    /// </summary>
    [Theory]
    [InlineData("Turkish", "Turkish", "Türk", "Hepsini Göster ↓", "Ses:")]
    [InlineData("Arabic", "Arabic", "عربى", "عرض الكل", null)]
    [InlineData("Italian", "English", "English", "Show All", "Sound:")]
    [InlineData("ChineseSimplified", "English", "English", "Show All", "Sound:")]
    [InlineData("Russian", "Russian", "Русский", "Показать все", "Звук:")]
    public void The_system_language_chooses_the_language_at_start(string system, string stored, string caption, string showAll, string? soundLabel)
    {
        using var game = new GameHarness(server.BaseAddress, systemLanguage: system);
        var labels = LokalizationManager.lokalizationManager;
        Assert.Equal(stored, game.Store.ReadText("Language"));
        Assert.Equal(caption, labels.dropcur.Text);
        Assert.Equal(showAll, labels.dropdlabel1.Text);
        if (soundLabel != null) Assert.Equal(soundLabel, labels.sound.Text);
    }

    [Fact]
    public void A_stored_language_wins_over_the_system_language_and_an_unknown_one_changes_nothing()
    {
        using var game = new GameHarness(server.BaseAddress, systemLanguage: "Russian");
        var labels = LokalizationManager.lokalizationManager;
        // The game has already started in Russian, so the German labels can only come from the
        // stored value that StartNow reads again.
        game.Store.WriteText("Language", "German");
        game.Do(() => labels.StartNow());
        Assert.Equal("Deutsch", labels.dropcur.Text);
        Assert.Equal("Alles zeigen", labels.showall1.Text);

        // An unknown name leaves the German labels as they were and also stays in the store,
        // rather than being replaced by a default.
        game.Store.WriteText("Language", "Klingon");
        game.Do(() => labels.StartNow());
        Assert.Equal("Deutsch", labels.dropcur.Text);
        Assert.Equal("Klingon", game.Store.ReadText("Language"));
    }

    [Fact]
    public void Picking_a_language_in_the_drop_down_applies_it_and_closes_the_list()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Polyglot");
        game.Click("TabSettings");
        game.Click("LanguageDropdown");
        Assert.True(game.Shown("Dropdown List"));
        game.Click("Item 5: Deutsch");
        Assert.Equal("German", game.Store.ReadText("Language"));
        Assert.Equal("Deutsch", LokalizationManager.lokalizationManager.dropcur.Text);
        // Find returns null only when the node is gone from the scene, so this asks for more than
        // a hidden list: the list and its blocker must be removed.
        Assert.Null(game.Scene.Find("Dropdown List"));
        Assert.Null(game.Scene.Find("Blocker"));
        Assert.Equal("Einstellungen", game.Text("TabSettings Text"));
    }

    [Fact]
    public void An_emptied_caption_is_repaired_on_the_next_frame_with_the_repair_texts()
    {
        using var game = new GameHarness(server.BaseAddress, systemLanguage: "Spanish");
        var labels = LokalizationManager.lokalizationManager;
        // The start writes "Espanhol" and the repair writes "Español", so the caption tells which
        // of the two paths wrote it last.
        Assert.Equal("Espanhol", labels.dropcur.Text);
        labels.dropcur.Text = "";
        // Only the empty caption sets off the repair, yet it rewrites the drop-down labels too.
        // The "x" shows that a label with text in it is overwritten as well.
        labels.dropdlabel2.Text = "x";
        game.Frames(1);
        Assert.Equal("Español", labels.dropcur.Text);
        Assert.Equal("Mostrar todo", labels.dropdlabel1.Text);
        Assert.Equal("Mostrar todo", labels.dropdlabel2.Text);
    }

    /// <summary>
    /// A null expected text means the table's own entry for the stored language, or for the system
    /// language when none is stored. The Arabic noInternet row expects English, although Russian is
    /// the system language: the fallback does not go through the system.
    /// </summary>
    [Theory]
    [InlineData("German", "Russian", "noInternet", "Keine Internetverbindung")]
    [InlineData("Arabic", "Russian", "noInternet", "No connection to Internet")]
    [InlineData("Arabic", "Russian", "notEnoughCoins", null)]
    [InlineData(null, "Turkish", "rankUp", null)]
    [InlineData(null, "Italian", "rankUp", "Congratulations! Your rank has gone up! ")]
    [InlineData("German", "Russian", "dailyDone", "Congratulations! You completed the task and get ")]
    public void Messages_follow_the_stored_language_or_fall_back_to_English(string? stored, string system, string key, string? expected)
    {
        using var game = new GameHarness(server.BaseAddress, systemLanguage: system);
        // Without this the language stored at the start would still be there, and the rows with a
        // null stored language would not test the system language.
        game.Store.Clear();
        if (stored != null) game.Store.WriteText("Language", stored);
        var texts = GameContent.For(game.Platform.AssetRoot).Texts;
        var want = expected ?? texts.Message(stored ?? system, key);
        var messages = new Messages(texts, game.Store, game.Platform.Device);
        Assert.Equal(want, messages.Pick(key));
    }

    /// <summary>
    /// Stored German gives way to the system language, so it yields Russian on a Russian system and
    /// English on an English one. Stored Russian or English wins over the system.
    /// </summary>
    [Theory]
    [InlineData("German", "Russian", "Подождите пока видео загрузится")]
    [InlineData("German", "English", "Wait for the video to load")]
    [InlineData("English", "Russian", "Wait for the video to load")]
    [InlineData("Russian", "English", "Подождите пока видео загрузится")]
    [InlineData(null, "Russian", "Подождите пока видео загрузится")]
    public void Russian_or_system_messages_follow_the_system_language_unless_Russian_or_English_is_stored(string? stored, string system, string expected)
    {
        using var game = new GameHarness(server.BaseAddress, systemLanguage: system);
        game.Store.Clear();
        if (stored != null) game.Store.WriteText("Language", stored);
        var messages = new Messages(GameContent.For(game.Platform.AssetRoot).Texts, game.Store, game.Platform.Device);
        Assert.Equal(expected, messages.RussianOrSystem("videoWaiting"));
    }

    [Fact]
    public void Applying_Russian_then_English_restores_every_English_label()
    {
        using var game = new GameHarness(server.BaseAddress);
        var labels = LokalizationManager.lokalizationManager;
        var english = GameContent.For(game.Platform.AssetRoot).Texts.Of("English")!;
        // A snapshot of strings, not of labels, so it keeps the English texts while the labels
        // change to Russian and back.
        var before = LabelTexts(labels);
        game.Do(() => labels.Russian());
        Assert.Equal("Понедельник", labels.dayweek[0].Text);
        Assert.NotEqual(before, LabelTexts(labels));
        game.Do(() => labels.English());
        Assert.Equal(before, LabelTexts(labels));
        Assert.Equal(new[] { "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday" }, labels.dayweek.Select(d => d.Text));
        // A list's elements share one text entry, so "name#0" is looked up as "name". Weekdays are
        // left out because each has its own text, checked just above; the other names left out are
        // not compared with the file here.
        foreach (var (field, text) in LabelTexts(labels).Where(p => !p.Key.StartsWith("dayweek") && !p.Key.StartsWith("dropcur") && !p.Key.StartsWith("dropdlabel") && !p.Key.StartsWith("showall") && p.Key != "totalstat"))
            Assert.Equal((field, english.Label(field.Split('#')[0])), (field, text));
    }

    // The four labels that once had texts and no place in the scene, in every language.
    [Theory]
    [InlineData("Russian")]
    [InlineData("English")]
    [InlineData("Chinese")]
    [InlineData("Korean")]
    [InlineData("Japanese")]
    [InlineData("German")]
    [InlineData("French")]
    [InlineData("Portuguese")]
    [InlineData("Spanish")]
    [InlineData("Arabic")]
    [InlineData("Turkish")]
    public void Every_single_label_shows_its_languages_text(string language)
    {
        using var game = new GameHarness(server.BaseAddress);
        var labels = LokalizationManager.lokalizationManager;
        var file = GameContent.For(game.Platform.AssetRoot).Texts.Of(language)!;
        // The method is found by name, so each language in the rows above must match a public
        // parameterless method of LokalizationManager exactly. A wrong name makes GetMethod return
        // null and the test fail with a null reference.
        game.Do(() => typeof(LokalizationManager).GetMethod(language)!.Invoke(labels, null));
        // These labels are not compared with the language file. List elements, whose keys hold a
        // '#', are left out as well.
        var unwritten = new[] { "totalstat", "dropcur", "dropdlabel1", "dropdlabel2", "showall1", "showall2" };
        foreach (var (field, text) in LabelTexts(labels).Where(p => !p.Key.Contains('#') && !unwritten.Contains(p.Key)))
            Assert.Equal((field, file.Label(field)), (field, text));
        Assert.Equal(file.Label("contrbut"), labels.contrbut.Text);
        // Read by node name through the scene rather than by field, so these checks fail if the
        // text is set but never reaches the node.
        Assert.Equal(file.Label("sellbut"), game.Text("sellbttn Text"));
        Assert.Equal((file.Label("contrbutfake"), file.Label("sellfake"), file.Label("okbut"), file.Label("sendbut2")),
            (game.Text("contrbutton Text Shadow"), game.Text("sellbttn Text Shadow"), game.Text("BackInv"), game.Text("sendpromo Text Shadow")));
    }

    /// <summary>Every label the table names, by field (a list's elements as "field#i"); a label the scene never made fails.</summary>
    private static Dictionary<string, string> LabelTexts(LokalizationManager labels)
    {
        var texts = new Dictionary<string, string>();
        // Matches public fields declared exactly as Label. A null value throws with the field's
        // name, so a missing label cannot drop out of a comparison unnoticed.
        foreach (var f in typeof(LokalizationManager).GetFields().Where(f => f.FieldType == typeof(Label)))
            texts[f.Name] = (f.GetValue(labels) as Label ?? throw new InvalidOperationException($"{f.Name} is not in the scene")).Text;
        // A list field that is null is skipped, unlike a single label, and an empty list adds no
        // keys.
        foreach (var f in typeof(LokalizationManager).GetFields().Where(f => f.FieldType == typeof(List<Label>)))
            if (f.GetValue(labels) is List<Label> list)
                for (var i = 0; i < list.Count; i++) texts[f.Name + "#" + i] = list[i].Text;
        return texts;
    }

    /// <summary>
    /// The second notice changes the text but does not restart the time. At 2 + 2.3 = 4.3 seconds
    /// the note still shows, at 4.7 it is gone; counted from the second notice it would have stayed
    /// until 6.5.
    /// </summary>
    [Fact]
    public void Two_notices_two_seconds_apart_hide_four_and_a_half_seconds_after_the_first()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Notes");
        var menu = MainMenu.mainMenu;
        game.Do(() => menu.Notify("first"));
        game.Seconds(2);
        game.Do(() => menu.Notify("second"));
        Assert.Equal("second", menu.notetxt.Text);
        game.Seconds(2.3);
        Assert.True(game.Shown("Note"));
        game.Seconds(0.4);
        Assert.False(game.Shown("Note"));
    }
}
