/*
 * Checks how the program ends when something keeps it from starting, and that it leaves the
 * player's files alone when it does. The tests launch it over one temporary data folder, mostly
 * through Headless, and compare exit code and output. Where files must stay untouched, Snapshot is
 * taken before and after the refused run and the two are compared. The last test plays the same
 * folder against its own server, then another, then its own again.
 */
using CaseRoll.Server;

namespace CaseRoll.Window.Tests;

/// <summary>
/// The game's program where it cannot simply start: its data folder in use by another copy, not writable, no
/// display, a script it cannot read; and one data folder played on two servers.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class AppStartTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("caseroll-start-").FullName;

    public void Dispose()
    {
        // A test may have left the folder read-only, and deleting entries needs write permission
        // on the folder holding them. Modes therefore go back to 755 for folders and 644 for files
        // first; the data folder is prepended because the listing leaves out its own root.
        foreach (var d in Directory.GetDirectories(data, "*", SearchOption.AllDirectories).Prepend(data)) File.SetUnixFileMode(d, (UnixFileMode)0b111_101_101);
        foreach (var f in Directory.GetFiles(data, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(f, (UnixFileMode)0b110_100_100);
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Scripts go to the system's temporary folder, not the data folder: there they would show up
    /// in Snapshot, and couldn't be written at all once a test has made that folder read-only.
    /// </summary>
    private string Script(string steps)
    {
        var file = Path.Combine(Path.GetTempPath(), $"caseroll-steps-{Guid.NewGuid():N}.script");
        File.WriteAllText(file, steps);
        return file;
    }

    private IEnumerable<string> Headless(string steps, params string[] more) =>
        new[] { "--headless", "--data-dir", data, "--system-language", "English", "--script", Script(steps) }.Concat(more);

    /// <summary>
    /// Unlike a bare click on save, this waits for the panel that follows, so steps added after it
    /// run once the save has been taken.
    /// </summary>
    private const string NameAndSave = "until-shown inputnamepan\ntype NameField {0}\nuntil-shown savebtn\nclick savebtn\nuntil-shown dailypan\n";

    /// <summary>Every file of the data folder with its bytes and time, to show nothing changed.</summary>
    private Dictionary<string, (string, DateTime)> Snapshot() => Directory.GetFiles(data, "*", SearchOption.AllDirectories)
        // The lock is held by the first copy (not even readable); its live database's shared-memory and log files are its own.
        .Where(f => Path.GetFileName(f) != "caseroll.lock" && !f.EndsWith("-shm") && !f.EndsWith("-wal"))
        .ToDictionary(f => f, f => (Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))), File.GetLastWriteTimeUtc(f)));

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_touches_nothing_and_ends_with_3_and_the_first_copys_save_stays()
    {
        // The stored googleid is printed after the save steps, which tells the test that they are
        // done; the long wait then keeps the folder in use while the second copy tries.
        using var first = new GameProgram(Headless(string.Format(NameAndSave, "First") + "store googleid\nwait 120\n"));
        first.WaitForLine(l => l.StartsWith("googleid="), "its account");
        // Gives the first copy time to finish writing, since a late write of its own would look
        // like a change made by the second.
        Thread.Sleep(500);
        var before = Snapshot();

        using (var second = new GameProgram(Headless(string.Format(NameAndSave, "Second") + "quit\n")))
        {
            Assert.Equal(3, second.WaitForExit());
            Assert.Contains($"stderr: CaseRoll is already running with the data folder {data}", second.Output);
            Assert.DoesNotContain(second.Output, l => l.Contains("Unhandled exception"));
        }
        // Both hash and write time are compared, so even rewriting a file with the same bytes
        // would fail.
        Assert.Equal(before, Snapshot());

        // Ends the first copy before its wait runs out, which frees the folder for the run that
        // checks the name.
        first.Terminate();
        Assert.Equal(0, first.WaitForExit());
        using var again = new GameProgram(Headless("until MainMenu.playername First\nquit\n"));
        Assert.True(again.WaitForExit() == 0, again.Printed);
    }

    [Theory]
    [InlineData("folder", "CaseRoll cannot write to its data folder {0}")]
    [InlineData("database", "CaseRoll cannot write to its saved games file {0}/server.db")]
    public void A_data_folder_or_database_that_cannot_be_written_ends_with_1_and_one_sentence(string what, string sentence)
    {
        // A normal run comes first so that there is a server.db to protect and a save that could
        // be harmed.
        using (var first = new GameProgram(Headless(string.Format(NameAndSave, "Kept") + "quit\n")))
            Assert.True(first.WaitForExit() == 0, first.Printed);
        // The modes are 555 for the folder, which can be entered but not written, and 444 for the
        // database file. Such bits don't hold back root, so the refused run has to be an ordinary
        // user's.
        if (what == "folder") File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101);
        else File.SetUnixFileMode(Path.Combine(data, "server.db"), (UnixFileMode)0b100_100_100);
        var before = Snapshot();

        using var run = new GameProgram(Headless("quit\n"), asPlayer: true);
        Assert.Equal(1, run.WaitForExit());
        // The whole output is compared, so one extra line, such as a trace, fails the test.
        Assert.Equal(new[] { "stderr: " + string.Format(sentence, data) }, run.Output);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Without_a_display_the_game_ends_with_1_and_says_so()
    {
        // Headless isn't used here because it would pass --headless, and then no window would be
        // tried.
        using var run = new GameProgram(new[] { "--data-dir", data });
        Assert.Equal(1, run.WaitForExit());
        Assert.Equal(new[] { "stderr: CaseRoll cannot open its window: no display was found (DISPLAY is not set); --headless plays without a window" }, run.Output);
    }

    [Theory]
    [InlineData("until-shown inputnamepan\nfly away\nquit\n", "line 2: unknown step 'fly'")]
    [InlineData("wait soon\n", "line 1: 'wait' takes seconds")]
    public void A_script_with_a_step_it_cannot_read_ends_with_1_and_names_the_line(string steps, string said)
    {
        var file = Script(steps);
        using var run = new GameProgram(new[] { "--headless", "--data-dir", data, "--script", file });
        Assert.Equal(1, run.WaitForExit());
        Assert.Equal(new[] { $"stderr: script {file}: {said}" }, run.Output);
    }

    [Fact]
    public async Task A_run_with_another_server_then_a_normal_run_on_one_data_folder_loads_the_local_save()
    {
        using (var home = new GameProgram(Headless(string.Format(NameAndSave, "Homebody") + "quit\n")))
            Assert.True(home.WaitForExit() == 0, home.Printed);
        // This server's database lies outside the data folder, so the two servers share no saved
        // games, and Traveller has to enter a name as a new player.
        await using (var away = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(Path.GetTempPath(), $"caseroll-away-{Guid.NewGuid():N}.db") }))
        {
            using var there = new GameProgram(Headless(string.Format(NameAndSave, "Traveller") + "quit\n", "--server", away.BaseAddress.ToString()));
            Assert.True(there.WaitForExit() == 0, there.Printed);
        }
        // Shows that the visit did leave its keys in this folder, so the last run really starts
        // from a folder used with two servers.
        Assert.True(File.Exists(Path.Combine(data, "server-keys.json")));
        // Had the visit replaced the local save, the name would be Traveller and this step would
        // never be met.
        using var back = new GameProgram(Headless("until MainMenu.playername Homebody\nquit\n"));
        Assert.True(back.WaitForExit() == 0, back.Printed);
    }
}
