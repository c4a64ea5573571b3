/*
 * Runs the real install.sh against a mock unpacked download and a temporary home, then reads back
 * the desktop entry and icon it wrote. The test stages the folder, installs, compares the decoded
 * entry with the real paths, and finally runs the script with --remove. StringValue and
 * ExecProgram undo the entry's escaping, so the comparison is between plain paths. Shell runs the
 * script in a bare environment, and Dispose deletes the whole tree.
 */
using System.Diagnostics;
using System.Text;

namespace CaseRoll.Package.Tests;

/// <summary>The Linux download's install.sh: a menu entry that starts the game from wherever it was unpacked.</summary>
public sealed class InstallScriptTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("caseroll-install-").FullName;

    /// <summary>
    /// The last name holds the characters that need care in an Exec line: space, double quote,
    /// dollar, backtick, percent and backslash.
    /// </summary>
    [Theory]
    [InlineData("CaseRoll-1.0.0-linux-x64")]
    [InlineData("My Games/CaseRoll")]
    [InlineData("odd \"$HOME\" `x` 100% \\ back")]
    public void The_menu_entry_starts_the_game_in_the_unpacked_folder_and_remove_takes_it_away(string folderName)
    {
        var packaging = Path.Combine(PublishedGame.RepoRoot(), "tools", "packaging");
        var game = Directory.CreateDirectory(Path.Combine(root, folderName)).FullName;
        foreach (var file in new[] { "install.sh", "caseroll.desktop" })
            File.Copy(Path.Combine(packaging, file), Path.Combine(game, file));
        File.Copy(Path.Combine(PublishedGame.RepoRoot(), "assets", "Ui", "logo.png"), Path.Combine(game, "caseroll.png"));
        // A stub is enough, since the test checks the path in the entry and does not start the
        // game.
        File.WriteAllText(Path.Combine(game, "CaseRoll"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(game, "CaseRoll"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The home lies under root, so what the script installs there goes away with Dispose.
        var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;

        Assert.Equal(0, Shell(home, Path.Combine(game, "install.sh")));

        var share = Path.Combine(home, ".local", "share");
        var entry = File.ReadAllLines(Path.Combine(share, "applications", "caseroll.desktop"));
        Assert.Equal(Path.Combine(game, "CaseRoll"), ExecProgram(entry.Single(l => l.StartsWith("Exec="))["Exec=".Length..]));
        // Path is a plain string value, so a % stays single here, while Exec doubles it: 100% is
        // written 100%% there.
        Assert.Equal(game, StringValue(entry.Single(l => l.StartsWith("Path="))["Path=".Length..]));
        Assert.Contains("Icon=caseroll", entry);
        var icon = Path.Combine(share, "icons", "hicolor", "256x256", "apps", "caseroll.png");
        Assert.Equal(File.ReadAllBytes(Path.Combine(game, "caseroll.png")), File.ReadAllBytes(icon));

        Assert.Equal(0, Shell(home, Path.Combine(game, "install.sh"), "--remove"));
        Assert.False(File.Exists(Path.Combine(share, "applications", "caseroll.desktop")));
        Assert.False(File.Exists(icon));
        // Removing takes away the menu entry and icon but must leave the game itself.
        Assert.True(File.Exists(Path.Combine(game, "CaseRoll")));
    }

    /// <summary>A desktop entry's string value: \\ stands for a backslash.</summary>
    private static string StringValue(string raw) => raw.Replace(@"\\", @"\");

    /// <summary>The program an Exec line names: one double-quoted argument whose \" \` \$ \\ stand for the character, %% for %.</summary>
    private static string ExecProgram(string raw)
    {
        // Two layers of escaping are undone in order, string value first and Exec quoting second.
        // A backslash in the folder name is four in the file, two after this line and one after
        // the loop.
        var value = StringValue(raw);
        Assert.True(value.Length > 1 && value[0] == '"' && value[^1] == '"', "Exec is not one quoted argument: " + raw);
        var text = new StringBuilder();
        for (var i = 1; i < value.Length - 1; i++)
        {
            // Inside the quotes " ` $ and \ only ever come escaped.
            if (value[i] == '\\') { i++; Assert.Contains(value[i], "\"`$\\"); }
            else Assert.DoesNotContain(value[i], "\"`$");
            text.Append(value[i]);
        }
        return text.ToString().Replace("%%", "%");
    }

    /// <summary>
    /// A non-zero exit fails inside this method with the script's stderr as the message, so a
    /// caller only gets 0 back.
    /// </summary>
    private static int Shell(string home, string script, params string[] args)
    {
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(script);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Without this, variables of the machine running the tests, such as XDG_DATA_HOME, would
        // reach the script and could change the outcome.
        info.Environment.Clear();
        info.Environment["HOME"] = home;
        info.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, stderr);
        return p.ExitCode;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
