using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>
/// The secrets the game server handed this device, one per account, in "device-keys.json" of the data folder
/// (an object: account key → device key, readable by the user only). A lost key cannot be made again, so a
/// damaged file is kept aside, never written over.
/// </summary>
public sealed class DeviceKeys
{
    public const string FileName = "device-keys.json";

    private readonly object gate = new();
    private readonly string? path;
    private readonly Log log;
    private bool writable = true;
    private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);

    /// <param name="folder">The data folder, or null to keep the keys in memory only.</param>
    /// <param name="setAside">Told when a damaged file was moved aside.</param>
    public DeviceKeys(string? folder, Log log, Func<DateTime> utcNow, Action<SetAsideFile>? setAside = null)
    {
        this.log = log;
        if (folder is null) return;
        path = Path.Combine(folder, FileName);
        if (File.Exists(path) || Directory.Exists(path)) Load(utcNow, setAside);
    }

    /// <summary>How many accounts have a key.</summary>
    public int Count
    {
        get { lock (gate) return keys.Count; }
    }

    /// <summary>The key held for an account, or null.</summary>
    public string? For(string account)
    {
        lock (gate) return keys.TryGetValue(account, out var key) ? key : null;
    }

    /// <summary>Keeps the key the server issued for an account; false (and logged) when it is not a key.</summary>
    public bool Keep(string account, string key)
    {
        if (!IsWellFormed(key))
        {
            log.Write($"device key for {account} refused: not 16 to 512 characters of base64url");
            return false;
        }
        byte[] bytes;
        lock (gate)
        {
            if (keys.TryGetValue(account, out var held) && held == key) return true;
            keys[account] = key;
            bytes = JsonSerializer.SerializeToUtf8Bytes(keys);
        }
        if (path is null || !writable) return true;
        try
        {
            DataFiles.WriteAtomically(path, bytes, ownerOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"device key for {account} not kept in {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>What a server may issue: base64url, long enough to be a secret, short enough for a header.</summary>
    public static bool IsWellFormed(string key) =>
        key.Length is >= 16 and <= 512 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private void Load(Func<DateTime> utcNow, Action<SetAsideFile>? setAside)
    {
        string? problem;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path!));
            problem = doc.RootElement.ValueKind != JsonValueKind.Object ? "not a JSON object" : null;
            if (problem is null)
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String || !IsWellFormed(p.Value.GetString()!)) { problem = $"the key of {p.Name} is not a key"; break; }
                    keys[p.Name] = p.Value.GetString()!;
                }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return;
        keys.Clear();
        var movedTo = DataFiles.SetAside(path!, utcNow(), log);
        // Where it could not be moved it stays as it is: new keys then live in memory only.
        writable = movedTo != null;
        log.Write($"device keys file {path} is damaged ({problem.ReplaceLineEndings(" ")}); kept as {movedTo ?? "it is"}, no key is used");
        if (movedTo != null) setAside?.Invoke(new SetAsideFile("device-keys", movedTo));
    }
}
