using System.Text.Json;

namespace CaseRoll.Game;

/// <summary>
/// The texts of one language: labels (a text, or a list for the weekdays), messages, the scene's extra texts, and
/// the rarity tiers' names by type string.
/// </summary>
public sealed class LanguageFile
{
    public Dictionary<string, JsonElement> labels { get; set; } = new();
    public Dictionary<string, string> messages { get; set; } = new();
    public Dictionary<string, string> extra { get; set; } = new();
    public Dictionary<string, string> tiers { get; set; } = new();

    public string? Label(string key) => labels.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public IReadOnlyList<string>? LabelList(string key) =>
        labels.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(e => e.GetString() ?? "").ToList() : null;
}

/// <summary>All languages' texts, read from one file per language named by its stored name.</summary>
public sealed class LanguageTexts
{
    private readonly Dictionary<string, LanguageFile> files;

    private LanguageTexts(Dictionary<string, LanguageFile> files) => this.files = files;

    public static LanguageTexts Load(string folder)
    {
        var files = new Dictionary<string, LanguageFile>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
            foreach (var f in Directory.EnumerateFiles(folder, "*.json"))
                files[Path.GetFileNameWithoutExtension(f)] = JsonSerializer.Deserialize(File.ReadAllText(f), ContentJson.Default.LanguageFile) ?? new LanguageFile();
        return new LanguageTexts(files);
    }

    public LanguageFile? Of(string storedName) => files.GetValueOrDefault(storedName);

    /// <summary>A message's text in one language, or null when that language has none.</summary>
    public string? Message(string storedName, string key) => Of(storedName)?.messages.GetValueOrDefault(key);

    /// <summary>A tier's name in one language, or null when that language has none.</summary>
    public string? Tier(string storedName, string type) => Of(storedName)?.tiers.GetValueOrDefault(type);

    public string Extra(string storedName, string key) =>
        Of(storedName)?.extra.GetValueOrDefault(key) ?? Of("English")?.extra.GetValueOrDefault(key) ?? key;

    /// <summary>
    /// A text the scene holds outside the label tables: an "extra" text by its key, or, for "@name", the text
    /// of the label "name" (the same label shown in a second place); null when the language has no such label.
    /// </summary>
    public string? SceneText(string storedName, string key) =>
        key.StartsWith('@') ? Of(storedName)?.Label(key[1..]) : Extra(storedName, key);
}
