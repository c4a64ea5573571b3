using System.Text.Json;

namespace CaseRoll.Game;

/// <summary>What the game client is configured with: addresses, the ad service key, the achievement identifiers. Not chosen by the player (the server has its own settings).</summary>
public sealed class ClientSettings
{
    /// <summary>The game server's base address (scheme and host); every request path is appended to it.</summary>
    public string ServerBase { get; set; } = "http://127.0.0.1:5080";

    /// <summary>A well-known address whose only use is to learn whether the network works; empty: the server's health address.</summary>
    public string ProbeUrl { get; set; } = "";

    /// <summary>The game's application identifier in the platform store.</summary>
    public string AppId { get; set; } = "com.vexoapps.caseroll";

    /// <summary>Where the update prompt sends a desktop player for the current version: a web page (http or https).</summary>
    public string DownloadPage { get; set; } = "";

    public string FacebookPage { get; set; } = "";
    public string InstagramPage { get; set; } = "";

    /// <summary>The rewarded-video service's application key (48 lower-case hex characters).</summary>
    public string AdsKey { get; set; } = "";

    public List<string> AdsDisabledNetworks { get; set; } = new();

    /// <summary>Seventeen achievement identifiers: the k-th is for reaching rank k + 1.</summary>
    public List<string> Achievements { get; set; } = new();

    /// <summary>The store page: the market scheme, path "details", query key "id".</summary>
    public string StorePage => "market://details?id=" + Uri.EscapeDataString(AppId);

    public string Probe => ProbeUrl.Length > 0 ? ProbeUrl : ServerBase.TrimEnd('/') + "/health";

    /// <summary>A copy pointing at other addresses (the command line or a test chose them).</summary>
    public ClientSettings WithAddresses(string? serverBase, string? probeUrl)
    {
        var copy = (ClientSettings)MemberwiseClone();
        copy.ServerBase = serverBase ?? ServerBase;
        copy.ProbeUrl = probeUrl ?? ProbeUrl;
        return copy;
    }

    public static ClientSettings Load(string assetRoot)
    {
        var file = Path.Combine(assetRoot, "settings.json");
        if (!File.Exists(file)) return new ClientSettings();
        return JsonSerializer.Deserialize(File.ReadAllText(file), ContentJson.Default.ClientSettings) ?? new ClientSettings();
    }
}
