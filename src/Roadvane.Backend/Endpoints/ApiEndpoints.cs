/*
 * Maps each HTTP route to the service that answers it and holds only the glue between them. Routes
 * fall into three sets: those put directly on the application, the sign-ins under a rate limit
 * policy, and the group that carries the session metadata. In that last group the account comes
 * from CallerAccount.Of, not from a body field, so a request acts on the account of its own
 * session. Money operations go through the local function Move, which also hands on the request id
 * that lets the ledger recognise a repeated call.
 */
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Analytics;
using Roadvane.Backend.Catalog;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Economy;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Leaderboards;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// The HTTP interface of the game: JSON bodies in and out, POST for every operation, GET for the health
/// probe and the remote configuration. Every path under /api/ but the sign-ins needs a session ticket,
/// checked by <see cref="SessionGate"/> before the body is read; bodies are read by <see cref="JsonBody{T}"/>.
/// </summary>
public static class ApiEndpoints
{
    /// <summary>
    /// Group conventions reach only routes mapped through the group's builder, so where a new route
    /// is added decides whether it demands a session: mapping it on app with a path under /api does
    /// not give it the group's metadata.
    /// </summary>
    public static void Map(WebApplication app)
    {
        // Answers without touching the store, so it reports that the process serves requests, not
        // that the database can be reached.
        app.MapGet("/health", () => new HealthResult("ok"));
        // The options snapshot is computed per request, so a reloaded configuration shows in the
        // next answer without a restart. Being mapped on app, the route carries no session
        // metadata.
        app.MapGet("/api/config", (Microsoft.Extensions.Options.IOptionsSnapshot<Settings.RemoteConfigSettings> config) =>
            new Dictionary<string, bool> { ["AllowLogin"] = config.Value.AllowLogin });

        // A group of its own, because a caller signing in has no ticket yet. Sign-out shares the
        // /auth path but is mapped on the api group below, since it needs the ticket it revokes.
        var signIn = app.MapGroup("/api/auth").RequireRateLimiting(Hosting.RouteRateLimits.SignInPolicy);
        signIn.MapPost("/custom-id", (JsonBody<LoginWithCustomIdRequest> body, SignInService s, SignInThrottle throttle) =>
        {
            var r = body.Value;
            // The prefix keeps the two kinds of sign-in apart: the same text sent as a custom id
            // and as a platform code gives two different keys. Nothing is returned to check, so
            // the throttle can hold a sign-in back only by throwing, which is why it runs before
            // the service.
            throttle.Take("custom:" + r.CustomId);
            return s.WithCustomIdAsync(r);
        });
        signIn.MapPost("/platform", (JsonBody<LoginWithPlatformRequest> body, SignInService s, SignInThrottle throttle) =>
        {
            var r = body.Value;
            throttle.Take("platform:" + r.ServerAuthCode);
            return s.WithPlatformAsync(r);
        });

        // The metadata applies to every route mapped through this builder, including those
        // RewardEndpoints adds when it is handed the group.
        var api = app.MapGroup("/api").WithMetadata(SessionRequired.Metadata);

        // Server functions: run with the server's own rights for the signed-in caller only.
        api.MapPost("/functions/validate-session", (HttpContext h) => new ValidateSessionResult(true, CallerAccount.Of(h)));
        // The null-forgiving mark relies on the session check having found a ticket on this
        // request; without the group's metadata that assumption would no longer hold.
        api.MapPost("/auth/sign-out", async (JsonBody<SignOutRequest> body, HttpContext h, SessionTickets tickets) =>
            new SignOutResult(await tickets.RevokeAsync(CallerAccount.Of(h), SessionGate.Ticket(h.Request)!, body.Value.AllSessions)));

        api.MapPost("/player/display-name", async (JsonBody<UpdateDisplayNameRequest> body, HttpContext h, StoreDatabase store) =>
        {
            // The name is checked before a connection is opened, and the value InputRules returns,
            // not the raw body text, is both stored and sent back.
            var name = InputRules.DisplayName(body.Value.DisplayName);
            await using var c = await store.OpenAsync();
            await c.ExecuteAsync(null, "UPDATE accounts SET display_name = @n WHERE id = @a", ("@n", name), ("@a", CallerAccount.Of(h)));
            return new UpdateDisplayNameResult(name);
        });
        api.MapPost("/player/combined-info", async (JsonBody<CombinedInfoRequest> body, HttpContext h, StoreDatabase store, PlayerData data) =>
        {
            await using var c = await store.OpenAsync();
            return await data.CombinedInfoAsync(c, null, CallerAccount.Of(h), body.Value);
        });
        api.MapPost("/player/inventory", async (HttpContext h, StoreDatabase store, PlayerData data) =>
        {
            var account = CallerAccount.Of(h);
            await using var c = await store.OpenAsync();
            // The null character argument asks for the account's inventory without naming a
            // character; the character route below passes an id to the same method.
            return new InventoryResult(await PlayerData.InventoryAsync(c, null, account, null), await data.CurrencyAsync(c, null, account));
        });
        api.MapPost("/characters/inventory", async (JsonBody<CharacterInventoryRequest> body, HttpContext h, StoreDatabase store, EconomyService e) =>
        {
            var r = body.Value;
            // The version and the id's form are checked first, so a bad request fails before it
            // takes a database connection.
            e.Version(r.CatalogVersion);
            var account = CallerAccount.Of(h);
            var characterId = InputRules.Token(r.CharacterId, 64, "characterId");
            await using var c = await store.OpenAsync();
            // Matching id and account in one query gives a character of another account the same
            // error as one that does not exist, so the answer does not reveal which ids are in
            // use.
            if (await c.ScalarAsync(null, "SELECT 1 FROM characters WHERE id = @c AND account_id = @a", ("@c", characterId), ("@a", account)) == null)
                throw new BackendException(BackendErrorCode.CharacterNotFound, "No such character on this account.");
            return new CharacterInventoryResult(characterId, await PlayerData.InventoryAsync(c, null, account, characterId));
        });

        api.MapPost("/catalog", (JsonBody<CatalogRequest> body, TitleCatalog catalog, EconomyService e) =>
        {
            e.Version(body.Value.CatalogVersion);
            return new CatalogResult(catalog.Items.ToList());
        });

        // The operations that move money or items: the caller's account, the request id, the body.
        void Move<TRequest, TResult>(string path, Func<EconomyService, Func<string, string?, TRequest, Task<TResult>>> operation)
            where TRequest : class =>
            api.MapPost(path, (JsonBody<TRequest> body, HttpContext h, EconomyService e) => operation(e)(CallerAccount.Of(h), RequestId(h), body.Value));
        // Each lambda picks a method from the EconomyService resolved for that request, so no
        // instance is captured at start-up. A further operation fits here if it takes the account,
        // a nullable request id and the body, in that order.
        Move<GrantCharacterRequest, GrantCharacterResult>("/characters/grant", e => e.GrantFirstTruckAsync);
        Move<PurchaseItemRequest, PurchaseItemResult>("/purchase", e => e.PurchaseAsync);
        Move<PurchaseCharacterRequest, GrantCharacterResult>("/purchase/character", e => e.PurchaseCharacterAsync);
        Move<PurchaseForCharacterRequest, PurchaseItemResult>("/purchase/for-character", e => e.PurchaseForCharacterAsync);
        Move<ModifyCurrencyRequest, ModifyCurrencyResult>("/currency/subtract", e => e.SubtractAsync);

        // Passing the group rather than app gives the reward routes the /api prefix and the
        // session metadata.
        RewardEndpoints.Map(api);

        // Not mapped through Move, as the service only checks the increments and returns the
        // stored values; with nothing written, there is no request id to keep.
        api.MapPost("/statistics/update", (JsonBody<UpdateStatisticsRequest> body, HttpContext h, StatisticsService s) =>
            s.UpdateAsync(CallerAccount.Of(h), body.Value));
        // The top list takes no account, yet still sits in the session group; only the variant
        // around a player needs to know who is asking.
        api.MapPost("/leaderboard", (JsonBody<LeaderboardRequest> body, LeaderboardService l) => l.TopAsync(body.Value));
        api.MapPost("/leaderboard/around-player", (JsonBody<LeaderboardAroundPlayerRequest> body, HttpContext h, LeaderboardService l) =>
            l.AroundAsync(CallerAccount.Of(h), body.Value));

        api.MapPost("/analytics/events", (JsonBody<AnalyticsEventRequest> body, HttpContext h, AnalyticsService a) =>
            a.RecordAsync(CallerAccount.Of(h), body.Value));
    }

    /// <summary>
    /// Gives the id under which the ledger stores and replays an answer. Without the header the
    /// result is null, and rv_apply then neither looks up nor records a request, so sending the
    /// same call twice runs it twice.
    /// </summary>
    public static string? RequestId(HttpContext h)
    {
        var ids = h.Request.Headers[LedgerRunner.RequestIdHeader];
        // Counts header lines, not commas: two lines with the header are refused because either id
        // could be meant, while one line holding "a,b" counts as a single id.
        if (ids.Count > 1)
            throw new BackendException(BackendErrorCode.InvalidRequest, $"Header {LedgerRunner.RequestIdHeader} is given more than once.");
        return ids.Count == 1 ? ids[0] : null;
    }
}
