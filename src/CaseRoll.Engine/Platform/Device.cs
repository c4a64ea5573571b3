using System.Diagnostics;
using System.Globalization;

namespace CaseRoll.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public sealed class Device
{
    /// <summary>The one form in which date-time texts are written and read.</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly string[] WebSchemes = { "http", "https" };
    private readonly string dataFolder;
    private readonly Log log;
    private string? identifier;

    private readonly Func<IWallClock> clock;

    public Device(string dataFolder, Log log, Func<IWallClock> clock)
    {
        this.dataFolder = dataFolder;
        this.log = log;
        this.clock = clock;
    }

    /// <summary>The device's clock (the platform's, which tests may replace).</summary>
    public IWallClock Clock => clock();

    public string DataFolder => dataFolder;

    /// <summary>The installed version of the game.</summary>
    public string Version { get; set; } = "1.0.0";

    /// <summary>The system language as a language name ("Russian", "Turkish", "Italian"...).</summary>
    public string SystemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>Whether the network is reachable. The host decides how (by default: a network interface is up).</summary>
    public Func<bool> Reachable { get; set; } = () => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    /// <summary>
    /// Whether <see cref="Reachable"/> answers without waiting. The game's own server may still be starting as the
    /// first frames show; signing in waits for this rather than holding up the frame.
    /// </summary>
    public Func<bool> ReachableKnown { get; set; } = () => true;

    /// <summary>Opens a link with the desktop's handler; replaceable so tests can see what would open.</summary>
    public Action<string> Opener { get; set; } = DefaultOpener;

    /// <summary>A fixed identifier that replaces the stored one (a command-line option).</summary>
    public string? IdentifierOverride { get; set; }

    /// <summary>This device's unique identifier: made once at random and kept in the data folder.</summary>
    public string Identifier => IdentifierOverride ?? (identifier ??= LoadOrMakeIdentifier());

    /// <summary>
    /// The identifier as it is kept, read without making one or setting a damaged one aside (what
    /// <see cref="Identifier"/> will say); null when there is none yet or it is not usable.
    /// </summary>
    public string? KeptIdentifier()
    {
        if (IdentifierOverride is { } given) return given;
        if (identifier is { Length: > 0 } known) return known;
        try
        {
            var stored = File.ReadAllText(Path.Combine(dataFolder, "device-id")).Trim();
            return IsAccountKey(stored.ToUpperInvariant()) ? stored : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public DateTime Now => Clock.Now;

    public static string FormatTime(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static bool TryParseTime(string text, out DateTime t) =>
        DateTime.TryParseExact(text.Trim(), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);

    /// <summary>
    /// Opens an http or https link (and, when asked, the store's "market" link) with the desktop's opener,
    /// passed as one argument. Anything else is refused and logged.
    /// </summary>
    public bool OpenLink(string url, bool allowStore = false)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { log.Write($"link refused: {url}"); return false; }
        var scheme = uri.Scheme.ToLowerInvariant();
        if (!WebSchemes.Contains(scheme) && !(allowStore && scheme == "market"))
        {
            log.Write($"link refused: {url}");
            return false;
        }
        Opener(uri.OriginalString);
        return true;
    }

    /// <summary>Deletes a file of the data folder by its plain name; names with folders in them are refused.</summary>
    public bool DeleteDataFile(string name)
    {
        if (string.IsNullOrEmpty(name) || name is "." or ".." || name != Path.GetFileName(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\'))
        {
            log.Write($"delete refused: {name}");
            return false;
        }
        var file = Path.Combine(dataFolder, name);
        if (!File.Exists(file)) return false;
        File.Delete(file);
        return true;
    }

    /// <summary>The language name for a culture: one of the game's eleven, or the English name of another.</summary>
    public static string LanguageOf(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && !c.Equals(CultureInfo.InvariantCulture)) c = c.Parent;
        return c.TwoLetterISOLanguageName switch
        {
            "ru" => "Russian", "en" => "English", "zh" => "Chinese", "ko" => "Korean", "ja" => "Japanese",
            "de" => "German", "fr" => "French", "pt" => "Portuguese", "es" => "Spanish", "ar" => "Arabic",
            "tr" => "Turkish", "iv" => "English",
            _ => c.EnglishName.Split(' ')[0],
        };
    }

    /// <summary>What the game server takes as an account key: 1 to 64 of A–Z, a–z, 0–9, "-" and "_".</summary>
    public static bool IsAccountKey(string id) =>
        id.Length is >= 1 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Whether this data folder ever held an account the server took (a device key or an acknowledged upload):
    /// a damaged identifier is then the player's account and must not be replaced.
    /// </summary>
    public Func<bool> EverRegistered { get; set; } = () => false;

    /// <summary>Told when a damaged identifier file was moved aside.</summary>
    public Action<SetAsideFile>? SetAside { get; set; }

    /// <summary>True when a damaged identifier that was never registered was replaced by a fresh one this run.</summary>
    public bool IdentifierReplaced { get; private set; }

    private string LoadOrMakeIdentifier()
    {
        var file = Path.Combine(dataFolder, "device-id");
        try
        {
            if (File.Exists(file) || Directory.Exists(file))
            {
                string stored;
                try { stored = File.ReadAllText(file).Trim(); }
                catch (UnauthorizedAccessException e) { throw new IOException(e.Message, e); }
                if (IsAccountKey(stored.ToUpperInvariant())) return stored;
                var movedTo = DataFiles.SetAside(file, DateTime.UtcNow, log);
                if (movedTo is null) return "";
                SetAside?.Invoke(new SetAsideFile("device-id", movedTo));
                if (EverRegistered())
                {
                    log.Write($"device identifier in {file} is unusable ({Describe(stored)}); kept as {movedTo}; this folder holds an account, so no new identifier is made");
                    return "";
                }
                log.Write($"device identifier in {file} is unusable ({Describe(stored)}) and was never registered; kept as {movedTo}, a new one is made");
                IdentifierReplaced = true;
            }
            Directory.CreateDirectory(dataFolder);
            var made = Guid.NewGuid().ToString("N");
            DataFiles.WriteAtomically(file, System.Text.Encoding.ASCII.GetBytes(made));
            return made;
        }
        catch (IOException e)
        {
            log.Write($"device identifier not kept: {e.Message}");
            return "";
        }
    }

    private static string Describe(string id) =>
        id.Length == 0 ? "empty" : id.Length > 64 ? $"{id.Length} characters" : "characters the server does not take";

    private static void DefaultOpener(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        try
        {
            Process.Start(info)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No desktop opener on this machine: nothing to open with.
        }
    }
}
