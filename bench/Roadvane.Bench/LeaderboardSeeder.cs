/*
 * Fills the accounts and statistics tables without going through the server, one account and one
 * "income" row per player, both keyed by Id(i). The provider picks the path: two binary COPY
 * imports for PostgreSQL, or prepared inserts in one transaction for SQLite. Both then rebuild the
 * rank buckets from the finished load and tidy the database before reads are timed. The tables
 * must already exist.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace Roadvane.Bench;

/// <summary>Bulk-loads seeded players straight into the backend's tables: one SQLite transaction, or PostgreSQL COPY.</summary>
public static class LeaderboardSeeder
{
    /// <summary>Player i gets custom id "seed-{i}", display name "Seed {i}" and the given "income".</summary>
    public static async Task SeedAsync(string provider, string connectionString, int players, Func<int, int> income)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Only this exact name selects PostgreSQL; any other value takes the SQLite path below.
        if (provider == "Postgres")
        {
            await using var c = new NpgsqlConnection(connectionString);
            await c.OpenAsync();
            // Binary COPY converts nothing, so the writes below must follow this column order and
            // use the columns' types. The block closes this import before the next one starts, as
            // a connection runs one COPY at a time.
            await using (var copy = await c.BeginBinaryImportAsync("COPY accounts (id, custom_id, display_name, vc, created_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < players; i++)
                {
                    await copy.StartRowAsync();
                    await copy.WriteAsync(Id(i), NpgsqlDbType.Text);
                    await copy.WriteAsync("seed-" + i, NpgsqlDbType.Text);
                    await copy.WriteAsync("Seed " + i, NpgsqlDbType.Text);
                    await copy.WriteAsync(0L, NpgsqlDbType.Bigint);
                    await copy.WriteAsync(now, NpgsqlDbType.Bigint);
                }
                // Disposing the importer without this call cancels the COPY and keeps no rows.
                await copy.CompleteAsync();
            }
            await using (var copy = await c.BeginBinaryImportAsync("COPY statistics (account_id, name, value, version) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < players; i++)
                {
                    await copy.StartRowAsync();
                    await copy.WriteAsync(Id(i), NpgsqlDbType.Text);
                    await copy.WriteAsync("income", NpgsqlDbType.Text);
                    await copy.WriteAsync((long)income(i), NpgsqlDbType.Bigint);
                    await copy.WriteAsync(0, NpgsqlDbType.Integer);
                }
                await copy.CompleteAsync();
            }
            await Roadvane.Backend.Leaderboards.RankBuckets.RebuildAsync(c, null);
            foreach (var table in new[] { "statistics", "accounts", "statistic_buckets" })
            {
                // VACUUM cannot run inside a transaction, so the tables are handled one command at
                // a time. It follows the rebuild so that the planner's statistics cover the bucket
                // table too.
                await using var analyze = new NpgsqlCommand($"VACUUM ANALYZE {table}", c);
                await analyze.ExecuteNonQueryAsync();
            }
            return;
        }
        await using var s = new SqliteConnection(connectionString);
        await s.OpenAsync();
        await using (var tx = s.BeginTransaction())
        {
            using var account = s.CreateCommand();
            // Microsoft.Data.Sqlite refuses a command that does not carry the connection's open
            // transaction.
            account.Transaction = tx;
            account.CommandText = "INSERT INTO accounts (id, custom_id, display_name, vc, created_at) VALUES ($id, $c, $n, 0, $t)";
            var (aId, aC, aN, aT) = (account.Parameters.Add("$id", SqliteType.Text), account.Parameters.Add("$c", SqliteType.Text),
                account.Parameters.Add("$n", SqliteType.Text), account.Parameters.Add("$t", SqliteType.Integer));
            using var stat = s.CreateCommand();
            stat.Transaction = tx;
            stat.CommandText = "INSERT INTO statistics (account_id, name, value, version) VALUES ($id, 'income', $v, 0)";
            var (sId, sV) = (stat.Parameters.Add("$id", SqliteType.Text), stat.Parameters.Add("$v", SqliteType.Integer));
            account.Prepare();
            stat.Prepare();
            for (var i = 0; i < players; i++)
            {
                aId.Value = sId.Value = Id(i);
                aC.Value = "seed-" + i;
                aN.Value = "Seed " + i;
                aT.Value = now;
                account.ExecuteNonQuery();
                sV.Value = income(i);
                stat.ExecuteNonQuery();
            }
            // Running in the same transaction lets the rebuild see the uncommitted rows and
            // commits the buckets together with them.
            await Roadvane.Backend.Leaderboards.RankBuckets.RebuildAsync(s, tx);
            tx.Commit();
        }
        using var checkpoint = s.CreateCommand();
        // Moves the bulk load from the write-ahead log into the database file and empties the log,
        // so timed reads need not search it. It must follow the commit.
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        checkpoint.ExecuteNonQuery();
    }

    /// <summary>
    /// Fifteen zero-padded hex digits give ids of one length that sort in the order of i: 255
    /// becomes S0000000000000FF.
    /// </summary>
    static string Id(int i) => "S" + i.ToString("X15");
}
