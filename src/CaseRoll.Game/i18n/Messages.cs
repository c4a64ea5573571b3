using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// How a message composed in code picks its language. With a language stored under "Language": that
/// language's text, or English when the message has none in it. With none stored: the system language's
/// text when it is one of the eleven and the message has one, else English.
/// </summary>
public sealed class Messages
{
    private readonly LanguageTexts texts;
    private readonly KeyValueStore store;
    private readonly Device device;

    public Messages(LanguageTexts texts, KeyValueStore store, Device device)
    {
        this.texts = texts;
        this.store = store;
        this.device = device;
    }

    /// <summary>The message in the player's language by the rule above.</summary>
    public string Pick(string key)
    {
        if (RuleLanguage() is { } l && texts.Message(l.Stored, key) is { } text) return text;
        return English(key);
    }

    /// <summary>The language the rule looks in first: the stored one, or with none stored the system's; null when it is none of the eleven.</summary>
    private Language? RuleLanguage() =>
        Language.Named(store.Contains(StoreKeys.Language) ? store.ReadText(StoreKeys.Language) : device.SystemLanguage);

    /// <summary>
    /// For the few messages that exist only in Russian and English: Russian when "Russian" is stored, English
    /// when "English" is, and otherwise Russian exactly when the system language is Russian.
    /// </summary>
    public string RussianOrSystem(string key)
    {
        var stored = store.Contains(StoreKeys.Language) ? store.ReadText(StoreKeys.Language) : null;
        var russian = stored switch
        {
            "Russian" => true,
            "English" => false,
            _ => device.SystemLanguage == "Russian",
        };
        return russian ? texts.Message("Russian", key) ?? English(key) : English(key);
    }

    /// <summary>
    /// A rarity tier's name ("Rare") in the player's language by the rule above: the one lookup for every place that
    /// names a tier. A type string that is none of the six is shown as it is.
    /// </summary>
    public string Tier(string? type)
    {
        if (type is null) return "";
        if (RuleLanguage() is { } l && texts.Tier(l.Stored, type) is { } name) return name;
        return texts.Tier("English", type) ?? Rarity.Of(type)?.Label ?? type;
    }

    public string Tier(Tier tier) => Tier(tier.Type);

    /// <summary>The language the player's screens are in now (for the scene's own texts).</summary>
    public string CurrentLanguage => Language.Named(store.ReadText(StoreKeys.Language))?.Stored ?? Language.ForSystem(device.SystemLanguage).Stored;

    /// <summary>A text of the scene (tab names and the like) in the current language.</summary>
    public string Extra(string key) => texts.Extra(CurrentLanguage, key);

    private string English(string key) => texts.Message("English", key) ?? throw new KeyNotFoundException($"no English text for message '{key}'");
}
