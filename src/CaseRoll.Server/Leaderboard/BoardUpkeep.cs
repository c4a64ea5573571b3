namespace CaseRoll.Server.Leaderboard;

/// <summary>
/// The boards' part of the store's write path: each registration and upload carries the figures of its
/// record and the time it was accepted into the same statement as the record; after the commit, an
/// account the rules have just kept off the boards gets its one log line.
/// </summary>
internal sealed class BoardUpkeep(TimeProvider clock, ILogger log)
{
    /// <summary>The figures of the record and the server's time now, in milliseconds since 1970.</summary>
    public (BoardFigures Figures, long At) Stamp(string id, ReadOnlyMemory<byte> save) =>
        (BoardFigures.Of(id, save.Span), clock.GetUtcNow().ToUnixTimeMilliseconds());

    /// <summary>Reports what the rules decided of a committed upload (a verdict of <see cref="BoardSql"/>).</summary>
    public void Judged(string id, int verdict)
    {
        var why = verdict switch
        {
            1 => "its cases opened went down",
            2 => "its total experience went down",
            3 => "its cases opened grew faster than 8 a second",
            _ => null,
        };
        if (why is not null)
        {
            log.LogWarning("Leaderboard: account {Id} kept off the boards: {Why}; the record is stored as sent", id, why);
        }
    }
}
