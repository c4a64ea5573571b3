using System.Net;
using System.Text.RegularExpressions;
using CaseRoll.Server.Endpoints;
using Microsoft.Extensions.Configuration.CommandLine;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.Options;

namespace CaseRoll.Server.Hosting;

/// <summary>
/// Every setting under "Game" with its range: the one list the start checks them against, the one that
/// tells an unknown key from a known one, and the one the README's table follows.
/// </summary>
internal sealed class GameSettingsCheck : IValidateOptions<GameSettings>
{
    /// <summary>A setting's key ("&lt;slot&gt;" and "&lt;n&gt;" stand for any one key there), its range, and what is wrong with its value, if anything.</summary>
    public sealed record Setting(string Key, string Range, Func<GameSettings, object?> Value, Func<object?, bool> Fits);

    public static readonly Setting[] All =
    [
        Text("Game:Version", "any text", s => s.Version),
        Whole("Game:DailyReward", 0, s => s.DailyReward),
        Whole("Game:DailyTarget", 1, s => s.DailyTarget),
        new("Game:TimeZone", "a time zone the system knows, such as UTC or Europe/Berlin", s => s.TimeZone, v => v is string id && FindZone(id) is not null),
        new("Game:PromoCodes:<slot>", $"a slot of {string.Join(", ", PromoEndpoints.Slots.Order(StringComparer.Ordinal))}; the code any text (empty: none)",
            s => s.PromoCodes.Keys.FirstOrDefault(slot => !PromoEndpoints.Slots.Contains(slot)), v => v is null),
        Whole("Game:Campaign:Number", 0, s => s.Campaign.Number),
        Text("Game:Campaign:Link", "any text; the game opens only http and https links", s => s.Campaign.Link),
        Text("Game:Campaign:Picture", "empty, or the path of a PNG (while it is missing the picture answers 404)", s => s.Campaign.Picture),
        Flag("Game:DeviceKeys"),
        Flag("Game:Limits:Enabled"),
        Whole("Game:Limits:RegistrationsPerMinute", 1, s => s.Limits.RegistrationsPerMinute),
        Whole("Game:Limits:UploadsPerSecond", 1, s => s.Limits.UploadsPerSecond),
        new("Game:Limits:TrustedProxies:<n>", "an address (10.0.0.2) or a network (10.0.0.0/8)",
            s => s.Limits.TrustedProxies.FirstOrDefault(p => !IPAddress.TryParse(p, out _) && !IPNetwork.TryParse(p, out _)), v => v is null),
        new("Game:Limits:LargeBodiesAtOnce", "a whole number, 1 or more; unset: as many as fit in a quarter of the memory the process may use, at most two a core (at least 16)",
            s => s.Limits.LargeBodiesAtOnce, v => v is null or >= 1),
        new("Game:Limits:LargeBodiesWaiting", "a whole number, 0 or more; unset: four times LargeBodiesAtOnce, at least 256",
            s => s.Limits.LargeBodiesWaiting, v => v is null or >= 0),
        Whole("Game:Limits:MinBodyBytesPerSecond", 1, s => s.Limits.MinBodyBytesPerSecond),
        Flag("Game:Leaderboard:Enabled"),
        new("Game:Leaderboard:RefreshSeconds", "a whole number, 0 to 3600 (0: the board is read for every request)",
            s => s.Leaderboard.RefreshSeconds, v => v is int n && n is >= 0 and <= 3600),
        new("Game:Operator:Token", "empty (operator requests off), or at least 16 characters", s => s.Operator.Token, v => v is "" || v is string { Length: >= 16 }),
    ];

    /// <summary>The settings outside "Game" whose near misses are refused too.</summary>
    private static readonly string[] OtherSections = ["Game", "Database", "ConnectionStrings", "Kestrel", "Logging", "urls"];

    public ValidateOptionsResult Validate(string? name, GameSettings options)
    {
        var failures = new List<string>();
        foreach (var setting in All)
        {
            var value = setting.Value(options);
            if (!setting.Fits(value))
            {
                failures.Add(Failure(setting, value));
            }
        }
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }

    private static string Failure(Setting setting, object? value)
    {
        var open = setting.Key.IndexOf(":<", StringComparison.Ordinal);
        return open >= 0
            ? $"{setting.Key[..open]} has \"{value}\"; each must be {setting.Range}"
            : setting.Key.EndsWith("Token", StringComparison.Ordinal)
                // A secret is never repeated back.
                ? $"{setting.Key} is too short; it must be {setting.Range}"
                : $"{setting.Key} is \"{value}\"; it must be {setting.Range}";
    }

