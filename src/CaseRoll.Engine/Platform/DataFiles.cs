namespace CaseRoll.Engine;

/// <summary>A file of the data folder that could not be read and was moved aside, kept for the player.</summary>
/// <param name="Kind">Which file: "store", "device-id", "device-keys", "server.db", "outbox" or "settings".</param>
/// <param name="MovedTo">Where the damaged file now lies.</param>
public sealed record SetAsideFile(string Kind, string MovedTo);

/// <summary>Writing the data folder's files so that a crash never leaves half a file, and keeping damaged ones.</summary>
public static class DataFiles
{
    /// <summary>
    /// Writes the whole file through a temporary file, flushed to disk, then renamed over the old one.
    /// <paramref name="ownerOnly"/> makes it readable by the user alone (secrets).
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        // A temporary file left by an earlier run keeps its old mode: set it again before it takes the name.
        if (ownerOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Moves a damaged file (or folder) to "path.damaged-yyyyMMdd-HHmmss" (UTC), never over another kept one.
    /// Returns where it went, or null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, DateTime utcNow, Log log)
    {
        var stamp = path + ".damaged-" + utcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{path} is damaged and could not be moved aside: {e.Message}");
            return null;
        }
    }
}
