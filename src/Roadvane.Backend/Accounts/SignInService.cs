/*
 * Both public methods check the title and the credential first, then hand SignInAsync the account
 * column to search and the key to look for. Inside one transaction it burns the platform code if
 * there is one, finds or creates the account, issues the ticket and reads the payload. That order
 * matters: a used code stops the sign-in before any account is touched, and the ticket and payload
 * need an account id.
 */
using System.Data.Common;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Accounts;

/// <summary>
/// Sign-in by custom id (guest) or by platform auth code: finds or creates the account, issues a
/// session ticket and answers with the requested combined info, all in one transaction.
/// </summary>
public sealed class SignInService(
    StoreDatabase store, SessionTickets tickets, PlatformAuthCodes codes, PlayerData data,
    IOptions<AuthSettings> settings, TimeProvider clock, ILogger<SignInService> log)
{
    public Task<LoginResult> WithCustomIdAsync(LoginWithCustomIdRequest request)
    {
        CheckTitle(request.TitleId);
        var customId = InputRules.CustomId(request.CustomId);
        return SignInAsync("custom_id", customId, request.CreateAccount, request.InfoRequestParameters, null);
    }

    public Task<LoginResult> WithPlatformAsync(LoginWithPlatformRequest request)
    {
        CheckTitle(request.TitleId);
        // Verify proves the signature and expiry but not that the code is unused; SignInAsync
        // settles that with the code id passed on here.
        var (account, codeId, expires) = codes.Verify(request.ServerAuthCode);
        return SignInAsync("platform_id", account, request.CreateAccount, request.InfoRequestParameters, (codeId, expires));
    }

    void CheckTitle(string? titleId)
    {
        // With no title id configured, any title is accepted, a null one included.
        var expected = settings.Value.TitleId;
        if (!string.IsNullOrEmpty(expected) && titleId != expected)
            throw new BackendException(BackendErrorCode.InvalidRequest, "Unknown title id.");
    }

    /// <summary>
    /// The column name goes into the SQL text itself, so it must stay one of the constants the two
    /// callers pass; the key travels as a parameter.
    /// </summary>
    async Task<LoginResult> SignInAsync(string column, string key, bool create, CombinedInfoRequest? info, (string Id, DateTimeOffset Expires)? code)
    {
        return await store.InTransactionAsync(async (c, tx) =>
        {
            var now = Sql.Now(clock);
            if (code is { } used)
            {
                // Burnt ids are needed only until their code expires, as Verify refuses it from
                // then on.
                await c.ExecuteAsync(tx, "DELETE FROM used_auth_codes WHERE expires_at < @now", ("@now", now));
                // The insert is itself the test for reuse: a known code id conflicts and gives 0
                // rows, so two parallel sign-ins cannot both burn one code.
                var burnt = await c.ExecuteAsync(tx, "INSERT INTO used_auth_codes (code_id, expires_at) VALUES (@id, @e) ON CONFLICT (code_id) DO NOTHING",
                    ("@id", used.Id), ("@e", used.Expires.ToUnixTimeMilliseconds()));
                if (burnt == 0) throw new BackendException(BackendErrorCode.InvalidAuthCode, "The platform auth code has already been used.");
            }
            var accountId = await FindAsync(c, tx, column, key);
            var created = false;
            if (accountId == null)
            {
                if (!create) throw new BackendException(BackendErrorCode.AccountNotFound, "No account for this id.");
                accountId = await CreateAsync(c, tx, column, key, now);
                created = accountId != null;
                // A null from CreateAsync means another sign-in inserted the same key first, so
                // its account is looked up and used, and NewlyCreated stays false.
                accountId ??= await FindAsync(c, tx, column, key)
                    ?? throw new InvalidOperationException("Account vanished during sign-in.");
            }
            var ticket = await tickets.IssueAsync(c, tx, accountId);
            var payload = await data.CombinedInfoAsync(c, tx, accountId, info);
            if (created) log.LogInformation("Account {Account} created", accountId);
            return new LoginResult(accountId, ticket, created, payload);
        });
    }

    static async Task<string?> FindAsync(DbConnection c, DbTransaction tx, string column, string key) =>
        (string?)await c.ScalarAsync(tx, $"SELECT id FROM accounts WHERE {column} = @k", ("@k", key));

    /// <summary>New account with "income" and "expense" at 0; null when a parallel sign-in created it first.</summary>
    static async Task<string?> CreateAsync(DbConnection c, DbTransaction tx, string column, string key, long now)
    {
        var id = AccountIds.New();
        var inserted = await c.ExecuteAsync(tx,
            $"INSERT INTO accounts (id, {column}, vc, created_at) VALUES (@id, @k, 0, @now) ON CONFLICT ({column}) DO NOTHING",
            ("@id", id), ("@k", key), ("@now", now));
        // Only the call that inserted the account goes on to add its statistics, so they are not
        // inserted twice.
        if (inserted == 0) return null;
        foreach (var name in Economy.Statistics.Booked)
            await c.ExecuteAsync(tx, "INSERT INTO statistics (account_id, name, value, version) VALUES (@a, @n, 0, 0)", ("@a", id), ("@n", name));
        // Enters the new account in the income ranking with the same 0 its statistics row has just
        // received.
        await Leaderboards.RankBuckets.MoveAsync(c, tx, Economy.Statistics.Income, null, 0);
        return id;
    }
}
