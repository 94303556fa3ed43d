/*
 * Carries out the steps of one operation against a single account, using the connection and
 * transaction it is given and one fixed time for every row. LockAsync must succeed before the
 * first ApplyAsync, which sends each step to the method for its kind. Debits and credits keep
 * Balance current, and each ledger row copies it. A refusal is thrown as an exception, and undoing
 * the earlier steps is left to the owner of the transaction. Afterwards the runner reads Balance,
 * FirstTruck and Saturated for the answer and the log.
 */
using System.Data.Common;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Leaderboards;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Economy;

/// <summary>
/// One account's money and item moves inside one database transaction, a statement per step (the
/// SQLite path; PostgreSQL runs the same steps in its server-side function). The account row is locked
/// first, so moves on one account queue up and none is lost; every move is a guarded update plus a
/// ledger row, so the balance always equals the sum of the account's ledger.
/// </summary>
public sealed class LedgerTransaction(DbConnection connection, DbTransaction tx, string accountId, string? requestId, string operation, string currency, long now)
{
    /// <summary>The balance after the last move (read when the row is locked).</summary>
    public long Balance { get; private set; }

    /// <summary>The first truck's character, set by <see cref="LedgerStep.FirstTruck"/>.</summary>
    public (string Id, string Name)? FirstTruck { get; private set; }

    /// <summary>Statistics this run brought to their ceiling.</summary>
    public List<string> Saturated { get; } = [];

    /// <summary>Reads the balance; false when the account is gone. The writer's transaction holds the whole database, so the row is locked too.</summary>
    public async Task<bool> LockAsync()
    {
        // Balance has to be loaded before any step: a grant or first-truck row copies it without a
        // debit or credit having set it, and would otherwise record 0.
        var vc = await connection.ScalarAsync(tx, "SELECT vc FROM accounts WHERE id = @a", ("@a", accountId));
        if (vc == null) return false;
        Balance = Convert.ToInt64(vc);
        return true;
    }

    /// <summary>
    /// A grant needs no method of its own, being just a ledger row of amount 0. An unknown kind is
    /// a programming error, so it throws something other than a BackendException and the runner
    /// does not count it as a refusal.
    /// </summary>
    public Task ApplyAsync(LedgerStep step) => step.Kind switch
    {
        LedgerStep.Cooldown => CooldownAsync(step),
        LedgerStep.OwnCharacter => OwnCharacterAsync(step),
        LedgerStep.NoTruck => NoTruckAsync(step),
        LedgerStep.AddItem => AddItemAsync(step),
        LedgerStep.CreateCharacter => CreateCharacterAsync(step.Id!, step.Name!, step.Item!),
        LedgerStep.Debit => DebitAsync(step),
        LedgerStep.Credit => CreditAsync(step),
        LedgerStep.Book => BookAsync(step),
        LedgerStep.Grant => LedgerAsync(0, step.Item, step.Character, null),
        LedgerStep.FirstTruck => FirstTruckAsync(step),
        LedgerStep.Video => VideoAsync(step),
        LedgerStep.OpenPayout => OpenPayoutAsync(step),
        LedgerStep.Claim => ClaimAsync(step),
        _ => throw new InvalidOperationException($"Unknown ledger step \"{step.Kind}\"."),
    };

    /// <summary>
    /// Returns the exception so that callers can write "throw" themselves, also on the right of a
    /// "??".
    /// </summary>
    Exception Refused(BackendErrorCode code, LedgerStep step) => LedgerRefusal.Of(code, step, currency);

    async Task CooldownAsync(LedgerStep step)
    {
        // Reads the account's newest "purchase" row for the item, so this step must run before the
        // debit, whose own row would carry the current time and refuse the purchase. With a
        // cool-down of 60000 ms, 59999 ms since the last purchase refuses and 60000 passes.
        var last = await connection.ScalarAsync(tx,
            "SELECT MAX(created_at) FROM ledger WHERE account_id = @a AND item_id = @i AND operation = 'purchase'", ("@a", accountId), ("@i", step.Item));
        if (last != null && now - Convert.ToInt64(last) < step.Amount) throw Refused(BackendErrorCode.NotYetAvailable, step);
    }

    async Task OwnCharacterAsync(LedgerStep step)
    {
        var mine = await connection.ScalarAsync(tx, "SELECT 1 FROM characters WHERE id = @c AND account_id = @a", ("@c", step.Character), ("@a", accountId));
        if (mine == null) throw Refused(BackendErrorCode.CharacterNotFound, step);
    }

    async Task NoTruckAsync(LedgerStep step)
    {
        // Either match is enough to refuse. It has to precede the step that creates the character,
        // or it would find the new truck itself.
        var owned = await connection.ScalarAsync(tx,
            "SELECT 1 FROM characters WHERE account_id = @a AND (type = @t OR name = @n)", ("@a", accountId), ("@t", step.Item), ("@n", step.Name));
        if (owned != null) throw Refused(BackendErrorCode.ValueAlreadyExists, step);
    }

