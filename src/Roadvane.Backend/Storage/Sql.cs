using System.Data.Common;

namespace Roadvane.Backend.Storage;

/// <summary>Small helpers for parameterised commands; every value reaches the database as a parameter.</summary>
public static class Sql
{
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
        await using var command = c.Command(tx, text, ps);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>First column of the first row, or null when there is no row.</summary>
    public static async Task<object?> ScalarAsync(this DbConnection c, DbTransaction? tx, string text, params (string, object?)[] ps)
    {
        await using var command = c.Command(tx, text, ps);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    public static async Task<List<T>> QueryAsync<T>(this DbConnection c, DbTransaction? tx, string text, Func<DbDataReader, T> read, params (string, object?)[] ps)
    {
        await using var command = c.Command(tx, text, ps);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(read(reader));
        return rows;
    }

    public static long Long(this DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));
    public static string? Text(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>Unix milliseconds, the one time format stored.</summary>
    public static long Now(TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
