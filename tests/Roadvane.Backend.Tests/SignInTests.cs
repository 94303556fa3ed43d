/*
 * Covers the life of an account's sign-in over HTTP: creating or finding the account by custom id
 * or platform code, the session ticket that results, how sessions end, and the display name. Tests
 * start their own TestBackend and often query its database directly, because a correct answer does
 * not prove what was stored. Platform codes come either from the running server through
 * IssueCodeAsync, or from the local Issuer helper when a test needs a wrong secret, another time
 * or a payload of its own. The data methods pair each case with each available store, so every
 * pair runs against a fresh backend.
 */
using System.Buffers.Text;
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Roadvane.Backend.Tests;

public class SignInTests
{
    /// <summary>
    /// The same id must lead to the same account but to a new ticket each time, so one device can
    /// hold several sessions.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Custom_id_creates_once_then_signs_in_to_the_same_account(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var first = await b.SignInAsync("device-A");
        var second = await b.SignInAsync("device-A");

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.AccountId, second.AccountId);
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
        // 32 bytes are 256 bits, and Base64 carries 6 bits a character: 256 / 6 rounds up to 43
        // without padding.
        Assert.True(first.SessionTicket.Length >= 43, "a ticket carries 32 random bytes");
        var payload = first.InfoResultPayload;
        Assert.Equal(0, payload.UserVirtualCurrency!["VC"]);
        // Both statistics are present before anything was earned or spent, and the lists below are
        // empty rather than null.
        Assert.Equal(["expense", "income"], payload.PlayerStatistics!.Select(s => s.StatisticName));
        Assert.Empty(payload.CharacterList!);
        Assert.Empty(payload.UserInventory!);
        Assert.Null(payload.PlayerProfile!.DisplayName);
    }

    /// <summary>
    /// Twelve requests race to create one account. Those that lose must end up signed in to the
    /// winner's account, not fail or add a second one.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_first_sign_ins_of_one_device_make_one_account(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var logins = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => b.SignInAsync("twin-device")));
        Assert.Single(logins.Select(l => l.AccountId).Distinct());
        // Exactly one caller may be told the account is new, even though all twelve may have found
        // none when they looked.
        Assert.Single(logins, l => l.NewlyCreated);
        Assert.Equal(1, await b.ScalarAsync("SELECT COUNT(*) FROM accounts"));
        // The player total kept with the statistics must also grow by one only, not once per
        // attempt.
        Assert.Equal(1, await b.ScalarAsync("SELECT SUM(players) FROM statistic_buckets"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Tickets_are_stored_hashed(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var login = await b.SignInAsync();
        Assert.Equal(0, await b.ScalarAsync("SELECT COUNT(*) FROM sessions WHERE ticket_hash = @t", ("@t", login.SessionTicket)));
        // Finding the row by its hash shows that the zero above does not come from an empty table.
        Assert.Equal(1, await b.ScalarAsync("SELECT COUNT(*) FROM sessions WHERE ticket_hash = @t", ("@t", SessionTickets.Hash(login.SessionTicket))));
    }

    /// <summary>
    /// One part is requested and has a value; the rest must be null, which tells "not asked for"
    /// from "asked for and empty".
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Combined_info_carries_only_the_parts_asked_for(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 70);
        var only = (await p.PostAsync<CombinedInfoPayload>("api/player/combined-info", new CombinedInfoRequest(GetUserVirtualCurrency: true))).Ok();
        Assert.Equal(70, only.UserVirtualCurrency!["VC"]);
        Assert.Null(only.PlayerStatistics);
        Assert.Null(only.UserInventory);
        Assert.Null(only.CharacterList);
        Assert.Null(only.PlayerProfile);
        Assert.Null(only.TitleData);
    }

    /// <summary>
    /// The same request shape fails for three reasons: an unknown id with creation turned off, an
    /// empty id with creation on, and a title id other than the server's.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Unknown_id_without_create_and_bad_fields_are_refused(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        (await b.PostAsync<LoginResult>("api/auth/custom-id", new LoginWithCustomIdRequest("roadvane", "nobody", false, null)))
            .Fails(BackendErrorCode.AccountNotFound);
        (await b.PostAsync<LoginResult>("api/auth/custom-id", new LoginWithCustomIdRequest("roadvane", "", true, null)))
            .Fails(BackendErrorCode.InvalidRequest);
        (await b.PostAsync<LoginResult>("api/auth/custom-id", new LoginWithCustomIdRequest("other-title", "x", true, null)))
            .Fails(BackendErrorCode.InvalidRequest);
    }

    /// <summary>
    /// A code is used up by its first sign-in, even though it would still be in date.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Platform_code_from_the_issuer_signs_in_once(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var code = (await b.IssueCodeAsync("desktop:host/ann")).Ok().ServerAuthCode;

        var login = (await b.PostAsync<LoginResult>("api/auth/platform", new LoginWithPlatformRequest("roadvane", code, true, null))).Ok();
        Assert.True(login.NewlyCreated);
        (await b.PostAsync<LoginResult>("api/auth/platform", new LoginWithPlatformRequest("roadvane", code, true, null)))
            .Fails(BackendErrorCode.InvalidAuthCode);

        // A second code for the same subject finds the first account, so accounts are tied to the
        // subject and not to the code.
        var again = (await b.IssueCodeAsync("desktop:host/ann")).Ok().ServerAuthCode;
        var second = (await b.PostAsync<LoginResult>("api/auth/platform", new LoginWithPlatformRequest("roadvane", again, true, null))).Ok();
        Assert.Equal(login.AccountId, second.AccountId);
        Assert.False(second.NewlyCreated);
    }

    /// <summary>
    /// Codes that must fail before an account is touched: out of date, signed with another secret,
    /// altered after signing, or not in the right form at all.
    /// </summary>
    public static TheoryData<Store, string> BadCodes()
    {
        var data = new TheoryData<Store, string>();
        // The issuer's clock is an hour behind and its codes last 120 seconds, so this one ran out
        // about 58 minutes ago. Its signature is genuine.
        var expired = Issuer(TestBackend.PlatformSecret, DateTimeOffset.UtcNow.AddHours(-1)).Issue("desktop:host/ann");
        var forged = Issuer("another-secret-that-is-long-enough-to-use", DateTimeOffset.UtcNow).Issue("desktop:host/ann");
        var good = Issuer(TestBackend.PlatformSecret, DateTimeOffset.UtcNow).Issue("desktop:host/ann");
        var parts = good.Split('.');
        // Only the middle part is replaced; the first part and the signature are those of a good
        // code. The expiry of 9999999999 lies in the year 2286, so the signature mismatch is what
        // must stop it.
        var tampered = parts[0] + "." + Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes("{\"sub\":\"desktop:host/bob\",\"jti\":\"x\",\"exp\":9999999999}")) + "." + parts[2];
        foreach (var store in Stores.Available)
            foreach (var code in new[] { expired, forged, tampered, "v1.garbage", "", "v1.a.b" })
                data.Add(store, code);
        return data;
    }

    [Theory, MemberData(nameof(BadCodes))]
    public async Task Forged_tampered_or_expired_platform_codes_are_refused(Store store, string code)
    {
        await using var b = await TestBackend.StartAsync(store);
        (await b.PostAsync<LoginResult>("api/auth/platform", new LoginWithPlatformRequest("roadvane", code, true, null)))
            .Fails(BackendErrorCode.InvalidAuthCode);
        // The request allowed creation, so a code checked too late would leave an account here.
        Assert.Equal(0, await b.ScalarAsync("SELECT COUNT(*) FROM accounts"));
    }

    /// <summary>
    /// Payloads that get a genuine signature later, each with one field out of bounds. They show
    /// that a valid signature does not replace checking the fields.
    /// </summary>
    public static TheoryData<Store, string> WildPayloads()
    {
        // Expiries of now + 60 fall within the 120 seconds a code is issued for, so in those rows
        // another field is at fault. now + 86,400 is a day ahead and must be refused as too far
        // off. The two values of 10^18 seconds, plus and minus, are outside what DateTimeOffset
        // can hold, and 1e400 is more than a double can.
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var data = new TheoryData<Store, string>();
        foreach (var store in Stores.Available)
            foreach (var payload in new[]
            {
                "{\"sub\":\"desktop:host/ann\",\"jti\":\"j1\",\"exp\":1000000000000000000}",
                "{\"sub\":\"desktop:host/ann\",\"jti\":\"j2\",\"exp\":-1000000000000000000}",
                "{\"sub\":\"desktop:host/ann\",\"jti\":\"j3\",\"exp\":" + (now + 86_400) + "}",
                "{\"sub\":\"" + new string('a', 2_000) + "\",\"jti\":\"j4\",\"exp\":" + (now + 60) + "}",
                "{\"sub\":\"desktop:host/\\u0000ann\",\"jti\":\"j5\",\"exp\":" + (now + 60) + "}",
                "{\"sub\":\"desktop:host/\\ud800\",\"jti\":\"j6\",\"exp\":" + (now + 60) + "}",
                "{\"sub\":\"desktop:host/ann\",\"jti\":\"" + new string('j', 1_000) + "\",\"exp\":" + (now + 60) + "}",
                "{\"sub\":\"desktop:host/ann\",\"jti\":\"\",\"exp\":" + (now + 60) + "}",
                "{\"sub\":\"desktop:host/ann\",\"jti\":\"j9\",\"exp\":1e400}",
            })
                data.Add(store, payload);
        return data;
    }

    [Theory, MemberData(nameof(WildPayloads))]
    public async Task Codes_signed_with_the_secret_are_still_checked_in_full(Store store, string payload)
    {
        await using var b = await TestBackend.StartAsync(store);
        // Sign takes the bytes as they are, whereas Issue is given only a subject, so this is the
        // way to get a signed payload with arbitrary fields.
        var code = Issuer(TestBackend.PlatformSecret, DateTimeOffset.UtcNow).Sign(System.Text.Encoding.UTF8.GetBytes(payload));
        (await b.PostAsync<LoginResult>("api/auth/platform", new LoginWithPlatformRequest("roadvane", code, true, null)))
            .Fails(BackendErrorCode.InvalidAuthCode);
        Assert.Equal(0, await b.ScalarAsync("SELECT COUNT(*) FROM accounts"));
        // Nothing is logged, so such a payload is turned down as an ordinary refusal and not by
        // way of a reported failure.
        Assert.Empty(b.Logs.Lines);
    }

    /// <summary>
    /// Asking for a code needs the key held in PlatformIssuerKey. Without it anyone could name a
    /// subject and sign in as that player.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task The_issuer_serves_only_the_game_that_started_the_backend(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        Assert.NotNull(b.PlatformIssuerKey);
        (await b.PostAsync<PlatformCodeResult>("platform/auth-code", new PlatformCodeRequest("desktop:host/mallory"))).Fails(BackendErrorCode.NotAllowed);
        // The wrong key has 8 + 35 = 43 characters, so it is not refused merely for being empty or
        // short.
        var wrong = await b.IssueCodeAsync("desktop:host/mallory", key: "guessed-" + new string('k', 35));
        wrong.Fails(BackendErrorCode.NotAllowed);
        Assert.Equal(403, wrong.Status);
        (await b.IssueCodeAsync("desktop:host/ann")).Ok();

        // Another start has another key.
        await using var second = await b.StartSecondServerAsync();
        Assert.NotEqual(b.PlatformIssuerKey, second.PlatformIssuerKey);
    }

    /// <summary>
    /// Makes codes outside the server. They pass its signature check only if the secret equals
    /// TestBackend.PlatformSecret, and the given time decides when they expire.
    /// </summary>
    static PlatformAuthCodes Issuer(string secret, DateTimeOffset now) =>
        new(Options.Create(new AuthSettings { PlatformCodeSecret = secret, PlatformCodeSeconds = 120 }), new FixedClock(now));

    /// <summary>
    /// Replaces only the current UTC time; timers and timestamps still come from the base
    /// TimeProvider.
    /// </summary>
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The ticket works, its session is expired in the database, and the same ticket is refused. No
    /// ticket and an invented one get the same code.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Expired_or_missing_ticket_is_not_signed_in(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        (await p.PostAsync<ValidateSessionResult>("api/functions/validate-session", null)).Ok();

        // Setting the expiry to 0 puts it in the past without waiting. The running server is not
        // told, so it has to notice the change on the next request.
        await using (var c = await b.Database.OpenAsync())
            await Storage.Sql.ExecuteAsync(c, null, "UPDATE sessions SET expires_at = 0");

        (await p.PostAsync<ValidateSessionResult>("api/functions/validate-session", null)).Fails(BackendErrorCode.NotSignedIn);
        (await b.PostAsync<ModifyCurrencyResult>("api/currency/add", new ModifyCurrencyRequest("VC", 5))).Fails(BackendErrorCode.NotSignedIn);
        (await b.PostAsync<ModifyCurrencyResult>("api/currency/add", new ModifyCurrencyRequest("VC", 5), ticket: "made-up")).Fails(BackendErrorCode.NotSignedIn);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Housekeeping_drops_expired_sessions_and_keeps_live_ones(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var stale = await b.NewPlayerAsync();
        var live = await b.NewPlayerAsync();
        // Leaves a row in the requests table that is too recent to be swept, checked below.
        await live.EarnAsync(5, requestId: "fresh");
        await using (var c = await b.Database.OpenAsync())
            await Storage.Sql.ExecuteAsync(c, null, "UPDATE sessions SET expires_at = 0 WHERE account_id = @a", ("@a", stale.Id));

        // Runs one sweep directly instead of waiting for its schedule. Single throws unless
        // exactly one Housekeeping service is registered.
        await b.Services.GetServices<Microsoft.Extensions.Hosting.IHostedService>().OfType<Storage.Housekeeping>().Single().SweepAsync();

        Assert.Equal(1, await b.ScalarAsync("SELECT COUNT(*) FROM sessions"));
        // A sweep that cleared too much would also remove the record of the request "fresh".
        Assert.Equal(1, await b.ScalarAsync("SELECT COUNT(*) FROM requests"));
        (await live.PostAsync<ValidateSessionResult>("api/functions/validate-session", null)).Ok();
    }

    /// <summary>
    /// The two limits are tested on separate backends, each with only one of them lowered, so the
    /// counts of one part do not carry over to the other.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Sign_in_is_rate_limited_per_account_and_per_address(Store store)
    {
        // With a limit of 3, the fourth sign-in of busy-device is refused. other-device still gets
        // in from the same address, so the count belongs to the account.
        await using (var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Auth:SignInsPerAccountPerMinute"] = "3" }))
        {
            for (var i = 0; i < 3; i++) await b.SignInAsync("busy-device");
            var refused = await b.PostAsync<LoginResult>("api/auth/custom-id", new LoginWithCustomIdRequest("roadvane", "busy-device", true, null));
            refused.Fails(BackendErrorCode.TooManyRequests);
            Assert.Equal(429, refused.Status);
            await b.SignInAsync("other-device");
        }
        // Here the limit is 2 per address. "third" has not signed in before, so its own account
        // count cannot be what refuses it.
        await using (var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Auth:SignInsPerAddressPerMinute"] = "2" }))
        {
            await b.SignInAsync();
            await b.SignInAsync();
            (await b.PostAsync<LoginResult>("api/auth/custom-id", new LoginWithCustomIdRequest("roadvane", "third", true, null)))
                .Fails(BackendErrorCode.TooManyRequests);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Signing_out_ends_the_session_on_every_server(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        // The second server works on the same sessions, so a sign-out handled by the first must
        // take effect there without any message between the tests' clients.
        await using var second = await b.StartSecondServerAsync();
        using var other = new HttpClient { BaseAddress = second.BaseAddress };
        // Two sessions of one account, as if from two devices; the ids are compared to be sure of
        // that.
        var phone = new Player(b, await b.SignInAsync("device-so"));
        var laptop = new Player(b, await b.SignInAsync("device-so"));
        Assert.Equal(phone.Id, laptop.Id);

        // By default only the calling session ends. The laptop's ticket stays good, also on the
        // second server.
        Assert.Equal(1, (await phone.PostAsync<SignOutResult>("api/auth/sign-out", new SignOutRequest())).Ok().SessionsEnded);
        (await phone.PostAsync<ValidateSessionResult>("api/functions/validate-session", null)).Fails(BackendErrorCode.NotSignedIn);
        (await TestBackend.PostAsync<ValidateSessionResult>(other, "api/functions/validate-session", null, phone.Ticket)).Fails(BackendErrorCode.NotSignedIn);
        (await TestBackend.PostAsync<ValidateSessionResult>(other, "api/functions/validate-session", null, laptop.Ticket)).Ok();

        var third = new Player(b, await b.SignInAsync("device-so"));
        // The phone's session is already gone, so the two that end are the laptop's and the
        // caller's own.
        Assert.Equal(2, (await third.PostAsync<SignOutResult>("api/auth/sign-out", new SignOutRequest(AllSessions: true))).Ok().SessionsEnded);
        (await laptop.PostAsync<ValidateSessionResult>("api/functions/validate-session", null)).Fails(BackendErrorCode.NotSignedIn);
        (await b.PostAsync<SignOutResult>("api/auth/sign-out", new SignOutRequest())).Fails(BackendErrorCode.NotSignedIn);
        // Ended sessions are deleted, not merely marked.
        Assert.Equal(0, await b.ScalarAsync("SELECT COUNT(*) FROM sessions"));
    }

    /// <summary>
    /// Five sign-ins with a limit of 3: the two oldest sessions, indexes 0 and 1, are dropped and 2
    /// to 4 stay valid. The sign-ins themselves all succeed, since the limit pushes out old
    /// sessions rather than refusing new ones.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task An_account_keeps_only_its_newest_sessions(Store store)
    {
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Auth:MaxSessionsPerAccount"] = "3" });
        var logins = new List<LoginResult>();
        for (var i = 0; i < 5; i++)
        {
            logins.Add(await b.SignInAsync("device-many"));
            await Task.Delay(5); // distinct expiry instants, so "newest" is well defined
        }
        // Another account's session must not be counted or dropped with these.
        var other = await b.NewPlayerAsync();
        for (var i = 0; i < logins.Count; i++)
        {
            var answer = await b.PostAsync<ValidateSessionResult>("api/functions/validate-session", null, logins[i].SessionTicket);
            if (i < 2) answer.Fails(BackendErrorCode.NotSignedIn);
            else answer.Ok();
        }
        (await other.PostAsync<ValidateSessionResult>("api/functions/validate-session", null)).Ok();
        // Three kept sessions plus the one of the other account.
        Assert.Equal(4, await b.ScalarAsync("SELECT COUNT(*) FROM sessions"));
    }

    /// <summary>
    /// Each case is a name as sent and as it must be stored, with null meaning that it is refused.
    /// The accepted pairs agree with Unicode compatibility composition (NFKC): full-width U+FF34
    /// becomes T, the ligature U+FB01 becomes fi, and E followed by U+0301 becomes the single
    /// U+00C9.
    /// </summary>
    public static TheoryData<Store, string, string?> DisplayNames()
    {
        var data = new TheoryData<Store, string, string?>();
        // The rules have to apply to the normalised text. A leading no-break space turns into a
        // plain space and is then refused as one. With three U+0301 after the r, the first can
        // join it as U+0155, but the other two remain loose marks.
        foreach (var store in Stores.Available)
            foreach (var (sent, stored) in new (string, string?)[]
            {
                ("\uFF34\uFF4F\uFF4C\uFF4D\uFF41\uFF52-\uFF17", "Tolmar-7"),  // full-width
                ("Tolmar\u00A0Co", "Tolmar Co"),                            // no-break space
                ("\uFB01ne Haulage", "fine Haulage"),                        // ligature
                ("E\u0301cole Trucks", "\u00C9cole Trucks"),                 // accent as a combining mark
                ("Tol\u200Bmar", null),                                     // zero-width space
                ("Tol\u202Emar", null),                                     // right-to-left override
                ("Tol\u2060mar", null),                                     // word joiner
                ("\u3164\u3164\u3164", null),                               // Hangul fillers
                ("Tolmar\u3164", null),
                ("Tolmar\uFE0F", null),                                     // variation selector
                ("Tol\u0000mar", null),
                ("Tol\u0007mar", null),
                ("Tolmar\u0301\u0301\u0301", null),                         // marks that compose with nothing
                ("\u00A0Tolmar", null),                                     // a space at the start once normalised
            })
                data.Add(store, sent, stored);
        return data;
    }

    [Theory, MemberData(nameof(DisplayNames))]
    public async Task Display_names_are_normalised_and_free_of_invisible_characters(Store store, string sent, string? stored)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        var answer = await p.PostAsync<UpdateDisplayNameResult>("api/player/display-name", new UpdateDisplayNameRequest(sent));
        if (stored == null)
        {
            answer.Fails(BackendErrorCode.InvalidDisplayName);
            // New players have no display name, so any row found here would be the refused one.
            Assert.Equal(0, await b.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE display_name IS NOT NULL"));
            return;
        }
        Assert.Equal(stored, answer.Ok().DisplayName);
        // Reading the name back in a second request shows that the normalised form was stored and
        // not only returned.
        var profile = (await p.PostAsync<CombinedInfoPayload>("api/player/combined-info", new CombinedInfoRequest(GetPlayerProfile: true))).Ok().PlayerProfile!;
        Assert.Equal(stored, profile.DisplayName);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Display_name_is_checked_and_stored(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        Assert.Equal("Tolmar-4711", (await p.PostAsync<UpdateDisplayNameResult>("api/player/display-name", new UpdateDisplayNameRequest("Tolmar-4711"))).Ok().DisplayName);
        var profile = (await p.PostAsync<CombinedInfoPayload>("api/player/combined-info", new CombinedInfoRequest(GetPlayerProfile: true))).Ok().PlayerProfile!;
        Assert.Equal("Tolmar-4711", profile.DisplayName);
        Assert.Equal(p.Id, profile.PlayerId);

        // Two characters are too few and 26 too many; the rest fail on a leading space or a
        // character that is not allowed. A null name gets the same InvalidDisplayName code, not
        // InvalidRequest.
        foreach (var bad in new[] { "ab", new string('x', 26), " lead", "semi;colon", "<b>", "tab\there" })
            (await p.PostAsync<UpdateDisplayNameResult>("api/player/display-name", new UpdateDisplayNameRequest(bad))).Fails(BackendErrorCode.InvalidDisplayName);
        (await p.PostAsync<UpdateDisplayNameResult>("api/player/display-name", new UpdateDisplayNameRequest(null))).Fails(BackendErrorCode.InvalidDisplayName);
    }
}
