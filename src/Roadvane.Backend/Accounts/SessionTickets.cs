using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Settings;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Accounts;

/// <summary>
/// Session tickets: 32 random bytes handed to the client once, stored only as their SHA-256 hash, valid
/// for Auth:SessionHours, at most Auth:MaxSessionsPerAccount per account, ended by signing out. Living in
/// the database, a ticket works on every server process, and one ended on one process is ended on all.
/// </summary>
public sealed class SessionTickets(StoreDatabase store, IOptions<AuthSettings> settings, TimeProvider clock)
{
    public async Task<string> IssueAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction tx, string accountId)
    {
        var ticket = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var now = Sql.Now(clock);
        var expires = now + (long)TimeSpan.FromHours(Math.Max(1, settings.Value.SessionHours)).TotalMilliseconds;
        await connection.ExecuteAsync(tx, "DELETE FROM sessions WHERE account_id = @a AND expires_at <= @now", ("@a", accountId), ("@now", now));
        await connection.ExecuteAsync(tx, "INSERT INTO sessions (ticket_hash, account_id, expires_at) VALUES (@h, @a, @e)",
            ("@h", Hash(ticket)), ("@a", accountId), ("@e", expires));
        // Every ticket lives as long, so the latest to expire are the newest: keep those, end the rest.
        await connection.ExecuteAsync(tx,
            "DELETE FROM sessions WHERE account_id = @a AND ticket_hash NOT IN " +
            "(SELECT ticket_hash FROM sessions WHERE account_id = @a ORDER BY expires_at DESC, ticket_hash LIMIT @n)",
            ("@a", accountId), ("@n", Math.Max(1, settings.Value.MaxSessionsPerAccount)));
        return ticket;
    }

    /// <summary>Ends the session of <paramref name="ticket"/> (signing out), or with <paramref name="everySession"/> all of its account's; returns how many ended.</summary>
    public Task<int> RevokeAsync(string accountId, string ticket, bool everySession) =>
        store.InTransactionAsync((c, tx) => everySession
            ? c.ExecuteAsync(tx, "DELETE FROM sessions WHERE account_id = @a", ("@a", accountId))
            : c.ExecuteAsync(tx, "DELETE FROM sessions WHERE ticket_hash = @h AND account_id = @a", ("@h", Hash(ticket)), ("@a", accountId)));

    /// <summary>The account the ticket belongs to, or null when it is unknown or expired.</summary>
    public async Task<string?> FindAccountAsync(string? ticket, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 128) return null;
        await using var connection = await store.OpenAsync(ct);
        return (string?)await connection.ScalarAsync(null,
            "SELECT account_id FROM sessions WHERE ticket_hash = @h AND expires_at > @now",
            ("@h", Hash(ticket)), ("@now", Sql.Now(clock)));
    }

    public static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
}
