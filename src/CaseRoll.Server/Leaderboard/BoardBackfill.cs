using System.Data.Common;

namespace CaseRoll.Server.Leaderboard;

/// <summary>
/// Works out the figures of records stored before the boards existed, once, when the store opens, so
/// players who saved before an update are on the boards without waiting for their next upload.
/// </summary>
internal static class BoardBackfill
{
    /// <summary>Figures every record still without them; the number of accounts figured.</summary>
    public static int Run(DbConnection connection, TimeProvider clock)
    {
        var figured = 0;
        var after = "";
        while (true)
        {
            var batch = new List<(string Id, string Save)>();
            using (var select = connection.CreateCommand())
            {
                select.CommandText = BoardSql.Unfigured;
                Add(select, "@after", after);
                using var rows = select.ExecuteReader();
                while (rows.Read())
                {
                    batch.Add((rows.GetString(0), rows.GetString(1)));
                }
            }
            if (batch.Count == 0)
            {
                return figured;
            }
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            using (var transaction = connection.BeginTransaction())
            {
                foreach (var (id, save) in batch)
                {
                    var figures = BoardFigures.Of(id, save);
                    using var update = connection.CreateCommand();
                    update.Transaction = transaction;
                    update.CommandText = BoardSql.Figure;
                    Add(update, "@id", id);
                    Add(update, "@name", figures.Name);
                    Add(update, "@rank", figures.Rank);
                    Add(update, "@cases", figures.Cases);
                    Add(update, "@value", figures.Value);
                    Add(update, "@stamp", now);
                    figured += update.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            after = batch[^1].Id;
        }
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
