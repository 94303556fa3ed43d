using Microsoft.Data.Sqlite;

namespace Roadvane.Backend.Storage;

/// <summary>
/// Creates and upgrades the schema at start. Each step runs once, in order, recorded in schema_version;
/// a new step is appended, never edited. Safe to run from several processes at once on PostgreSQL
/// (an advisory lock serialises them).
/// </summary>
public sealed class SchemaMigrator(StoreDatabase store, ILogger<SchemaMigrator> log)
{
    /// <summary>A migration step; <see cref="Only"/> names the one store it is for (the other records it as done and runs nothing).</summary>
    sealed record Step(string Sql, StoreProvider? Only = null)
    {
        public static implicit operator Step(string sql) => new(sql);
    }

    static readonly Step[] Steps =
    [
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            custom_id TEXT NULL UNIQUE,
            platform_id TEXT NULL UNIQUE,
            display_name TEXT NULL,
            vc BIGINT NOT NULL DEFAULT 0 CHECK (vc >= 0 AND vc <= 2147483647),
            first_truck_character TEXT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE sessions (
            ticket_hash TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            expires_at BIGINT NOT NULL);
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE used_auth_codes (
            code_id TEXT PRIMARY KEY,
            expires_at BIGINT NOT NULL);
        CREATE TABLE statistics (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            name TEXT NOT NULL,
            value BIGINT NOT NULL CHECK (value >= -2147483648 AND value <= 2147483647),
            version INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (account_id, name));
        CREATE INDEX statistics_rank ON statistics (name, value, account_id);
        CREATE TABLE characters (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            name TEXT NOT NULL,
            type TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            UNIQUE (account_id, type));
        CREATE TABLE items (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            owner TEXT NOT NULL,
            item_id TEXT NOT NULL,
            item_class TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            UNIQUE (account_id, owner, item_id));
        CREATE TABLE ledger (
            id {ID},
            account_id TEXT NOT NULL REFERENCES accounts(id),
            request_id TEXT NULL,
            operation TEXT NOT NULL,
            currency TEXT NOT NULL,
            amount BIGINT NOT NULL,
            balance_after BIGINT NOT NULL,
            item_id TEXT NULL,
            character_id TEXT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX ledger_account ON ledger (account_id, item_id, created_at);
        CREATE TABLE requests (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            request_id TEXT NOT NULL,
            operation TEXT NOT NULL,
            response TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (account_id, request_id));
        CREATE TABLE analytics_events (
            id {ID},
            account_id TEXT NOT NULL REFERENCES accounts(id),
            kind TEXT NOT NULL,
            event_id TEXT NOT NULL,
            status TEXT NULL,
            value BIGINT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX analytics_time ON analytics_events (created_at);
        """,
        // Players per 4096-wide band of a statistic, kept with every booking: a rank is the sum of the
        // bands above plus a count inside the player's own band, not a count of every row above.
        """
        CREATE TABLE statistic_buckets (
            name TEXT NOT NULL,
            bucket BIGINT NOT NULL,
            players BIGINT NOT NULL,
            PRIMARY KEY (name, bucket));
        INSERT INTO statistic_buckets (name, bucket, players)
            SELECT name, value / 4096, COUNT(*) FROM statistics WHERE value >= 0 GROUP BY name, value / 4096;
        """,
        // A request id is bound to its request: a retry must carry the same body.
        "ALTER TABLE requests ADD COLUMN request_hash TEXT NULL;",
        // PostgreSQL runs each money operation in one call of a server-side function.
        new(Economy.PostgresLedgerFunction.Create, StoreProvider.Postgres),
        // The board's own order (highest value first, ties by account id) as one index, read forward for
        // pages and the players below, backward for the players above.
        """
        DROP INDEX statistics_rank;
        CREATE INDEX statistics_rank ON statistics (name, value DESC, account_id);
        """,
        // An account's sessions, newest last: the cap on live sessions and signing out everywhere.
        "CREATE INDEX sessions_account ON sessions (account_id, expires_at);",
        // Every coin has a reason: deliveries opened when their route starts and spins drawn by the
        // server (payouts, claimed once), and rewarded videos the ad layer opened and closed here.
        """
        CREATE TABLE payouts (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            kind TEXT NOT NULL,
            reference TEXT NOT NULL,
            amount BIGINT NOT NULL,
            opened_at BIGINT NOT NULL,
            due_at BIGINT NOT NULL,
            claimed_at BIGINT NULL);
        CREATE INDEX payouts_account ON payouts (account_id, kind, opened_at);
        CREATE TABLE video_sessions (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            placement TEXT NOT NULL,
            opened_at BIGINT NOT NULL,
            closed_at BIGINT NULL,
            paid_at BIGINT NULL);
        CREATE INDEX video_sessions_paid ON video_sessions (account_id, paid_at);
        """,
        // The ledger function learns the payouts' and videos' steps.
        new(Economy.PostgresLedgerFunction.Create, StoreProvider.Postgres),
    ];

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var connection = await store.OpenAsync(ct);
        if (connection is SqliteConnection)
            await connection.ExecuteAsync(null, "PRAGMA journal_mode = WAL;");
        else
            await connection.ExecuteAsync(null, "SELECT pg_advisory_lock(7316001)");
        try
        {
            await connection.ExecuteAsync(null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            var current = Convert.ToInt32(await connection.ScalarAsync(null, "SELECT COALESCE(MAX(version), 0) FROM schema_version") ?? 0);
            var id = store.Provider == StoreProvider.Postgres ? "BIGSERIAL PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT";
            for (var step = current; step < Steps.Length; step++)
            {
                await using var tx = await connection.BeginTransactionAsync(ct);
                if (Steps[step].Only is not { } only || only == store.Provider)
                    await connection.ExecuteAsync(tx, Steps[step].Sql.Replace("{ID}", id));
                await connection.ExecuteAsync(tx, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", step + 1));
                await tx.CommitAsync(ct);
                log.LogInformation("Schema upgraded to version {Version} on {Provider}", step + 1, store.Provider);
            }
        }
        finally
        {
            if (connection is not SqliteConnection)
                await connection.ExecuteAsync(null, "SELECT pg_advisory_unlock(7316001)");
        }
    }
}
