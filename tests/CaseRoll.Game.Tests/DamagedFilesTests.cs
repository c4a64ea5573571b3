/*
 * Launches the game on a data folder that holds a damaged file or a bad identifier, then checks
 * what is on disk, what the player is told and, for identifiers, what was sent. Each test writes
 * its files first, calls Launch, and finds the set-aside copy with KeptAside. A bad identifier is
 * replaced only when the folder shows no sign of an earlier account; otherwise the game stops
 * before it contacts the server.
 */
namespace CaseRoll.Game.Tests;

/// <summary>Damaged files in the data folder at launch: kept aside, never silently replaced, the player told.</summary>
public sealed class DamagedFilesTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture server;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder, which
    /// Dispose deletes afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("caseroll-damaged-").FullName;

    public DamagedFilesTests(ServerFixture server) => this.server = server;

    public void Dispose() => Directory.Delete(folder, true);

    private string DataFile(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Fails unless exactly one copy exists. It looks at files and folders alike, because a folder
    /// can be set aside too.
    /// </summary>
    private string KeptAside(string name) => Assert.Single(Directory.GetFileSystemEntries(folder, name + ".damaged-*"));

    /// <summary>A game on this test's data folder that uses the identifier kept there, as the program does.</summary>
    private GameHarness Launch(RecordingHandler? sent = null, string? deviceId = null)
    {
        // The game is built without starting, since the identifier override has to be set before
        // Start. With null, the device-id file in the folder counts.
        var game = new GameHarness(server.BaseAddress, dataFolder: folder, transport: sent, begin: false);
        game.Platform.Device.IdentifierOverride = deviceId;
        game.Start();
        game.Frames(3);
        return game;
    }

    /// <summary>
    /// Only blanks, eighty letters, a control character, a space inside, and letters outside ASCII.
    /// </summary>
    public static TheoryData<string> UnusableIdentifiers => new() { "   \n", new string('A', 80), "ab\u0001cd", "two words", "ключ" };

    [Theory]
    [MemberData(nameof(UnusableIdentifiers))]
    public void An_unusable_identifier_never_registered_is_kept_aside_and_replaced(string stored)
    {
        // No device-keys.json is written here, and that absence is what lets the game make a fresh
        // identifier.
        File.WriteAllText(DataFile("device-id"), stored);
        using var game = Launch().SignedIn();
        Assert.Equal(stored, File.ReadAllText(KeptAside("device-id")));
        var fresh = File.ReadAllText(DataFile("device-id"));
        Assert.True(Engine.Device.IsAccountKey(fresh));
        Assert.Equal(fresh.ToUpperInvariant(), game.Store.ReadText("googleid"));
        Assert.True(game.Shown("inputnamepan"));
        Assert.StartsWith("This device's identifier could not be used and has been kept as device-id.damaged-", game.Text("MainMenu.notetxt"));
    }

    [Theory]
    [MemberData(nameof(UnusableIdentifiers))]
    public void An_unusable_identifier_of_a_folder_that_held_an_account_is_kept_and_nothing_is_sent(string stored)
    {
        File.WriteAllText(DataFile("device-id"), stored);
        // One entry in the key file is enough to mark the folder as having held an account. A new
        // identifier would then cut the player off from that progress.
        File.WriteAllText(DataFile("device-keys.json"), "{\"SOMEONE\":\"c29tZSBzZWNyZXQga2V5IGJ5dGVz\"}");
        var sent = new RecordingHandler();
        using var game = Launch(sent);
        Assert.Equal(stored, File.ReadAllText(KeptAside("device-id")));
        Assert.False(File.Exists(DataFile("device-id"))); // never silently replaced
        Assert.True(game.Shown("autpan"));
        Assert.Equal("No usable device identifier", game.Text("connecttxt"));
        Assert.False(game.Shown("progressbar"));
        Assert.True(game.Shown("Note"));
        Assert.Contains("Put it back to play with your progress", game.Text("MainMenu.notetxt"));
        Assert.Empty(sent.To(ServerLink.Register));
        Assert.Empty(sent.To(ServerLink.Fetch));
    }

    [Fact]
    public void An_identifier_given_that_the_server_cannot_take_says_so_and_sends_nothing()
    {
        var sent = new RecordingHandler();
        using var game = Launch(sent, deviceId: "has a blank");
        Assert.Equal("This device identifier cannot be used", game.Text("connecttxt"));
        Assert.Empty(sent.To(ServerLink.Register));
        Assert.Empty(sent.To(ServerLink.Fetch));
        // The refused identifier must not reach the local store either.
        Assert.False(game.Store.Contains("googleid"));
    }

    /// <summary>
    /// The rows cover JSON cut short, content that is not JSON, and valid JSON of the wrong shape:
    /// an array for an object, a number for a key. Messages ending in damaged- are only beginnings,
    /// as the rest of the name varies.
    /// </summary>
    [Theory]
    [InlineData("store.json", "{\"Coins\":5", "The game's local data file was damaged and has been kept aside.")]
    [InlineData("store.json", "\0\0\0garbage", "The game's local data file was damaged and has been kept aside.")]
    [InlineData("device-keys.json", "[\"not\",\"an object\"]", "The file of this device's keys is damaged and has been kept as device-keys.json.damaged-")]
    [InlineData("device-keys.json", "{\"ACCOUNT\":42}", "The file of this device's keys is damaged and has been kept as device-keys.json.damaged-")]
    [InlineData("settings.json", "{\"volume\":4", "The settings file was damaged and has been kept aside. The default settings are used.")]
    public void A_damaged_file_is_kept_aside_as_it_was_and_the_player_told(string name, string content, string told)
    {
        File.WriteAllText(DataFile(name), content);
        using var game = Launch().SignedIn();
        Assert.Equal(content, File.ReadAllText(KeptAside(name)));
        Assert.StartsWith(told, game.Text("MainMenu.notetxt"));
        // Exactly one file was set aside, so damage to one does not cost the player the others.
        Assert.Single(game.Platform.SetAside);
        Assert.True(game.Shown("inputnamepan")); // and the game goes on
    }

    [Fact]
    public void A_store_file_that_is_a_folder_is_kept_aside_and_written_anew()
    {
        Directory.CreateDirectory(DataFile("store.json"));
        // The using block ends before the checks, so the game has quit and been disposed of by the
        // time store.json is read.
        using (var game = Launch().NamedAs("Folder"))
            game.Platform.Quit(TimeSpan.FromSeconds(3));
        Assert.True(Directory.Exists(KeptAside("store.json")));
        Assert.Contains("\"username\": \"Folder\"", File.ReadAllText(DataFile("store.json")));
    }
}
