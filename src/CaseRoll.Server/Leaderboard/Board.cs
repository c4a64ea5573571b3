namespace CaseRoll.Server.Leaderboard;

/// <summary>The three boards: total experience earned, cases opened, what the collection sells for.</summary>
internal enum Board
{
    Rank,
    Cases,
    Value,
}

internal static class Boards
{
    public static readonly Board[] All = [Board.Rank, Board.Cases, Board.Value];

    /// <summary>The board's name in requests and replies.</summary>
    public static string Name(this Board board) => board switch
    {
        Board.Rank => "rank",
        Board.Cases => "cases",
        _ => "value",
    };

    public static Board? Named(string name) => name switch
    {
        "rank" => Board.Rank,
        "cases" => Board.Cases,
        "value" => Board.Value,
        _ => null,
    };

    /// <summary>The column holding the board's score; its "_since" twin holds when the account reached it.</summary>
    public static string Column(this Board board) => board.Name() + "_score";
}

/// <summary>Where an account stands with the boards, as its board_state column holds it.</summary>
internal static class BoardState
{
    /// <summary>Ranked.</summary>
    public const int Listed = 0;

    /// <summary>An upload broke what play cannot do; off the boards until the operator puts it back.</summary>
    public const int KeptOff = 1;

    /// <summary>Hidden by the operator.</summary>
    public const int Hidden = 2;

    /// <summary>No record yet (a registration without one), or its figures not yet worked out.</summary>
    public const int NoRecord = 3;
}
