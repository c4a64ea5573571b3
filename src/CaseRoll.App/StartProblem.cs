namespace CaseRoll.App;

/// <summary>
/// Why the game cannot start: one plain sentence for the player (English on stderr; <see cref="Key"/> names it
/// in the language files for the window), and the exit code that tells a script which it was.
/// </summary>
public sealed class StartProblem : Exception
{
    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>The data folder, the database or the display is not usable.</summary>
    public const int CannotStart = 1;

    private StartProblem(string sentence, int exitCode, string? key, string place) : base(sentence)
    {
        ExitCode = exitCode;
        Key = key;
        Place = place;
    }

    public int ExitCode { get; }

    /// <summary>The sentence's message key in the language files; null where no window can show it.</summary>
    public string? Key { get; }

    /// <summary>The folder or file the sentence names.</summary>
    public string Place { get; }

    public static StartProblem Running(string dir) =>
        new($"CaseRoll is already running with the data folder {dir}", AlreadyRunning, "alreadyRunning", dir);

    public static StartProblem FolderNotWritable(string dir) =>
        new($"CaseRoll cannot write to its data folder {dir}", CannotStart, "dataFolderNotWritable", dir);

    public static StartProblem DatabaseNotWritable(string file) =>
        new($"CaseRoll cannot write to its saved games file {file}", CannotStart, "databaseNotWritable", file);

    public static StartProblem NoDisplay(string why) => new($"CaseRoll cannot open its window: {why}", CannotStart, null, "");
}
