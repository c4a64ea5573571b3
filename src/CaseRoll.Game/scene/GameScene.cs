using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Choices made outside the game for one run (command-line options, tests).</summary>
public sealed class GameSetup
{
    /// <summary>Overrides the configured game server base address.</summary>
    public string? ServerBase { get; init; }

    /// <summary>Overrides the configured connectivity probe address.</summary>
    public string? ProbeUrl { get; init; }

    /// <summary>Draws the game's random numbers from this seed instead of a fresh one.</summary>
    public int? Seed { get; init; }

    /// <summary>Whether the server is the one the game started inside itself (the leaderboard calls it "this computer").</summary>
    public bool BuiltInServer { get; init; }
}

/// <summary>
/// Builds the game's one scene: the "Canvas" with the main menu, every panel and widget, and every
/// controller with its widgets and button bindings.
/// </summary>
public static class GameScene
{
    public static Scene Build(Platform platform, GameSetup? setup = null)
    {
        var content = GameContent.For(platform.AssetRoot);
        var settings = content.Settings.WithAddresses(setup?.ServerBase, setup?.ProbeUrl);
        var scene = new Scene(platform);
        Published.Begin(scene);
        var server = new ServerLink(platform.Web, settings.ServerBase, settings.Probe) { BuiltIn = setup?.BuiltInServer ?? false };
        var context = scene.Root.Add(new GameContext(content, settings, new Messages(content.Texts, platform.Store, platform.Device), server));
        if (setup?.Seed is { } seed) context.Random = new Random(seed);

        var b = new SceneParts(scene, platform, content);
        MenuBuilder.Build(b);
        ProfileBuilder.Build(b);
        SettingsBuilder.Build(b);
        CasesBuilder.Build(b);
        ShopBuilder.Build(b);
        InventoryBuilder.Build(b);
        ContractBuilder.Build(b);
        RouletteBuilder.Build(b);
        MemoryBuilder.Build(b);
        OverlayBuilder.Build(b);
        FortuneBuilder.Build(b);
        // Sheets the first screen does not show: built on a frame after it, or when first looked up or pressed for.
        b.Later(HistoryBuilder.Build);
        b.Later(StatsBuilder.Build);
        b.Later(AchievementsBuilder.Build);
        b.Later(LeaderboardBuilder.Build);
        StripBuilder.BuildDrop(b);
        SummaryBuilder.Build(b);
        // After every panel it must lie over (the drop panel and the summary among them).
        OverlayBuilder.RaiseErrorPanel(b);
        return scene;
    }
}

/// <summary>The scene under construction: its main nodes and controllers, shared by the builders.</summary>
public sealed class SceneParts
{
    public SceneParts(Scene scene, Platform platform, GameContent content)
    {
        Scene = scene;
        Platform = platform;
        Content = content;
        Canvas = scene.Root.Add(new Node("Canvas") { Fill = Inset.None });
        MenuNode = Canvas.Add(new Node("MainMenu") { Fill = Inset.None });
        Menu = MenuNode.Add(new MainMenu());
        Audio = Canvas.Add(new ButtonsAudio());
        Daily = Canvas.Add(new DailyGiftController());
        Labels = Canvas.Add(new LokalizationManager());
        Save = Canvas.Add(new SaveLoad { dailgift = Daily });
        Db = Canvas.Add(new DBManager());
        Ranks = Canvas.Add(new RankManager());
    }

    public Scene Scene { get; }
    public Platform Platform { get; }
    public GameContent Content { get; }
    public Node Canvas { get; }
    public Node MenuNode { get; }
    public MainMenu Menu { get; }
    public ButtonsAudio Audio { get; }
    public DailyGiftController Daily { get; }
    public LokalizationManager Labels { get; }
    public SaveLoad Save { get; }
    public DBManager Db { get; }
    public RankManager Ranks { get; }

    /// <summary>The tabs' panels, in the content area, below the bars.</summary>
    public Node Panels { get; set; } = null!;

    /// <summary>The case list's controller, once built.</summary>
    public casechoose Choose { get; set; } = null!;

    /// <summary>The case strip's controller, once built.</summary>
    public CaseScript Case { get; set; } = null!;

    /// <summary>The opening view's close button.</summary>
    public Button Cross { get; set; } = null!;

    /// <summary>The shop sub-tab's button (the shop's own tab handler is bound to it too).</summary>
    public Button ShopTab { get; set; } = null!;

    /// <summary>Layers above the menu (modal panels, notices), built last so they lie on top.</summary>
    public Node Overlays { get; set; } = null!;

    /// <summary>Where <see cref="OverlayBuilder.Sheet"/> puts the sheet a part built later makes; null: under the notice.</summary>
    internal int? SheetIndex { get; private set; }

    private readonly Dictionary<Node, Node> builtAfter = new();

    /// <summary>
    /// Builds a panel the first screen does not show when it is first needed (<see cref="Scene.BuildLater"/>): it lies
    /// where it would have lain built with the scene, and its texts are in the player's language. One line a panel.
    /// </summary>
    public void Later(Action<SceneParts> build)
    {
        // The layer just under the notice now: the panel goes above it, and above panels built later that were given before it.
        var anchor = Canvas.Children[Canvas.Child("Note")!.SiblingIndex - 1];
        Scene.BuildLater(() =>
        {
            SheetIndex = builtAfter.GetValueOrDefault(anchor, anchor).SiblingIndex + 1;
            var texts = Labels.TextsSoFar;
            build(this);
            builtAfter[anchor] = Canvas.Children[SheetIndex.Value];
            SheetIndex = null;
            Labels.ShowTexts(texts);
        });
    }

    public Picture? Ui(string name) => Platform.Pictures.Single("Ui/" + name);

    public Picture? Sprite(string name) => Rarity.Named(Platform.Pictures.Folder("Sprites/"), name);

    /// <summary>A label whose text the scene holds in every language (not one of the label tables).</summary>
    public Label Extra(Label label, string key)
    {
        Labels.extraLabels.Add((label, key));
        label.Text = Content.Texts.SceneText("English", key) ?? "";
        return label;
    }

    /// <summary>A label whose text in every language has a number put in its "{0}" ("30 s").</summary>
    public Label Extra(Label label, string key, int number)
    {
        Labels.numberLabels.Add((label, key, number));
        label.Text = LokalizationManager.WithNumber(Content.Texts.Extra("English", key), number);
        return label;
    }

    /// <summary>A text field's placeholder, in the player's language like every label.</summary>
    public TextField Placeholder(TextField field, string key)
    {
        Labels.placeholders.Add((field, key));
        field.Placeholder = Content.Texts.Extra("English", key);
        return field;
    }

    /// <summary>Plays the click cue when the button is pressed.</summary>
    public Button Clicky(Button button)
    {
        button.Clicked.Add(Audio, a => a.Sound());
        return button;
    }
}
