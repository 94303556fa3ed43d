using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Storage;

/// <summary>
/// Opens connections to the configured database. SQLite is one file in WAL mode with a busy timeout;
/// PostgreSQL is reached through Npgsql's pool. Both understand the same parameterised SQL, so the
/// services write one statement for both.
/// </summary>
public sealed class StoreDatabase : IAsyncDisposable
{
    readonly NpgsqlDataSource? _postgres;
    readonly string _sqlite = "";

    readonly SqliteWriter? _sqliteWriter;
    readonly SqliteCheckpointer? _sqliteCheckpointer;

    public StoreProvider Provider { get; }

    public StoreDatabase(StorageSettings settings)
    {
        // The settings were checked at start (StorageSettings.Validate); this guards direct use.
        Provider = settings.Store ?? throw new InvalidOperationException($"Storage:Provider \"{settings.Provider}\" is not known; use \"Sqlite\" or \"Postgres\".");
        if (Provider == StoreProvider.Postgres)
        {
            if (string.IsNullOrWhiteSpace(settings.ConnectionString))
                throw new InvalidOperationException("Storage:ConnectionString is required for the Postgres provider.");
            _postgres = NpgsqlDataSource.Create(WithPostgresDefaults(settings.ConnectionString));
        }
        else
        {
            var builder = new SqliteConnectionStringBuilder(
                string.IsNullOrWhiteSpace(settings.ConnectionString) ? "Data Source=roadvane-backend.db" : settings.ConnectionString)
            {
                Pooling = true,
                DefaultTimeout = 30,
            };
            var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            _sqlite = builder.ToString();
            _sqliteCheckpointer = new SqliteCheckpointer(OpenSqlite);
            _sqliteWriter = new SqliteWriter(OpenSqliteWriter, _sqliteCheckpointer.Committed);
        }
    }

    /// <summary>
    /// The same few statement texts run on every request, so Npgsql prepares them on the server once
    /// they repeat (no parse and plan per statement). A connection back in the pool is not reset: nothing
    /// here leaves session state behind (the schema's advisory lock is released explicitly, transactions
    /// are rolled back on close anyway). A connection string that names either setting keeps its own value.
    /// </summary>
    static string WithPostgresDefaults(string connectionString)
    {
        var named = new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Select(k => k.Replace(" ", "").ToLowerInvariant()).ToHashSet();
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!named.Contains("maxautoprepare")) builder.MaxAutoPrepare = 64;
        if (!named.Contains("noresetonclose")) builder.NoResetOnClose = true;
        return builder.ToString();
    }

    /// <summary>
    /// Throws unless the database answers and holds the schema. SQLite opens a connection of its own,
    /// outside the pool and without creating the file: a pooled connection still reads a file that was
    /// moved or deleted, and a new empty file would look healthy.
    /// </summary>
    public async Task CheckReachableAsync(CancellationToken ct)
    {
        const string probe = "SELECT COUNT(*) FROM schema_version";
        if (_postgres != null)
        {
            await using var pooled = await _postgres.OpenConnectionAsync(ct);
            await using var command = pooled.CreateCommand();
            command.CommandText = probe;
            await command.ExecuteScalarAsync(ct);
            return;
        }
        var own = new SqliteConnectionStringBuilder(_sqlite) { Pooling = false, Mode = SqliteOpenMode.ReadWrite };
        await using var connection = new SqliteConnection(own.ToString());
        await connection.OpenAsync(ct);
        await using var check = connection.CreateCommand();
        check.CommandText = probe;
        await check.ExecuteScalarAsync(ct);
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres != null) return await _postgres.OpenConnectionAsync(ct);
        return OpenSqlite();
    }

    SqliteConnection OpenSqlite()
    {
        var connection = new SqliteConnection(_sqlite);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>The writer's connection: checkpoints are the checkpointer's job, its own threshold is only a backstop.</summary>
    SqliteConnection OpenSqliteWriter()
    {
        var connection = OpenSqlite();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = $"PRAGMA wal_autocheckpoint = {SqliteCheckpointer.WriterBackstopPages};";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="body"/> in one transaction and commits it when it returns; an exception
    /// rolls it back. On SQLite it runs on the <see cref="SqliteWriter"/> (BEGIN IMMEDIATE, group commit).
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, CancellationToken ct = default)
    {
        if (_sqliteWriter != null) return await _sqliteWriter.RunAsync(body);
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var result = await body(connection, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    public ValueTask DisposeAsync()
    {
        if (_postgres != null) return _postgres.DisposeAsync();
        _sqliteWriter?.Dispose();
        _sqliteCheckpointer?.Dispose();
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