    async Task AddItemAsync(LedgerStep step)
    {
        // A null Character is stored as a non-null owner, because a unique key treats NULLs as
        // distinct and the conflict would not be noticed. A duplicate inserts no row, which the
        // count below turns into a refusal.
        var added = await connection.ExecuteAsync(tx,
            "INSERT INTO items (id, account_id, owner, item_id, item_class, created_at) VALUES (@id, @a, @o, @i, @c, @now) " +
            "ON CONFLICT (account_id, owner, item_id) DO NOTHING",
            ("@id", step.Id), ("@a", accountId), ("@o", step.Character ?? ""), ("@i", step.Item), ("@c", step.ItemClass), ("@now", now));
        if (added == 0) throw Refused(BackendErrorCode.ValueAlreadyExists, step);
    }

    Task CreateCharacterAsync(string id, string name, string type) =>
        connection.ExecuteAsync(tx, "INSERT INTO characters (id, account_id, name, type, created_at) VALUES (@id, @a, @n, @t, @now)",
            ("@id", id), ("@a", accountId), ("@n", name), ("@t", type), ("@now", now));

    async Task DebitAsync(LedgerStep step)
    {
        // Check and subtraction are one statement: a short balance matches no row, returns null
        // and refuses. From 500, a debit of 500 leaves 0, while 501 is refused.
        var balance = await connection.ScalarAsync(tx,
            "UPDATE accounts SET vc = vc - @p WHERE id = @a AND vc >= @p RETURNING vc", ("@p", step.Amount), ("@a", accountId))
            ?? throw Refused(BackendErrorCode.InsufficientFunds, step);
        // Set before the ledger row is written, since that row takes its balance_after from here.
        Balance = Convert.ToInt64(balance);
        await LedgerAsync(-step.Amount, step.Item, step.Character, null);
    }

    async Task CreditAsync(LedgerStep step)
    {
        // The limit is tested by subtraction, before anything is added: at 2147483000 a credit of
        // 647 just fits and 648 is refused.
        var balance = await connection.ScalarAsync(tx,
            "UPDATE accounts SET vc = vc + @p WHERE id = @a AND vc <= 2147483647 - @p RETURNING vc", ("@p", step.Amount), ("@a", accountId))
            ?? throw Refused(BackendErrorCode.ValueOverflow, step);
        Balance = Convert.ToInt64(balance);
        await LedgerAsync(step.Amount, step.Item, null, step.Entry);
    }

    /// <summary>
    /// Adds to a summed statistic, stopping at 2147483647: a statistic is a record of the money, and a
    /// full one must never refuse the money itself. The booking that first reaches the ceiling is noted.
    /// </summary>
    async Task BookAsync(LedgerStep step)
    {
        if (step.Amount == 0) return;
        var name = step.Statistic!;
        var found = await connection.ScalarAsync(tx, "SELECT value FROM statistics WHERE account_id = @a AND name = @n", ("@a", accountId), ("@n", name));
        // Null means no row yet, which is kept apart from a stored 0: the first needs an insert,
        // the second an update.
        long? old = found == null ? null : Convert.ToInt64(found);
        // Summed as long, then capped: 2147483600 plus 100 becomes 2147483647.
        var value = Math.Min((old ?? 0) + step.Amount, int.MaxValue);
        if (old == null)
            await connection.ExecuteAsync(tx, "INSERT INTO statistics (account_id, name, value, version) VALUES (@a, @n, @v, 0)",
                ("@a", accountId), ("@n", name), ("@v", value));
        else if (value != old)
            await connection.ExecuteAsync(tx, "UPDATE statistics SET value = @v WHERE account_id = @a AND name = @n",
                ("@v", value), ("@a", accountId), ("@n", name));
        // Only income is passed on to the rank buckets, in the same transaction, and not when a
        // full statistic stayed where it was.
        if (name == Statistics.Income && value != old) await RankBuckets.MoveAsync(connection, tx, name, old, value);
        if (value == int.MaxValue && (old ?? 0) < int.MaxValue) Saturated.Add(name);
    }

