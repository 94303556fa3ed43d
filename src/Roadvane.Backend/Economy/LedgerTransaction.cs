using System.Data.Common;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Economy;

/// <summary>
/// One account's money and item moves inside one database transaction. The account row is locked
/// first, so moves on one account queue up and none is lost; every move is a guarded update plus a
/// ledger row, so the balance always equals the sum of the account's ledger.
/// </summary>
public sealed class LedgerTransaction(DbConnection connection, DbTransaction tx, string accountId, string? requestId, string operation, long now)
{
    public DbConnection Connection { get; } = connection;
    public DbTransaction Tx { get; } = tx;
    public string AccountId { get; } = accountId;
    public long Now { get; } = now;

    /// <summary>Takes <paramref name="amount"/>; refuses with 1059 when the balance is short.</summary>
    public async Task<int> DebitAsync(long amount, string currency, string? itemId = null, string? characterId = null)
    {
        var balance = await Connection.ScalarAsync(Tx,
            "UPDATE accounts SET vc = vc - @p WHERE id = @a AND vc >= @p RETURNING vc", ("@p", amount), ("@a", AccountId))
            ?? throw new BackendException(BackendErrorCode.InsufficientFunds, $"Insufficient funds: {amount} {currency} needed.");
        var after = Convert.ToInt64(balance);
        await LedgerAsync(-amount, after, currency, itemId, characterId);
        return (int)after;
    }

    /// <summary>Gives <paramref name="amount"/>; refuses with 1007 when the balance would pass 2147483647.</summary>
    public async Task<int> CreditAsync(long amount, string currency, string? itemId = null, string? operationName = null)
    {
        var balance = await Connection.ScalarAsync(Tx,
            "UPDATE accounts SET vc = vc + @p WHERE id = @a AND vc <= 2147483647 - @p RETURNING vc", ("@p", amount), ("@a", AccountId))
            ?? throw new BackendException(BackendErrorCode.ValueOverflow, "The balance would pass the largest value it can hold.");
        var after = Convert.ToInt64(balance);
        await LedgerAsync(amount, after, currency, itemId, null, operationName);
        return (int)after;
    }

    /// <summary>A ledger row for an item move that takes no money (a grant).</summary>
    public async Task RecordGrantAsync(string currency, string itemId, string? characterId)
    {
        var balance = Convert.ToInt64(await Connection.ScalarAsync(Tx, "SELECT vc FROM accounts WHERE id = @a", ("@a", AccountId)) ?? 0L);
        await LedgerAsync(0, balance, currency, itemId, characterId);
    }

    /// <summary>Adds <paramref name="delta"/> to a summed statistic; refuses with 1007 when it would leave 32 bits.</summary>
    public async Task BookAsync(string statistic, long delta)
    {
        if (delta == 0) return;
        var updated = await Connection.ScalarAsync(Tx,
            "UPDATE statistics SET value = value + @d WHERE account_id = @a AND name = @n AND value <= 2147483647 - @d RETURNING value",
            ("@d", delta), ("@a", AccountId), ("@n", statistic));
        if (updated != null)
        {
            if (statistic == Statistics.Income)
                await Leaderboards.RankBuckets.MoveAsync(Connection, Tx, statistic, Convert.ToInt64(updated) - delta, Convert.ToInt64(updated));
            return;
        }
        var exists = await Connection.ScalarAsync(Tx, "SELECT 1 FROM statistics WHERE account_id = @a AND name = @n", ("@a", AccountId), ("@n", statistic));
        if (exists != null)
            throw new BackendException(BackendErrorCode.ValueOverflow, $"Statistic \"{statistic}\" would pass the largest value it can hold.");
        await Connection.ExecuteAsync(Tx, "INSERT INTO statistics (account_id, name, value, version) VALUES (@a, @n, @d, 0)",
            ("@a", AccountId), ("@n", statistic), ("@d", delta));
        if (statistic == Statistics.Income) await Leaderboards.RankBuckets.MoveAsync(Connection, Tx, statistic, null, delta);
    }

    /// <summary>Puts an item into the player's inventory (<paramref name="characterId"/> null) or a truck's; 1031 when it is there already.</summary>
    public async Task<string> AddItemAsync(string itemId, string itemClass, string? characterId)
    {
        var instance = Accounts.AccountIds.New();
        var added = await Connection.ExecuteAsync(Tx,
            "INSERT INTO items (id, account_id, owner, item_id, item_class, created_at) VALUES (@id, @a, @o, @i, @c, @now) " +
            "ON CONFLICT (account_id, owner, item_id) DO NOTHING",
            ("@id", instance), ("@a", AccountId), ("@o", characterId ?? ""), ("@i", itemId), ("@c", itemClass), ("@now", Now));
        if (added == 0) throw new BackendException(BackendErrorCode.ValueAlreadyExists, $"Item \"{itemId}\" is already owned.");
        return instance;
    }

    Task LedgerAsync(long amount, long after, string currency, string? itemId, string? characterId, string? operationName = null) =>
        Connection.ExecuteAsync(Tx,
            "INSERT INTO ledger (account_id, request_id, operation, currency, amount, balance_after, item_id, character_id, created_at) " +
            "VALUES (@a, @r, @o, @c, @m, @b, @i, @ch, @now)",
            ("@a", AccountId), ("@r", requestId), ("@o", operationName ?? operation), ("@c", currency), ("@m", amount), ("@b", after),
            ("@i", itemId), ("@ch", characterId), ("@now", Now));
}
