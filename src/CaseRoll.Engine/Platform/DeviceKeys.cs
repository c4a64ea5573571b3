using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>
/// The secrets game servers handed this device, one per server and account. The built-in server's are in
/// "device-keys.json" of the data folder (an object: account key → device key, as it always was); every other
/// server's in "server-keys.json", under its address (scheme, host and port) → account → key. A key is only
/// ever replaced by the same server's. Both files are readable by the user only; a lost key cannot be made
/// again, so a damaged file is kept aside, never written over.
/// </summary>
public sealed class DeviceKeys
{
    public const string FileName = "device-keys.json";
    public const string OtherServersFileName = "server-keys.json";

    /// <summary>The name the built-in server's keys are kept under.</summary>
    public const string BuiltIn = "built-in";

    private readonly object gate = new();
    private readonly string? folder;
    private readonly Log log;
    private readonly Dictionary<string, Dictionary<string, string>> servers = new(StringComparer.Ordinal);
    private readonly HashSet<string> unwritable = new(StringComparer.Ordinal);

    /// <param name="folder">The data folder, or null to keep the keys in memory only.</param>
    /// <param name="setAside">Told when a damaged file was moved aside.</param>
    public DeviceKeys(string? folder, Log log, Func<DateTime> utcNow, Action<SetAsideFile>? setAside = null)
    {
        this.log = log;
        this.folder = folder;
        if (folder is null) return;
        Load(FileName, utcNow, setAside);
        Load(OtherServersFileName, utcNow, setAside);
    }

    /// <summary>The server whose keys <see cref="For(string)"/> and <see cref="Keep(string, string)"/> use (the built-in one unless told).</summary>
    public string Server { get; set; } = BuiltIn;

    /// <summary>What a server's keys are kept under: <see cref="BuiltIn"/>, or its address as scheme://host:port.</summary>
    public static string NameOf(string? serverAddress)
    {
        if (serverAddress is null) return BuiltIn;
        if (!Uri.TryCreate(serverAddress, UriKind.Absolute, out var uri)) return serverAddress.Trim().ToLowerInvariant();
        return $"{uri.Scheme}://{uri.IdnHost}:{uri.Port}".ToLowerInvariant();
    }

    /// <summary>The file that keeps a server's keys.</summary>
    public static string FileFor(string server) => server == BuiltIn ? FileName : OtherServersFileName;

    /// <summary>How many keys are held, for every server.</summary>
    public int Count
    {
        get { lock (gate) return servers.Values.Sum(k => k.Count); }
    }

    /// <summary>The key held for an account on the current server, or null.</summary>
    public string? For(string account) => For(Server, account);

    public string? For(string server, string account)
    {
        lock (gate) return servers.TryGetValue(server, out var keys) && keys.TryGetValue(account, out var key) ? key : null;
    }

    /// <summary>Keeps the key the current server issued for an account; false (and logged) when it is not a key or was not written.</summary>
    public bool Keep(string account, string key) => Keep(Server, account, key);

    public bool Keep(string server, string account, string key)
    {
        if (!IsWellFormed(key))
        {
            log.Write($"device key for {account} refused: not 16 to 512 characters of base64url");
            return false;
        }
        var file = FileFor(server);
        byte[] bytes;
        lock (gate)
        {
            if (!servers.TryGetValue(server, out var keys)) servers[server] = keys = new Dictionary<string, string>(StringComparer.Ordinal);
            if (keys.TryGetValue(account, out var held) && held == key) return true;
            keys[account] = key;
            bytes = file == FileName
                ? JsonSerializer.SerializeToUtf8Bytes(keys)
                : JsonSerializer.SerializeToUtf8Bytes(servers.Where(s => s.Key != BuiltIn).ToDictionary(s => s.Key, s => s.Value));
            if (folder is null || unwritable.Contains(file)) return true;
        }
        var path = Path.Combine(folder, file);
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

    private void Load(string file, Func<DateTime> utcNow, Action<SetAsideFile>? setAside)
    {
        var path = Path.Combine(folder!, file);
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        var found = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        string? problem;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            problem = file == FileName
                ? ReadKeys(doc.RootElement, found[BuiltIn] = new Dictionary<string, string>(StringComparer.Ordinal))
                : ReadServers(doc.RootElement, found);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null)
        {
            foreach (var (server, keys) in found) servers[server] = keys;
            return;
        }
        var movedTo = DataFiles.SetAside(path, utcNow(), log);
        // Where it could not be moved it stays as it is: new keys then live in memory only.
        if (movedTo is null) unwritable.Add(file);
        log.Write($"device keys file {path} is damaged ({problem.ReplaceLineEndings(" ")}); kept as {movedTo ?? "it is"}, no key is used");
        if (movedTo != null) setAside?.Invoke(new SetAsideFile("device-keys", movedTo));
    }

    private static string? ReadServers(JsonElement root, Dictionary<string, Dictionary<string, string>> into)
    {
        if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
        foreach (var server in root.EnumerateObject())
        {
            if (server.Name == BuiltIn) return $"{BuiltIn} is not another server";
            var keys = into[server.Name] = new Dictionary<string, string>(StringComparer.Ordinal);
            if (ReadKeys(server.Value, keys) is { } problem) return $"{server.Name}: {problem}";
        }
        return null;
    }

    private static string? ReadKeys(JsonElement root, Dictionary<string, string> into)
    {
        if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String || !IsWellFormed(p.Value.GetString()!)) return $"the key of {p.Name} is not a key";
            into[p.Name] = p.Value.GetString()!;
        }
        return null;
    }
}