    /// <summary>
    /// The "Game" section bound to the settings; a value that is not of its setting's kind (a word where a number
    /// goes) is refused with its setting's range.
    /// </summary>
    public static GameSettings Bind(IConfiguration configuration)
    {
        try
        {
            return configuration.GetSection("Game").Get<GameSettings>() ?? new GameSettings();
        }
        catch (InvalidOperationException e) when (Regex.Match(e.Message, "at '([^']+)'") is { Success: true } at)
        {
            var key = at.Groups[1].Value;
            var setting = All.FirstOrDefault(s => Matches(key.Split(':'), s.Key.Split(':')) && s.Key.Split(':').Length == key.Split(':').Length);
            var range = setting?.Range ?? "of another kind";
            throw new StartFailure($"{key} is \"{configuration[key]}\"; it must be {range}");
        }
    }

    /// <summary>Throws <see cref="OptionsValidationException"/> naming every setting out of its range.</summary>
    public static void Check(GameSettings settings)
    {
        var result = new GameSettingsCheck().Validate(Options.DefaultName, settings);
        if (result.Failed)
        {
            throw new OptionsValidationException(Options.DefaultName, typeof(GameSettings), result.Failures);
        }
    }

    /// <summary>
    /// Refuses a key under "Game" that no setting has, and a near miss of a section name given on the command
    /// line or in appsettings.json (the environment holds many other names), naming the nearest known key.
    /// </summary>
    public static void CheckKeys(IConfigurationRoot configuration)
    {
        foreach (var (key, value) in configuration.GetSection("Game").AsEnumerable())
        {
            if (value is not null && !Known(key, value))
            {
                throw new StartFailure($"unknown setting {key}; did you mean {Nearest(key)}?");
            }
        }
        foreach (var provider in configuration.Providers.Where(p => p is CommandLineConfigurationProvider or JsonConfigurationProvider))
        {
            foreach (var top in provider.GetChildKeys([], null).Distinct(StringComparer.OrdinalIgnoreCase))
            {
                var near = OtherSections.FirstOrDefault(known => Distance(top, known) is > 0 and <= 2 && !known.Equals(top, StringComparison.OrdinalIgnoreCase));
                if (near is not null && !OtherSections.Contains(top, StringComparer.OrdinalIgnoreCase))
                {
                    var example = configuration.GetSection(top).AsEnumerable().Where(p => p.Value is not null).Select(p => p.Key).FirstOrDefault() ?? top;
                    throw new StartFailure($"unknown setting {example}; did you mean {near + example[top.Length..]}?");
                }
            }
        }
    }

    private static bool Known(string key, string value)
    {
        var parts = key.Split(':');
        foreach (var setting in All)
        {
            var pattern = setting.Key.Split(':');
            // An empty list or section ("TrustedProxies": []) is read as an empty value at its own key.
            if (Matches(parts, pattern) && (parts.Length == pattern.Length || (parts.Length < pattern.Length && value.Length == 0)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the key's parts and the pattern's agree as far as both go ("&lt;…&gt;" agreeing with any part).</summary>
    private static bool Matches(string[] parts, string[] pattern) =>
        Enumerable.Range(0, Math.Min(parts.Length, pattern.Length))
            .All(i => pattern[i].StartsWith('<') || pattern[i].Equals(parts[i], StringComparison.OrdinalIgnoreCase));

    private static string Nearest(string key)
    {
        var parts = key.Split(':');
        return All
            .Select(s => string.Join(':', s.Key.Split(':').Select((p, i) => p.StartsWith('<') && i < parts.Length ? parts[i] : p)))
            .MinBy(candidate => Distance(candidate, key))!;
    }

    /// <summary>Edits (insert, delete, replace, letter case ignored) from one text to the other.</summary>
    private static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    internal static TimeZoneInfo? FindZone(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or ArgumentException)
        {
            return null;
        }
    }

    private static Setting Whole(string key, int least, Func<GameSettings, int> value) =>
        new(key, $"a whole number, {least} or more", s => value(s), v => v is int n && n >= least);

    private static Setting Text(string key, string range, Func<GameSettings, string?> value) =>
        new(key, range, s => value(s), v => v is string);

    private static Setting Flag(string key) => new(key, "true or false", _ => true, _ => true);
}

/// <summary>A reason the server cannot start, told to the operator in one line.</summary>
internal sealed class StartFailure(string reason, Exception? inner = null) : InvalidOperationException(reason, inner)
{
    /// <summary>The reason in one line, with no trace: the settings out of range, or the innermost causes.</summary>
    public static string Describe(Exception e)
    {
        if (e is OptionsValidationException invalid)
        {
            return string.Join("; ", invalid.Failures);
        }
        if (e is StartFailure)
        {
            return OneLine(e.Message);
        }
        var parts = new List<string>();
        for (var cause = e; cause is not null; cause = cause.InnerException)
        {
            var line = OneLine(cause.Message).TrimEnd('.');
            if (cause is AggregateException { InnerExceptions.Count: 1 } || parts.Any(p => p.Contains(line, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }
            parts.Add(line);
        }
        return string.Join(": ", parts);
    }

    private static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
