/*
 * Checks that a player's progress outlives a hasty exit and damaged files. Each test runs the
 * headless program with a script over a temporary data folder, then judges it by exit code,
 * printed lines and the files left there. Where a test needs two runs, both use the same folder,
 * so the second starts from what the first left behind and what the test broke in between. The
 * quitting test also puts a delaying proxy before a separate server and afterwards asks that
 * server directly what it holds.
 */
using System.Net.Http;
using CaseRoll.Game.Tests;
using CaseRoll.Server;

namespace CaseRoll.Window.Tests;

/// <summary>The game's program, headless, quitting with a save in flight and starting over damaged files.</summary>
public sealed class AppRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("caseroll-recovery-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// A format string: {0} is the player's name. It ends at the click on save without waiting for
    /// anything further, so that the next step can follow while the upload is under way.
    /// </summary>
    private const string NameAndSave = "until-shown inputnamepan\ntype NameField {0}\nuntil-shown savebtn\nclick savebtn\n";

    /// <summary>The record a server apart holds for an account, asked with the key the program kept for it, if any.</summary>
    private string ServerRecord(string serverBase, string account)
    {
        using var client = new HttpClient();
        using var ask = new HttpRequestMessage(HttpMethod.Post, serverBase + "/db/lognew4.php")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["Id"] = account, ["SaveFile"] = "" }),
        };
        // The program ran with --server: its keys are kept under that server's address.
        var keys = Path.Combine(data, "server-keys.json");
        if (File.Exists(keys))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(keys));
            // The key sits under the proxy's address while this request goes straight to the
            // server, so the account is looked for under each address in the file.
            foreach (var server in doc.RootElement.EnumerateObject())
                if (server.Value.TryGetProperty(account, out var key)) ask.Headers.Authorization = new("Bearer", key.GetString());
        }
        // The status isn't checked: a refusal comes back as its own text, and the caller's search
        // for the name then fails.
        return client.Send(ask).Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("SIGTERM")]
    public async Task Quitting_right_after_a_save_with_the_server_150_ms_away_leaves_the_save_on_the_server(string how)
    {
        await using var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(data, "far.db") });
        await using var far = await TestProxy.Start(server.BaseAddress.ToString(), TimeSpan.FromMilliseconds(150));
        // In the SIGTERM case the long wait keeps the script from ending the program itself, so
        // the signal does.
        var script = string.Format(NameAndSave, "Farah") + (how == "quit" ? "quit\n" : "wait 120\n");
        using var app = GameProgram.Headless(data, script, "--server", far.BaseAddress, "--device-id", "far-away");
        if (how == "SIGTERM")
        {
            // The signal must not arrive before the click on save has taken effect, so the test
            // first waits for the name to appear in the local store.
            DataFolderState.WaitFor(() => DataFolderState.Store(data, "SaveData").Contains("\"name\":\"Farah\""), "the save");
            app.Terminate();
        }
        // In the SIGTERM case the start and the save are already over, so the limit of 10 covers
        // just the shutdown; the 60 covers the whole run.
        Assert.Equal(0, app.WaitForExit(how == "SIGTERM" ? 10 : 60));
        Assert.Contains("\"name\":\"Farah\"", ServerRecord(server.BaseAddress.ToString().TrimEnd('/'), "FAR-AWAY"));
        Assert.DoesNotContain(app.Output, l => l.StartsWith("quit: uploads still unsent"));
    }

    [Fact]
    public void A_damaged_server_database_is_kept_aside_and_the_new_one_has_the_last_acknowledged_record()
    {
        using (var first = GameProgram.Headless(data, string.Format(NameAndSave, "Keeper") + "until-shown dailypan\nquit\n"))
            Assert.Equal(0, first.WaitForExit());
        var db = Path.Combine(data, "server.db");
        // SQLite keeps its write-ahead log and shared memory in files named this way. They go too,
        // so that nothing of the old database stays beside the overwritten one.
        foreach (var f in Directory.GetFiles(data, "server.db-*")) File.Delete(f);
        File.WriteAllBytes(db, System.Text.Encoding.ASCII.GetBytes("this is no database at all, just some bytes"));

        var script = "until MainMenu.playername Keeper\nexpect-hidden inputnamepan\n"
            + "expect MainMenu.notetxt The saved games file was damaged and has been kept aside. Your last saved progress has been restored.\nquit\n";
        using var again = GameProgram.Headless(data, script);
        Assert.True(again.WaitForExit() == 0, again.Printed);
        var kept = Assert.Single(Directory.GetFiles(data, "server.db.damaged-*"));
        // The kept file must hold the very bytes written above, which shows that the damaged file
        // itself was set aside.
        Assert.StartsWith("this is no database", File.ReadAllText(kept));
        Assert.Single(again.Output, l => l.StartsWith("server database was damaged and is kept as"));
    }

    [Fact]
    public void A_damaged_store_file_is_kept_aside_and_the_game_starts()
    {
        // The JSON breaks off inside a string, so it can't be parsed. No earlier run used this
        // folder, which is why the script meets the name panel of a new player.
        File.WriteAllText(Path.Combine(data, "store.json"), "{\"Coins\": 12, \"SaveData\": \"{\\\"mon");
        var script = "until-shown inputnamepan\nexpect MainMenu.notetxt The game's local data file was damaged and has been kept aside. Your progress is loaded from the server.\nquit\n";
        using var app = GameProgram.Headless(data, script);
        Assert.True(app.WaitForExit() == 0, app.Printed);
        Assert.Single(Directory.GetFiles(data, "store.json.damaged-*"));
        // The damaged text had no googleid, so finding one shows that a new store was written
        // under the old name.
        Assert.Contains("\"googleid\"", File.ReadAllText(Path.Combine(data, "store.json")));
    }
}
