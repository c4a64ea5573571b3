using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace CaseRoll.Server.Leaderboard;

/// <summary>One row of a board's top as the store held it.</summary>
internal readonly record struct BoardRow(string Id, string Name, long Score);

/// <summary>
/// A board as the store held it at one moment: its first rows, ready to send, and how many ranked
/// accounts hold each score, so any score is placed by a binary search whatever the number of accounts.
/// </summary>
internal sealed class BoardSnapshot
{
    /// <summary>The most rows a reply lists.</summary>
    public const int MaxTop = 100;

    private static readonly JsonWriterOptions Json = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    private readonly Board _board;
    private readonly BoardRow[] _top;
    private readonly long[] _scores;
    private readonly long[] _atOrAbove;
    private readonly long[] _places;
    private readonly byte[][] _rows;

    // The top: the first rows in the board's order; the ladder: each score ranked accounts hold, highest first, with how many.
    public BoardSnapshot(Board board, IReadOnlyList<BoardRow> top, IReadOnlyList<(long Score, long Count)> ladder, DateTimeOffset takenAt)
    {
        _board = board;
        _top = [.. top];
        TakenAt = takenAt;
        _scores = new long[ladder.Count];
        _atOrAbove = new long[ladder.Count];
        long total = 0;
        for (var i = 0; i < ladder.Count; i++)
        {
            _scores[i] = ladder[i].Score;
            _atOrAbove[i] = total += ladder[i].Count;
        }
        Players = total;
        _places = new long[_top.Length];
        _rows = new byte[_top.Length][];
        for (var i = 0; i < _top.Length; i++)
        {
            // Ties share a place: the place of the first row with the score.
            _places[i] = i > 0 && _top[i].Score == _top[i - 1].Score ? _places[i - 1] : i + 1;
            _rows[i] = Row(_places[i], _top[i]);
        }
    }

    public DateTimeOffset TakenAt { get; }

    /// <summary>How many accounts the board ranks.</summary>
    public long Players { get; }

    public IReadOnlyList<BoardRow> Top => _top;

    /// <summary>The place of a score: one more than the ranked accounts holding a higher one.</summary>
    public long Place(long score)
    {
        // The first entry (highest first) not above the score.
        int low = 0, high = _scores.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_scores[middle] > score)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return 1 + (low == 0 ? 0 : _atOrAbove[low - 1]);
    }

    /// <summary>
    /// Writes the reply: the first <paramref name="limit"/> rows, the asker's own marked with "you", and
    /// the asker's place and score (null when the asker is not ranked).
    /// </summary>
    public void WriteReply(IBufferWriter<byte> output, int limit, string id, BoardPlayer? asker)
    {
        var mine = -1;
        if (asker is { Listed: true })
        {
            for (var i = 0; i < _top.Length; i++)
            {
                if (_top[i].Id == id)
                {
                    mine = i;
                    break;
                }
            }
        }
        using var json = new Utf8JsonWriter(output, Json);
        json.WriteStartObject();
        json.WriteString("by"u8, _board.Name());
        json.WriteNumber("players"u8, Players);
        json.WriteStartArray("top"u8);
        var shown = Math.Min(limit, _top.Length);
        for (var i = 0; i < shown; i++)
        {
            json.WriteRawValue(i == mine ? Marked(_rows[i]) : _rows[i], skipInputValidation: true);
        }
        json.WriteEndArray();
        if (asker is not { Listed: true })
        {
            json.WriteNull("you"u8);
        }
        else
        {
            // In the top, the asker's row as listed; further down, its score now, placed on this board.
            var score = mine >= 0 ? _top[mine].Score : asker.Score(_board);
            json.WriteStartObject("you"u8);
            json.WriteNumber("place"u8, mine >= 0 ? _places[mine] : Place(score));
            json.WriteNumber("score"u8, score);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static byte[] Row(long place, BoardRow row)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var json = new Utf8JsonWriter(buffer, Json))
        {
            json.WriteStartObject();
            json.WriteNumber("place"u8, place);
            json.WriteString("name"u8, row.Name);
            json.WriteNumber("score"u8, row.Score);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The row with "you":true before its closing brace.</summary>
    private static byte[] Marked(byte[] row) => [.. row.AsSpan(0, row.Length - 1), .. ",\"you\":true}"u8];
}
