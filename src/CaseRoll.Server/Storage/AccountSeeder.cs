/*
 * Generates made-up accounts and writes them straight to the accounts table, past the server's
 * write queue. SeedAsync picks the store from the configuration and fixes one time for the whole
 * run; both store paths then loop over the indexes from 0 and ask Make for one account at a time,
 * so a large run does not hold all the records in memory. Make derives an account from its index
 * and that time alone, with RankOf turning total experience into a rank. The accounts table must
 * exist with its board columns beforehand, since nothing here creates it.
 */
using System.Diagnostics;
using System.Text.Json;
using CaseRoll.Server.Leaderboard;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace CaseRoll.Server.Storage;

/// <summary>
/// Fills a store with synthetic accounts for load tests ("--seed-accounts N"): "seed-0" to "seed-(N-1)",
/// each with a small record of the game's own shape, its board figures worked out by the write path's
/// own function, and times spread over the last weeks. The same N gives the same accounts; accounts that
/// exist already are left as they are.
/// </summary>
internal static class AccountSeeder
{
    /// <summary>
    /// Both stores insert through this one list, so its order must match the VALUES list for SQLite
    /// and the sequence of writes in the PostgreSQL copy.
    /// </summary>
    private const string Columns = "id, save, coins, key_hash, key_used, board_name, rank_score, rank_since, cases_score, cases_since, value_score, value_since, board_at, board_state, board_check";

    /// <summary>
    /// Ordered from cheapest to dearest: the index is also the exponent of the price in Make.
    /// </summary>
    private static readonly string[] Tiers = ["simple", "aqua", "blue", "purple", "pink", "red"];

    public static async Task SeedAsync(IConfiguration configuration, int count, ILogger log)
    {
        var watch = Stopwatch.StartNew();
        // Read once, so that all the accounts' times are spread back from the same moment.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var postgres = configuration.GetConnectionString("Postgres");
        var added = string.IsNullOrEmpty(postgres)
            ? SeedSqlite(configuration["Database"] ?? "caseroll.db", count, now)
            : await SeedPostgresAsync(postgres, count, now);
        log.LogInformation("Seeded {Added} of {Count} accounts in {Seconds:0.0} s", added, count, watch.Elapsed.TotalSeconds);
    }

    /// <summary>One synthetic account: most have opened a few cases, a few very many.</summary>
    private static Seeded Make(int i, long now)
    {
        // Seeded by the index, so an account comes out the same whatever the count. The product
        // passes the int range above i = 271,181 and is left to wrap. Adding or moving a draw
        // below changes the values drawn after it.
        var random = new Random(unchecked(i * 7919 + 17));
        // A long-tailed spread: a draw of 0.5 gives 3 to 5 cases, 0.99 gives about 297 to 299, and
        // the cap holds the largest at 99,999. NextDouble stays below 1, so the divisor is not
        // zero.
        var cases = (int)Math.Min(100_000, 3 / (1 - random.NextDouble())) - 3 + random.Next(3);
        var total = (long)cases * random.Next(40, 160);
        var (rank, exp) = RankOf(total);
        var items = new List<object>();
        for (var k = 0; k < Math.Min(12, cases / 3); k++)
        {
            var tier = random.Next(Tiers.Length);
            items.Add(new
            {
                knifeID = k, SpriteName = $"seed_{tier}_{k}", knifePrice = (int)Math.Min(200_000, 20 * Math.Pow(4, tier) * (1 + random.NextDouble())),
                bought = false, stattrack = random.Next(10) == 0, type = Tiers[tier], weapName = $"Seed item {k}",
            });
        }
        var id = $"seed-{i}";
        // Member names become the JSON keys as written, so renaming one changes the record that
        // BoardFigures.Of is given.
        var save = JsonSerializer.Serialize(new
        {
            shopList = items, promo = Array.Empty<object>(), rank, exp, money = random.Next(100_000), weaps = items.Count, cases,
            dailyrew = 0, today = 1 + random.Next(7), roulette = 0, like = 0, lastrekl = 0, politika = 1, name = $"Seed player {i}",
            name2 = "", fortunetimedata = "",
        });
        // The L matters: 30 days in milliseconds is 2,592,000,000, more than an int holds. The
        // second draw counts back from the first, so since is at or before at, and at most 60 days
        // old.
        var at = now - random.NextInt64(30L * 24 * 3600 * 1000);
        var since = at - random.NextInt64(30L * 24 * 3600 * 1000);
        // About one in a hundred kept off by the rules, as a live server would hold.
        var state = random.Next(100) == 0 ? BoardState.KeptOff : BoardState.Listed;
        return new Seeded(id, save, BoardFigures.Of(id, save), since, at, state);
    }

