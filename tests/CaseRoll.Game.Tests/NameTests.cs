/*
 * Drives the player's name from a text field into the store, the saved record and the two menu
 * labels, which shrink a name that is too wide and then cut it. The tests share one server through
 * the class fixture, while each runs its own game harness against it. A fit is judged by measuring
 * a label's text at its present size and comparing that with the width of its node.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class NameTests : IClassFixture<ServerFixture>
{
    private const string Long = "Maximilian Alexander von Hohenzollern-Sigmaringen the Third";

    private readonly ServerFixture server;

    public NameTests(ServerFixture server) => this.server = server;

    /// <summary>Types on the keyboard into the profile's name field and presses its button.</summary>
    private static void ChangeNameTo(GameHarness game, string name)
    {
        // Emptied before typing, so that a second change within one test doesn't add to the name
        // left by the first.
        game.Type("IF", "");
        game.Click("IF");
        game.Keyboard(name);
        game.Click("ChangeName");
    }

    private static float Width(GameHarness game, Label label) => game.Platform.TextMeasure.Width(label.Text, label.Size);

    [Fact]
    public void A_long_name_is_kept_whole_and_its_two_texts_end_in_an_ellipsis_that_fits()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Rook");
        // Read while the short name "Rook" is shown, because fitting the long one lowers Size on
        // the same labels.
        var designed = (MainMenu.mainMenu.playername.Size, MainMenu.mainMenu.playername2.Size);
        ChangeNameTo(game, Long);
        game.Settle();

        Assert.Equal((Long, Long), (game.Text("IF"), game.Store.ReadText("AnotherName")));
        foreach (var (label, size) in new[] { (MainMenu.mainMenu.playername, designed.Item1), (MainMenu.mainMenu.playername2, designed.Item2) })
        {
            Assert.EndsWith("…", label.Text);
            // Without its last character, the ellipsis, the text must be an unbroken start of the
            // whole name.
            Assert.StartsWith(label.Text[..^1], Long);
            Assert.True(Width(game, label) <= label.Node.Width, $"'{label.Text}' at {label.Size} is wider than {label.Node.Width}");
            // A label designed at size 20 may go down to 12 and no further; past that the text is
            // cut instead.
            Assert.InRange(label.Size, size * 0.6f, size);
        }

        // What is kept is the whole name: the next launch shows it the same way.
        game.Do(() => SaveLoad.saveload.Saving());
        game.Settle();
        Assert.Contains($"\"name2\":\"{Long}\"", game.Store.ReadText("SaveData"));
    }

    [Theory]
    [InlineData("Ann")]
    [InlineData("Bartholomew Cuthbert")] // a little smaller in the statistics' corner
    public void A_name_that_fits_at_a_smaller_size_is_shown_whole(string name)
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Rook");
        var designed = MainMenu.mainMenu.playername.Size;
        // The long name goes first so that both labels have already been shrunk; fitting the next
        // name must start again from the designed size.
        ChangeNameTo(game, Long);
        ChangeNameTo(game, name);
        foreach (var label in new[] { MainMenu.mainMenu.playername, MainMenu.mainMenu.playername2 })
        {
            Assert.Equal(name, label.Text);
            Assert.True(Width(game, label) <= label.Node.Width, $"'{label.Text}' at {label.Size} is wider than {label.Node.Width}");
        }
        // After a long name, a short one is drawn at the full size again.
        if (name == "Ann") Assert.Equal(designed, MainMenu.mainMenu.playername.Size);
    }

    [Fact]
    public void The_first_name_entry_takes_a_long_name_whole()
    {
        // SignedIn rather than NamedAs, which leaves the first name entry still to be filled in.
        using var game = new GameHarness(server.BaseAddress).SignedIn();
        game.Click("NameField");
        game.Keyboard(Long);
        Assert.Equal(Long, game.Text("NameField"));
        game.Click("savebtn");
        Assert.Equal(Long, game.Store.ReadText("username"));
        Assert.EndsWith("…", MainMenu.mainMenu.playername.Text);
    }
}