    async Task FirstTruckAsync(LedgerStep step)
    {
        // A truck of this type that the account already has is reused; the step's new id and name
        // are then dropped and no second grant row is written.
        var existing = await connection.QueryAsync(tx, "SELECT id, name FROM characters WHERE account_id = @a AND type = @t",
            r => (Id: r.GetString(0), Name: r.GetString(1)), ("@a", accountId), ("@t", step.Item));
        if (existing.Count > 0)
        {
            FirstTruck = existing[0];
        }
        else
        {
            await CreateCharacterAsync(step.Id!, step.Name!, step.Item!);
            await LedgerAsync(0, step.Item, step.Id, null);
            FirstTruck = (step.Id!, step.Name!);
        }
        // Runs on both paths, but fills the column only while it is empty, so a character recorded
        // earlier stays.
        await connection.ExecuteAsync(tx, "UPDATE accounts SET first_truck_character = @c WHERE id = @a AND first_truck_character IS NULL",
            ("@c", FirstTruck.Value.Id), ("@a", accountId));
    }

    /// <summary>Marks the video session paid; the day's count includes this one, so the cap is a plain comparison.</summary>
    async Task VideoAsync(LedgerStep step)
    {
        var paid = await connection.ExecuteAsync(tx,
            "UPDATE video_sessions SET paid_at = @now WHERE id = @id AND account_id = @a AND closed_at IS NOT NULL " +
            "AND paid_at IS NULL AND closed_at - opened_at >= @min",
            ("@now", now), ("@id", step.Id), ("@a", accountId), ("@min", step.Amount));
        if (paid == 0) throw Refused(BackendErrorCode.VideoNotVerified, step);
        // Counts a sliding 24 hours, not a calendar day. With a limit of 5, the sixth video counts
        // 6 and is refused, and the exception undoes its paid mark.
        var today = Convert.ToInt64(await connection.ScalarAsync(tx,
            "SELECT COUNT(*) FROM video_sessions WHERE account_id = @a AND paid_at > @since", ("@a", accountId), ("@since", now - DayMs)));
        if (today > step.Limit) throw Refused(BackendErrorCode.DailyLimitReached, step);
    }

    async Task OpenPayoutAsync(LedgerStep step)
    {
        if (step.Period > 0)
        {
            var last = await connection.ScalarAsync(tx, "SELECT MAX(opened_at) FROM payouts WHERE account_id = @a AND kind = @k",
                ("@a", accountId), ("@k", step.Item));
            if (last != null && now - Convert.ToInt64(last) < step.Period) throw Refused(BackendErrorCode.NotYetAvailable, step);
        }
        // Limit holds the delay here, so 0 makes the payout due at once. The id is unique across
        // accounts, so one taken by anybody refuses.
        var opened = await connection.ExecuteAsync(tx,
            "INSERT INTO payouts (id, account_id, kind, reference, amount, opened_at, due_at) VALUES (@id, @a, @k, @r, @m, @now, @due) " +
            "ON CONFLICT (id) DO NOTHING",
            ("@id", step.Id), ("@a", accountId), ("@k", step.Item), ("@r", step.Name), ("@m", step.Amount), ("@now", now), ("@due", now + step.Limit));
        if (opened == 0) throw Refused(BackendErrorCode.AlreadyClaimed, step);
    }

    async Task ClaimAsync(LedgerStep step)
    {
        var rows = await connection.QueryAsync(tx, "SELECT amount, due_at, claimed_at FROM payouts WHERE id = @id AND account_id = @a AND kind = @k",
            r => (Amount: r.GetInt64(0), Due: r.GetInt64(1), Claimed: !r.IsDBNull(2)), ("@id", step.Id), ("@a", accountId), ("@k", step.Item));
        if (rows.Count == 0) throw Refused(BackendErrorCode.PayoutNotFound, step);
        var payout = rows[0];
        if (payout.Claimed) throw Refused(BackendErrorCode.AlreadyClaimed, step);
        if (now < payout.Due) throw Refused(BackendErrorCode.NotYetAvailable, step);
        // Limit is the multiplier: a payout of 250 claimed with 2 must state 500. This step only
        // marks the claim; the money needs a credit step.
        if (payout.Amount * step.Limit != step.Amount) throw Refused(BackendErrorCode.InvalidAmount, step);
        await connection.ExecuteAsync(tx, "UPDATE payouts SET claimed_at = @now WHERE id = @id", ("@now", now), ("@id", step.Id));
    }

    const long DayMs = 24L * 3600 * 1000;

    /// <summary>
    /// The amount is signed, negative for a debit. An entry name replaces the operation's own, so a
    /// "bundle" credit is not read as a purchase by the cool-down.
    /// </summary>
    Task LedgerAsync(long amount, string? itemId, string? characterId, string? entry) =>
        connection.ExecuteAsync(tx,
            "INSERT INTO ledger (account_id, request_id, operation, currency, amount, balance_after, item_id, character_id, created_at) " +
            "VALUES (@a, @r, @o, @c, @m, @b, @i, @ch, @now)",
            ("@a", accountId), ("@r", requestId), ("@o", entry ?? operation), ("@c", currency), ("@m", amount), ("@b", Balance),
            ("@i", itemId), ("@ch", characterId), ("@now", now));
}
