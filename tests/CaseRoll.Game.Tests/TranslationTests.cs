using System.Reflection;
using System.Text.RegularExpressions;
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>
/// Every text key the game uses is in every language file: a key one language lacks would show English (or the
/// key itself) to that language's players. A failure names each missing key with its section and language.
/// </summary>
public sealed class TranslationTests : IClassFixture<ServerFixture>
{
    private static readonly string[] Languages = Language.All.Select(l => l.Stored).ToArray();

    /// <summary>
    /// The messages the game's own rules give in some languages only (the others show English, or use the
    /// Russian-or-system choice); every other text is in all eleven.
    /// </summary>
    private static readonly string[] NineLanguages = { "English", "Russian", "Chinese", "Korean", "Japanese", "German", "French", "Portuguese", "Spanish" };
    private static readonly Dictionary<string, string[]> SomeLanguagesOnly = new()
    {
        ["notEnoughCoinsShop"] = NineLanguages, ["caseSoldFor"] = NineLanguages, ["boughtFor"] = NineLanguages,
        ["noInternet"] = NineLanguages, ["noGameServices"] = NineLanguages,
        ["promoNotFound"] = NineLanguages, ["promoUsed"] = NineLanguages, ["promoSuccess"] = NineLanguages,
        ["freeOpenPrefix"] = new[] { "English", "Russian", "Arabic", "Turkish" },
        ["dailyDone"] = new[] { "English", "Russian" }, ["dailyOf"] = new[] { "English", "Russian" },
        ["videoWaiting"] = new[] { "English", "Russian" }, ["wheelWaitVideo"] = new[] { "English", "Russian" },
        ["wheelWon1000"] = new[] { "English", "Russian" }, ["wheelAvailable"] = new[] { "English", "Russian" },
        ["wheelNextChance3h"] = new[] { "English", "Russian" }, ["wheelNextChance2h"] = new[] { "English", "Russian" },
        ["wheelNextChance1h"] = new[] { "English", "Russian" },
    };

    private readonly ServerFixture server;

    public TranslationTests(ServerFixture server) => this.server = server;

    [Fact]
    public void Every_text_key_the_game_uses_is_in_every_language()
    {
        using var game = new GameHarness(server.BaseAddress);
        var used = UsedKeys(game.Scene);
        Assert.Contains(("extra", "quickOpen"), used);
        Assert.Contains(("tiers", "red"), used);
        var missing = Missing(LanguageTexts.Load(Path.Combine(game.Platform.AssetRoot, "lang")), used);
        Assert.True(missing.Count == 0, "texts missing from the language files:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_key_one_language_lacks_is_named_with_the_language()
    {
        using var game = new GameHarness(server.BaseAddress);
        var folder = Directory.CreateTempSubdirectory("caseroll-lang-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(game.Platform.AssetRoot, "lang"))) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var german = Path.Combine(folder, "German.json");
            File.WriteAllText(german, File.ReadAllText(german).Replace("\"quickOpen\":", "\"quickOpenLost\":").Replace("\"pink\":", "\"pinkLost\":"));
            var korean = Path.Combine(folder, "Korean.json");
            File.WriteAllText(korean, File.ReadAllText(korean).Replace("\"noInternet\":", "\"noInternetLost\":"));

            var missing = Missing(LanguageTexts.Load(folder), UsedKeys(game.Scene));
            Assert.Equal(new[] { "Korean lacks messages \"noInternet\"", "German lacks extra \"quickOpen\"", "German lacks tiers \"pink\"" }, missing);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>"Language lacks section "key"" for each key used that a language has no text for, in a steady order.</summary>
    private static List<string> Missing(LanguageTexts texts, IReadOnlyCollection<(string Section, string Key)> used)
    {
        var missing = new List<string>();
        foreach (var language in Languages)
        {
            var file = texts.Of(language);
            foreach (var (section, key) in used.OrderBy(u => u.Section, StringComparer.Ordinal).ThenBy(u => u.Key, StringComparer.Ordinal))
            {
                var wanted = section == "messages" && SomeLanguagesOnly.TryGetValue(key, out var some) ? some.Contains(language) : true;
                if (wanted && !Has(file, section, key)) missing.Add($"{language} lacks {section} \"{key}\"");
            }
        }
        return missing;
    }

    private static bool Has(LanguageFile? file, string section, string key) => file != null && section switch
    {
        "labels" => file.labels.ContainsKey(key),
        "messages" => file.messages.ContainsKey(key),
        "extra" => file.extra.ContainsKey(key),
        "tiers" => file.tiers.ContainsKey(key),
        _ => false,
    };

    /// <summary>
    /// The keys the game uses: every label, scene text and placeholder the built scene holds, every tier, every key
    /// the game's code names when it picks a text, and every text of the English file the code names in a table.
    /// </summary>
    private static HashSet<(string Section, string Key)> UsedKeys(Scene scene)
    {
        var used = new HashSet<(string, string)>();
        var labels = LokalizationManager.lokalizationManager;
        foreach (var f in typeof(LokalizationManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if ((f.FieldType == typeof(Label) || f.FieldType == typeof(List<Label>)) && f.Name != nameof(LokalizationManager.totalstat))
                used.Add(("labels", f.Name));
        foreach (var (_, key) in labels.extraLabels) used.Add(key.StartsWith('@') ? ("labels", key[1..]) : ("extra", key));
        foreach (var (_, key, _) in labels.numberLabels) used.Add(("extra", key));
        foreach (var (_, key) in labels.placeholders) used.Add(("extra", key));
        foreach (var tier in Rarity.All) used.Add(("tiers", tier.Type));

        var english = GameContent.For(scene.Platform.AssetRoot).Texts.Of("English")!;
        foreach (var source in Directory.EnumerateFiles(GameSources(), "*.cs", SearchOption.AllDirectories))
        {
            var code = File.ReadAllText(source);
            foreach (Match m in PickCall.Matches(code)) used.Add(("messages", m.Groups[1].Value));
            foreach (Match m in ExtraCall.Matches(code))
            {
                var key = m.Groups[1].Value;
                // Extra("English", key) names a language, not a text.
                if (Languages.Contains(key)) continue;
                used.Add(key.StartsWith('@') ? ("labels", key[1..]) : ("extra", key));
            }
            // Keys chosen from a table in the code ("spinWait3h" for "wheelNextChance3h"): any literal the English file knows.
            foreach (Match m in Literal.Matches(code))
            {
                var word = m.Groups[1].Value;
                if (english.messages.ContainsKey(word)) used.Add(("messages", word));
                if (english.extra.ContainsKey(word)) used.Add(("extra", word));
            }
        }
        return used;
    }

    private static readonly Regex PickCall = new(@"(?:Pick|RussianOrSystem)\(""(\w+)""\)");
    private static readonly Regex ExtraCall = new(@"(?:Extra|Placeholder)\((?:[^;]*?,\s*)?""(@?\w+)""\s*(?:,\s*\w+\s*)?\)");
    private static readonly Regex Literal = new(@"""(\w+)""");

    private static string GameSources() =>
        Path.Combine(Directory.GetParent(Platform.FindAssets())!.FullName, "src", "CaseRoll.Game");
}
