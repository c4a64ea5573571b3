using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CaseRoll.Server.Leaderboard;

/// <summary>
/// What the three boards rank an account by, worked out from the save record it was stored with: the
/// total experience earned, the cases opened, what the collection sells for, and the name shown.
/// </summary>
internal readonly record struct BoardFigures(long Rank, long Cases, long Value, string Name)
{
    /// <summary>The longest name the board shows, in characters as the player sees them.</summary>
    public const int NameLength = 32;

    /// <summary>The experience the rank steps below each rank cost together (ranks 1 to 18).</summary>
    private static readonly long[] Passed = BuildPassed();

    /// <summary>The figures of an account's record (its UTF-8 bytes); an empty record counts as nothing yet, under the default name.</summary>
    public static BoardFigures Of(string id, ReadOnlySpan<byte> save) =>
        save.Length == 0 ? new BoardFigures(0, 0, 0, DefaultName(id)) : Read(id, save);

    /// <summary>The figures of a record read back as text.</summary>
    public static BoardFigures Of(string id, string save)
    {
        if (save.Length == 0)
        {
            return Of(id, ReadOnlySpan<byte>.Empty);
        }
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(save.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(save, bytes);
            return Read(id, bytes.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>The rank's passed steps plus the experience inside it; a rank outside 1 to 18 counts as the nearest.</summary>
    public static long TotalExperience(int rank, int exp) => Passed[Math.Clamp(rank, 1, 18)] + exp;

    /// <summary>The name as the board shows it: control characters out, at most 32 characters, "Player" and the identifier's start when empty.</summary>
    public static string BoardName(string id, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return DefaultName(id);
        }
        var clean = new StringBuilder(Math.Min(name.Length, NameLength * 2));
        foreach (var rune in name.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && !IsDirectionControl(rune.Value))
            {
                clean.Append(rune.ToString());
            }
        }
        var text = clean.ToString().Trim();
        if (text.Length == 0)
        {
            return DefaultName(id);
        }
        // Cut between characters as drawn, so an accent or a joined emoji is never split.
        return text[..TextElementsEnd(text, NameLength)].TrimEnd();
    }

    private static BoardFigures Read(string id, ReadOnlySpan<byte> json)
    {
        int rank = 0, exp = 0, cases = 0;
        long value = 0;
        string? name = null, chosen = null;
        var reader = new Utf8JsonReader(json);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("rank"u8))
            {
                rank = NextInt(ref reader);
            }
            else if (reader.ValueTextEquals("exp"u8))
            {
                exp = NextInt(ref reader);
            }
            else if (reader.ValueTextEquals("cases"u8))
            {
                cases = NextInt(ref reader);
            }
            else if (reader.ValueTextEquals("name"u8))
            {
                name = NextText(ref reader);
            }
            else if (reader.ValueTextEquals("name2"u8))
            {
                chosen = NextText(ref reader);
            }
            else if (reader.ValueTextEquals("shopList"u8))
            {
                reader.Read();
                value = SaleValue(ref reader);
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        // The game shows the name the player chose over the one first typed.
        return new BoardFigures(TotalExperience(rank, exp), cases, value, BoardName(id, string.IsNullOrEmpty(chosen) ? name : chosen));
    }

    /// <summary>The sum of every item's sale price, half its price as the sell panel pays it.</summary>
    private static long SaleValue(ref Utf8JsonReader reader)
    {
        long sum = 0;
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return 0;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
        {
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("knifePrice"u8))
                {
                    sum += NextInt(ref reader) / 2;
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
        }
        return sum;
    }

    private static int NextInt(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : 0;
    }

    private static string? NextText(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.String)
        {
            return reader.GetString();
        }
        reader.Skip();
        return null;
    }

    private static string DefaultName(string id) => "Player " + id[..Math.Min(4, id.Length)];

    /// <summary>The embeddings, overrides and isolates that would turn the rest of a row around.</summary>
    private static bool IsDirectionControl(int c) => c is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069 or 0x200E or 0x200F or 0x061C;

    private static int TextElementsEnd(string text, int count)
    {
        var end = 0;
        for (var i = 0; i < count && end < text.Length; i++)
        {
            end += StringInfo.GetNextTextElementLength(text, end);
        }
        return end;
    }

    private static long[] BuildPassed()
    {
        var passed = new long[19];
        for (var rank = 2; rank <= 18; rank++)
        {
            // Each step from ranks 1 to 16 costs 1000 times the rank; the last, from 17 to 18, costs 100000.
            passed[rank] = passed[rank - 1] + (rank - 1 <= 16 ? 1000L * (rank - 1) : 100000);
        }
        return passed;
    }
}
