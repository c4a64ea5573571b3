using System.Text.Json;

namespace CaseRoll.Game;

/// <summary>One row of a board: its place (ties share one), the name shown, the score it ranks by, and whether it is the player's.</summary>
public sealed record BoardEntry(long Place, string Name, long Score, bool Mine);

/// <summary>A board as the server sent it: how many players it ranks, its first rows, the player's own place (null when not on it).</summary>
public sealed record BoardReply(string By, long Players, IReadOnlyList<BoardEntry> Top, BoardEntry? You)
{
    /// <summary>The most rows the panel lists.</summary>
    public const int MaxRows = 100;

    /// <summary>The reply's board, or null when it is not one (a stand-in page, a cut reply).</summary>
    public static BoardReply? Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var top = new List<BoardEntry>();
            foreach (var row in root.GetProperty("top").EnumerateArray().Take(MaxRows))
            {
                top.Add(new BoardEntry(row.GetProperty("place").GetInt64(), row.GetProperty("name").GetString() ?? "", row.GetProperty("score").GetInt64(),
                    row.TryGetProperty("you", out var mine) && mine.ValueKind == JsonValueKind.True));
            }
            var you = root.GetProperty("you");
            return new BoardReply(root.GetProperty("by").GetString() ?? "", root.GetProperty("players").GetInt64(), top,
                you.ValueKind == JsonValueKind.Object ? new BoardEntry(you.GetProperty("place").GetInt64(), "", you.GetProperty("score").GetInt64(), true) : null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
