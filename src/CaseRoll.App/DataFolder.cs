using System.Runtime.InteropServices;

namespace CaseRoll.App;

/// <summary>
/// The data folder, held by this copy of the game for as long as it runs: an operating-system lock on
/// "caseroll.lock" inside it (let go by the system when the program ends, however it ends), so a second copy
/// never writes over the first one's save. Taking it also proves the folder and the database can be written.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockName = "caseroll.lock";

    private readonly FileStream held;

    private DataFolder(string path, FileStream held)
    {
        Path = path;
        this.held = held;
    }

    public string Path { get; }

    /// <summary>Takes the folder, or says in a <see cref="StartProblem"/> why not; a folder it cannot have is left as it was.</summary>
    public static DataFolder Take(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StartProblem.FolderNotWritable(dir);
        }
        var lockFile = System.IO.Path.Combine(dir, LockName);
        FileStream held;
        try
        {
            // No sharing: on Linux and macOS this is an flock the system drops with the process; on Windows the share mode.
            held = new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw StartProblem.Running(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StartProblem.FolderNotWritable(dir);
        }
        try
        {
            ProveWritable(dir);
            ProveDatabase(System.IO.Path.Combine(dir, "server.db"));
        }
        catch
        {
            held.Dispose();
            throw;
        }
        return new DataFolder(dir, held);
    }

    /// <summary>A new file can be made in the folder (the lock file may be left from an earlier run).</summary>
    private static void ProveWritable(string dir)
    {
        try
        {
            using var probe = new FileStream(System.IO.Path.Combine(dir, $".write-check-{Environment.ProcessId}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StartProblem.FolderNotWritable(dir);
        }
    }

    /// <summary>The built-in server's database, when there is one, opens for writing (opened and closed, not changed).</summary>
    private static void ProveDatabase(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            using var open = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (UnauthorizedAccessException)
        {
            throw StartProblem.DatabaseNotWritable(file);
        }
        catch (IOException e) when (!IsHeldElsewhere(e))
        {
            throw StartProblem.DatabaseNotWritable(file);
        }
    }

    /// <summary>The file is locked by another process (EWOULDBLOCK on Linux and macOS; a sharing or lock violation on Windows).</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        (OperatingSystem.IsLinux() && e.HResult == 11) || (OperatingSystem.IsMacOS() && e.HResult == 35)
        || (OperatingSystem.IsWindows() && (e.HResult & 0xFFFF) is 32 or 33);

    public void Dispose() => held.Dispose();
}
