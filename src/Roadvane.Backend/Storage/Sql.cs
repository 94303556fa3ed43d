using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Roadvane.Backend.Storage;

/// <summary>
/// Small helpers for parameterised commands; every value reaches the database as a parameter. On a
/// connection marked with <see cref="KeepPrepared"/> (the SQLite writer's) each statement text is
/// prepared once and reused, which saves re-parsing it for every transaction.
/// </summary>
public static class Sql
{
    static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> Prepared = new();

    /// <summary>Keeps the commands of a long-lived connection prepared; it must be used by one thread at a time.</summary>
    public static void KeepPrepared(DbConnection connection) => Prepared.Add(connection, new Dictionary<string, DbCommand>());

    /// <summary>A command to run now: the kept one of a prepared connection (not to be disposed), or a new one.</summary>
    static DbCommand Rent(DbConnection connection, DbTransaction? tx, string text, (string Name, object? Value)[] parameters, out bool owned)
    {
        if (!Prepared.TryGetValue(connection, out var kept))
        {
            owned = true;
            return connection.Command(tx, text, parameters);
        }
        owned = false;
        if (!kept.TryGetValue(text, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = text;
            kept[text] = command;
        }
        command.Transaction = tx;
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static DbCommand Command(this DbConnection connection, DbTransaction? tx, string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(this DbConnection c, DbTransaction? tx, string text, params (string, object?)[] ps)
    {
        var command = Rent(c, tx, text, ps, out var owned);
        try { return await command.ExecuteNonQueryAsync(); }
        finally { if (owned) await command.DisposeAsync(); }
    }

    /// <summary>First column of the first row, or null when there is no row.</summary>
    public static async Task<object?> ScalarAsync(this DbConnection c, DbTransaction? tx, string text, params (string, object?)[] ps)
    {
        var command = Rent(c, tx, text, ps, out var owned);
        try
        {
            var value = await command.ExecuteScalarAsync();
            return value is DBNull ? null : value;
        }
        finally { if (owned) await command.DisposeAsync(); }
    }

    public static async Task<List<T>> QueryAsync<T>(this DbConnection c, DbTransaction? tx, string text, Func<DbDataReader, T> read, params (string, object?)[] ps)
    {
        var command = Rent(c, tx, text, ps, out var owned);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync()) rows.Add(read(reader));
            return rows;
        }
        finally { if (owned) await command.DisposeAsync(); }
    }

    public static long Long(this DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));
    public static string? Text(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>Unix milliseconds, the one time format stored.</summary>
    public static long Now(TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