    /// <summary>
    /// Pays for ranks out of the total until the next one costs too much; what is left is the
    /// experience within the rank. For 3,500: 1,000 buys rank 2, 2,000 buys rank 3, and the
    /// remaining 500 falls short of 3,000, giving (3, 500). Rank 18 is the last, reached at
    /// 236,000, and keeps the whole remainder.
    /// </summary>
    private static (int Rank, int Exp) RankOf(long total)
    {
        var rank = 1;
        while (rank < 18)
        {
            var cost = rank <= 16 ? 1000L * rank : 100_000;
            if (total < cost)
            {
                break;
            }
            total -= cost;
            rank++;
        }
        return (rank, (int)Math.Min(int.MaxValue, total));
    }

    private static int SeedSqlite(string path, int count, long now)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.GetFullPath(path), Pooling = false }.ToString());
        connection.Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = $"INSERT INTO accounts ({Columns}) VALUES (@id, @save, 0, NULL, 0, @name, @rank, @since, @cases, @since, @value, @since, @at, @state, 0) ON CONFLICT (id) DO NOTHING";
        foreach (var name in new[] { "@id", "@save", "@name", "@rank", "@since", "@cases", "@value", "@at", "@state" })
        {
            insert.Parameters.Add(name, name is "@id" or "@save" or "@name" ? SqliteType.Text : SqliteType.Integer);
        }
        var added = 0;
        // One transaction per 10,000 rows spares a commit for each row. If a run stops midway, the
        // finished blocks stay, and a repeat skips them through ON CONFLICT.
        for (var start = 0; start < count; start += 10_000)
        {
            using var transaction = connection.BeginTransaction();
            // The provider refuses to run a command whose Transaction is not the connection's open
            // one, so it is set anew for each block.
            insert.Transaction = transaction;
            for (var i = start; i < Math.Min(count, start + 10_000); i++)
            {
                var s = Make(i, now);
                object[] values = [s.Id, s.Save, s.Figures.Name, s.Figures.Rank, s.Since, s.Figures.Cases, s.Figures.Value, s.At, s.State];
                for (var p = 0; p < values.Length; p++)
                {
                    insert.Parameters[p].Value = values[p];
                }
                // Adds 1 for a new row and 0 for an identifier already taken.
                added += insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        return added;
    }

    /// <summary>Copied in bulk into a table of its own, then added where the identifier is free.</summary>
    private static async Task<int> SeedPostgresAsync(string connectionString, int count, long now)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // COPY has no ON CONFLICT, hence the staging table. It belongs to this session, so the
        // later steps must use the same connection. LIKE without indexes leaves out the primary
        // key, while the defaults fill the columns that Columns does not name.
        await using (var create = new NpgsqlCommand("CREATE TEMP TABLE seeded (LIKE accounts INCLUDING DEFAULTS)", connection))
        {
            await create.ExecuteNonQueryAsync();
        }
        await using (var copy = await connection.BeginBinaryImportAsync($"COPY seeded ({Columns}) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < count; i++)
            {
                // Binary COPY converts nothing: the writes below must follow Columns in order,
                // with the exact type of each column.
                var s = Make(i, now);
                await copy.StartRowAsync();
                await copy.WriteAsync(s.Id, NpgsqlDbType.Text);
                await copy.WriteAsync(s.Save, NpgsqlDbType.Text);
                await copy.WriteAsync(0, NpgsqlDbType.Integer);
                await copy.WriteNullAsync();
                await copy.WriteAsync(false, NpgsqlDbType.Boolean);
                await copy.WriteAsync(s.Figures.Name, NpgsqlDbType.Text);
                // The three scores each followed by the same since, then board_at.
                foreach (var value in new[] { s.Figures.Rank, s.Since, s.Figures.Cases, s.Since, s.Figures.Value, s.Since, s.At })
                {
                    await copy.WriteAsync(value, NpgsqlDbType.Bigint);
                }
                await copy.WriteAsync((short)s.State, NpgsqlDbType.Smallint);
                await copy.WriteAsync((short)0, NpgsqlDbType.Smallint);
            }
            // Without this call, disposing the importer cancels the copy and the staging table
            // stays empty.
            await copy.CompleteAsync();
        }
        int added;
        await using (var move = new NpgsqlCommand($"INSERT INTO accounts ({Columns}) SELECT {Columns} FROM seeded ON CONFLICT (id) DO NOTHING", connection))
        {
            // Zero lifts the time limit, as moving millions of rows can outlast the default.
            move.CommandTimeout = 0;
            added = await move.ExecuteNonQueryAsync();
        }
        // Fresh statistics and visibility, so the boards' reads use their indexes alone from the start.
        await using (var vacuum = new NpgsqlCommand("VACUUM ANALYZE accounts", connection) { CommandTimeout = 0 })
        {
            await vacuum.ExecuteNonQueryAsync();
        }
        return added;
    }

    private sealed record Seeded(string Id, string Save, BoardFigures Figures, long Since, long At, int State);
}
