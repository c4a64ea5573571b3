/*
 * Checks that texts outside the label tables appear in the player's language: field placeholders,
 * tier names, and the roulette's words and countdown. The language is set by the system language
 * at launch or switched in the running game through LokalizationManager. Texts are compared as
 * displayed, so the expected wording must match the game's translations exactly.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>The game's own texts beyond the label tables speak the player's language: placeholders, tier names, captions.</summary>
public sealed class TranslatedTextsTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The order counts: the expected placeholders are matched to these names by position, the two
    /// searches first, then the two name fields and the promo code.
    /// </summary>
    private static readonly string[] Fields = { "ShopSearch", "InventorySearch", "NameField", "IF", "inputpromo" };

    private readonly ServerFixture server;

    public TranslatedTextsTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// The named node need not hold the text field itself, so it is looked for below the node.
    /// </summary>
    private static string Placeholder(GameHarness game, string field) => game.Node(field).GetBelow<TextField>()!.Placeholder;

    [Fact]
    public void The_text_fields_placeholders_follow_the_language_like_every_label()
    {
        using var game = new GameHarness(server.BaseAddress, systemLanguage: "Russian").SignedIn();
        Assert.Equal(new[] { "Название предмета", "Название предмета", "Ваше имя", "Ваше имя", "Промокод" }, Fields.Select(f => Placeholder(game, f)));
        // Switching in the running game must replace placeholders that are already set, with no
        // restart.
        game.Do(() => LokalizationManager.lokalizationManager.English());
        Assert.Equal(new[] { "Item name", "Item name", "Your name", "Your name", "Promo code" }, Fields.Select(f => Placeholder(game, f)));
    }

    [Fact]
    public void Tier_names_follow_the_language_in_the_odds_the_reveal_and_the_history()
    {
        using var game = Records.Returning(server.BaseAddress, Records.With(Array.Empty<Knifes>(), r => { r.money = 5000; r.like = 1; }), "Russian");
        // Keys are the tier tags used in the code. The entries run in the order of the history's
        // six tier rows, because the last check compares the values by position.
        var russian = new Dictionary<string, string>
        {
            ["simple"] = "Обычный", ["aqua"] = "Необычный", ["blue"] = "Редкий", ["purple"] = "Эпический", ["pink"] = "Легендарный", ["red"] = "Тайный",
        };
        game.Click("TabCases");
        game.Click("Case3");
        // The three shares add up to 100%, so the tiers this case cannot drop are left out of the
        // line.
        Assert.Equal("Эпический 20.1% · Легендарный 79.0% · Тайный 0.9%", game.Text("caseodds"));

        game.Click("OpenCase3");
        game.Click("Yea");
        // Runs the opening in fixed steps until the drop panel shows. The limit of 1200 frames
        // makes an opening that never ends fail the test instead of hanging it.
        for (var i = 0; i < 1200 && !game.Shown("dropPan"); i++) game.Frames(1, Scene.FixedStep);
        // The drop is not known beforehand, so the tier is read from the tag of the node that was
        // hit and then looked up in the dictionary.
        var tier = CaseScript.cs.hit2!.Value.Node.Tag;
        Assert.Equal(russian[tier], game.Text("droptier"));
        game.Click("sellbttn");
        game.Settle();

        game.Click("TabProfile");
        game.Click("historybutton");
        // Row 0 is the drop just made, the single opening of this account.
        Assert.Equal(russian[tier], game.Text("historyRow0/TierName"));
        Assert.Equal(russian.Values, Enumerable.Range(0, 6).Select(s => game.Text("historyTier" + s)));
    }

    [Fact]
    public void The_roulettes_words_and_the_stakes_seconds_are_in_the_players_language()
    {
        using var game = new GameHarness(server.BaseAddress, systemLanguage: "Russian").SignedIn();
        Assert.Equal(("Мин", "1/2", "Ва-банк", "КРУТИТЬ"), (game.Text("minbet"), game.Text("polbet"), game.Text("allin"), game.Text("RouletteSpin")));
        // The unit is translated along with the words, and the countdown stands at 12 in both
        // languages.
        Assert.Equal("12 с", game.Text("Stake100/Countdown"));
        game.Do(() => LokalizationManager.lokalizationManager.Chinese());
        Assert.Equal(("最小", "全押", "旋转", "12 秒"), (game.Text("minbet"), game.Text("allin"), game.Text("RouletteSpin"), game.Text("Stake100/Countdown")));
    }
}
