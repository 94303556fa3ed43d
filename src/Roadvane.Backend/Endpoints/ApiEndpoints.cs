using Roadvane.Backend.Accounts;
using Roadvane.Backend.Analytics;
using Roadvane.Backend.Catalog;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Economy;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Leaderboards;
using Roadvane.Backend.Storage;
using Microsoft.AspNetCore.Mvc;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// The HTTP interface of the game: JSON bodies in and out, POST for every operation, GET for the health
/// probe and the remote configuration. Every path under /api/ but the sign-ins needs a session ticket.
/// </summary>
public static class ApiEndpoints
{
    public const string SignInPolicy = "sign-in";

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => new HealthResult("ok"));
        app.MapGet("/api/config", (Microsoft.Extensions.Options.IOptionsSnapshot<Settings.RemoteConfigSettings> config) =>
            new Dictionary<string, bool> { ["AllowLogin"] = config.Value.AllowLogin });

        var signIn = app.MapGroup("/api/auth").RequireRateLimiting(SignInPolicy);
        signIn.MapPost("/custom-id", (LoginWithCustomIdRequest r, SignInService s, SignInThrottle throttle) =>
        {
            throttle.Take("custom:" + r.CustomId);
            return s.WithCustomIdAsync(r);
        });
        signIn.MapPost("/platform", (LoginWithPlatformRequest r, SignInService s, SignInThrottle throttle) =>
        {
            throttle.Take("platform:" + r.ServerAuthCode);
            return s.WithPlatformAsync(r);
        });

        var api = app.MapGroup("/api").AddEndpointFilter<SessionFilter>();

        // Server functions: run with the server's own rights for the signed-in caller only.
        api.MapPost("/functions/validate-session", (HttpContext h) => new ValidateSessionResult(true, CallerAccount.Of(h)));
        api.MapPost("/functions/grant-items", (GrantItemsRequest r, HttpContext h, EconomyService e) =>
            e.GrantAvatarsAsync(CallerAccount.Of(h), RequestId(h), r));

        api.MapPost("/player/display-name", async (UpdateDisplayNameRequest r, HttpContext h, StoreDatabase store) =>
        {
            var name = InputRules.DisplayName(r.DisplayName);
            await using var c = await store.OpenAsync();
            await c.ExecuteAsync(null, "UPDATE accounts SET display_name = @n WHERE id = @a", ("@n", name), ("@a", CallerAccount.Of(h)));
            return new UpdateDisplayNameResult(name);
        });
        api.MapPost("/player/combined-info", async (CombinedInfoRequest r, HttpContext h, StoreDatabase store, PlayerData data) =>
        {
            await using var c = await store.OpenAsync();
            return await data.CombinedInfoAsync(c, null, CallerAccount.Of(h), r);
        });
        api.MapPost("/player/inventory", async (HttpContext h, StoreDatabase store, PlayerData data) =>
        {
            var account = CallerAccount.Of(h);
            await using var c = await store.OpenAsync();
            return new InventoryResult(await PlayerData.InventoryAsync(c, null, account, null), await data.CurrencyAsync(c, null, account));
        });
        api.MapPost("/characters/inventory", async (CharacterInventoryRequest r, HttpContext h, StoreDatabase store, EconomyService e) =>
        {
            e.Version(r.CatalogVersion);
            var account = CallerAccount.Of(h);
            var characterId = InputRules.Token(r.CharacterId, 64, "characterId");
            await using var c = await store.OpenAsync();
            if (await c.ScalarAsync(null, "SELECT 1 FROM characters WHERE id = @c AND account_id = @a", ("@c", characterId), ("@a", account)) == null)
                throw new BackendException(BackendErrorCode.CharacterNotFound, "No such character on this account.");
            return new CharacterInventoryResult(characterId, await PlayerData.InventoryAsync(c, null, account, characterId));
        });

        api.MapPost("/catalog", (CatalogRequest r, TitleCatalog catalog, EconomyService e) =>
        {
            e.Version(r.CatalogVersion);
            return new CatalogResult(catalog.Items.ToList());
        });

        api.MapPost("/characters/grant", (GrantCharacterRequest r, HttpContext h, EconomyService e) =>
            e.GrantFirstTruckAsync(CallerAccount.Of(h), RequestId(h), r));
        api.MapPost("/purchase", (PurchaseItemRequest r, HttpContext h, EconomyService e) =>
            e.PurchaseAsync(CallerAccount.Of(h), RequestId(h), r));
        api.MapPost("/purchase/character", (PurchaseCharacterRequest r, HttpContext h, EconomyService e) =>
            e.PurchaseCharacterAsync(CallerAccount.Of(h), RequestId(h), r));
        api.MapPost("/purchase/for-character", (PurchaseForCharacterRequest r, HttpContext h, EconomyService e) =>
            e.PurchaseForCharacterAsync(CallerAccount.Of(h), RequestId(h), r));
        api.MapPost("/currency/add", (ModifyCurrencyRequest r, HttpContext h, EconomyService e) =>
            e.AddAsync(CallerAccount.Of(h), RequestId(h), r));
        api.MapPost("/currency/subtract", (ModifyCurrencyRequest r, HttpContext h, EconomyService e) =>
            e.SubtractAsync(CallerAccount.Of(h), RequestId(h), r));

        api.MapPost("/statistics/update", (UpdateStatisticsRequest r, HttpContext h, StatisticsService s) =>
            s.UpdateAsync(CallerAccount.Of(h), r));
        api.MapPost("/leaderboard", (LeaderboardRequest r, LeaderboardService l) => l.TopAsync(r));
        api.MapPost("/leaderboard/around-player", (LeaderboardAroundPlayerRequest r, HttpContext h, LeaderboardService l) =>
            l.AroundAsync(CallerAccount.Of(h), r));

        api.MapPost("/analytics/events", (AnalyticsEventRequest r, HttpContext h, AnalyticsService a) =>
            a.RecordAsync(CallerAccount.Of(h), r));
    }

    static string? RequestId(HttpContext h) =>
        h.Request.Headers.TryGetValue(LedgerRunner.RequestIdHeader, out var id) && id.Count > 0 ? id.ToString() : null;
}
