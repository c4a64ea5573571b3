namespace CaseRoll.FrameBench;

internal static class Assets
{
    /// <summary>The repository's asset folder: the first parent of the program that has assets/Fonts.</summary>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "Fonts", "DejaVuSans.ttf"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/Fonts not found above " + AppContext.BaseDirectory);
    }
}
