namespace CaseRoll.Server.Leaderboard;

/// <summary>What a board request reads of the asking account: its key, whether it is ranked, and its three scores.</summary>
internal sealed record BoardPlayer(byte[]? KeyHash, bool KeyUsed, int State, long Rank, long Cases, long Value)
{
    public bool Listed => State == BoardState.Listed;

    public long Score(Board board) => board switch
    {
        Board.Rank => Rank,
        Board.Cases => Cases,
        _ => Value,
    };
}
