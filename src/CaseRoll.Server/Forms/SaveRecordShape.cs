using System.Text.Json;

namespace CaseRoll.Server.Forms;

/// <summary>
/// Whether a save record is one the game can load: an object whose known fields have the types the
/// game reads them as (texts, 32-bit integers, true/false, lists of item and promo records). Unknown
/// fields are skipped and kept as sent; the game ignores them too.
/// </summary>
internal static class SaveRecordShape
{
    private enum Kind
    {
        Integer,
        Text,
        Boolean,
        Items,
        Promos,
    }

    private static readonly (string Name, Kind Kind)[] Record =
    [
        ("shopList", Kind.Items), ("promo", Kind.Promos), ("rank", Kind.Integer), ("exp", Kind.Integer),
        ("money", Kind.Integer), ("weaps", Kind.Integer), ("cases", Kind.Integer), ("dailyrew", Kind.Integer),
        ("today", Kind.Integer), ("roulette", Kind.Integer), ("like", Kind.Integer), ("lastrekl", Kind.Integer),
        ("politika", Kind.Integer), ("name", Kind.Text), ("name2", Kind.Text), ("fortunetimedata", Kind.Text),
    ];

    private static readonly (string Name, Kind Kind)[] Item =
    [
        ("knifeID", Kind.Integer), ("SpriteName", Kind.Text), ("knifePrice", Kind.Integer), ("bought", Kind.Boolean),
        ("stattrack", Kind.Boolean), ("type", Kind.Text), ("weapName", Kind.Text),
    ];

    private static readonly (string Name, Kind Kind)[] Promo = [("boolean", Kind.Integer), ("name", Kind.Text)];

    /// <summary>Null when the game can load the record; else a short reason.</summary>
    public static string? Problem(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "SaveFile is not a JSON object";
            }
            var problem = Object(ref reader, Record, "");
            if (problem is null && reader.Read())
            {
                return "SaveFile is not a JSON object";
            }
            return problem;
        }
        catch (JsonException)
        {
            return "SaveFile is not a JSON object";
        }
    }

    /// <summary>Checks an object's fields; the reader is on its start and ends on its end.</summary>
    private static string? Object(ref Utf8JsonReader reader, (string Name, Kind Kind)[] fields, string path)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var kind = (Kind?)null;
            var name = "";
            foreach (var field in fields)
            {
                if (reader.ValueTextEquals(field.Name))
                {
                    (name, kind) = field;
                    break;
                }
            }
            reader.Read();
            if (kind is null)
            {
                reader.Skip();
            }
            else if (Value(ref reader, kind.Value, path + name) is { } problem)
            {
                return problem;
            }
        }
        return null;
    }

    private static string? Value(ref Utf8JsonReader reader, Kind kind, string path)
    {
        var fits = kind switch
        {
            Kind.Integer => reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out _),
            Kind.Text => reader.TokenType == JsonTokenType.String && DecodesToText(ref reader),
            Kind.Boolean => reader.TokenType is JsonTokenType.True or JsonTokenType.False,
            _ => reader.TokenType == JsonTokenType.StartArray,
        };
        if (!fits)
        {
            return $"SaveFile field {path} has a value of the wrong kind";
        }
        if (kind is Kind.Items or Kind.Promos)
        {
            var entry = kind == Kind.Items ? Item : Promo;
            for (var i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
            {
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    return $"SaveFile field {path}[{i}] is not an object";
                }
                if (Object(ref reader, entry, $"{path}[{i}].") is { } problem)
                {
                    return problem;
                }
            }
        }
        return null;
    }

    /// <summary>An escaped text can still be no text at all, such as a lone surrogate.</summary>
    private static bool DecodesToText(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            return true;
        }
        try
        {
            reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
