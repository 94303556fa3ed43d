/*
 * Reads one player's rows with plain SELECTs and shapes them into the wire records.
 * CombinedInfoAsync is the entry for sign-in: it calls the other readers on the connection and
 * transaction it is given, so an account inserted earlier in that transaction is already visible
 * to them. Currency also needs the catalog for its code, and title data comes from configuration,
 * not the database.
 */
using System.Data.Common;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Accounts;

/// <summary>Reads the parts of a player's data: the combined-info payload and the inventories.</summary>
public sealed class PlayerData(IConfiguration configuration, Catalog.TitleCatalog catalog)
{
    public async Task<CombinedInfoPayload> CombinedInfoAsync(DbConnection c, DbTransaction? tx, string accountId, CombinedInfoRequest? request)
    {
        // A missing request counts as one with every flag false, so the payload comes back with
        // all its parts null.
        request ??= new CombinedInfoRequest();
        // The parts are awaited one after another because they share one connection; a part not
        // asked for costs no query.
        return new CombinedInfoPayload(
            request.GetPlayerStatistics ? await StatisticsAsync(c, tx, accountId) : null,
            request.GetUserInventory ? await InventoryAsync(c, tx, accountId, null) : null,
            request.GetUserVirtualCurrency ? await CurrencyAsync(c, tx, accountId) : null,
            request.GetCharacterList ? await CharactersAsync(c, tx, accountId) : null,
            request.GetPlayerProfile ? await ProfileAsync(c, tx, accountId) : null,
            request.GetTitleData ? TitleData() : null);
    }

    public static Task<List<StatisticValue>> StatisticsAsync(DbConnection c, DbTransaction? tx, string accountId) =>
        c.QueryAsync(tx, "SELECT name, value, version FROM statistics WHERE account_id = @a ORDER BY name",
            r => new StatisticValue(r.GetString(0), (int)r.Long(1), (int)r.Long(2)), ("@a", accountId));

    /// <summary>The player's own items (<paramref name="characterId"/> null) or one truck's.</summary>
    public static Task<List<ItemInstance>> InventoryAsync(DbConnection c, DbTransaction? tx, string accountId, string? characterId) =>
        c.QueryAsync(tx, "SELECT id, item_id, item_class FROM items WHERE account_id = @a AND owner = @o ORDER BY created_at, id",
            r => new ItemInstance(r.GetString(0), r.GetString(1), r.GetString(2), characterId), ("@a", accountId), ("@o", characterId ?? ""));

    public async Task<Dictionary<string, int>> CurrencyAsync(DbConnection c, DbTransaction? tx, string accountId)
    {
        var vc = await c.ScalarAsync(tx, "SELECT vc FROM accounts WHERE id = @a", ("@a", accountId));
        // No account row gives a null scalar, which becomes a balance of 0 under the catalog's
        // currency code.
        return new Dictionary<string, int> { [catalog.Currency] = (int)Convert.ToInt64(vc ?? 0L) };
    }

    public static Task<List<CharacterRecord>> CharactersAsync(DbConnection c, DbTransaction? tx, string accountId) =>
        c.QueryAsync(tx, "SELECT id, name, type FROM characters WHERE account_id = @a ORDER BY created_at, id",
            r => new CharacterRecord(r.GetString(0), r.GetString(1), r.GetString(2)), ("@a", accountId));

    static async Task<PlayerProfile> ProfileAsync(DbConnection c, DbTransaction? tx, string accountId) =>
        new(accountId, (string?)await c.ScalarAsync(tx, "SELECT display_name FROM accounts WHERE id = @a", ("@a", accountId)));

    /// <summary>
    /// Takes only the direct children of "TitleData"; a child that is itself a section has no value
    /// of its own and appears as an empty string.
    /// </summary>
    Dictionary<string, string> TitleData() =>
        configuration.GetSection("TitleData").GetChildren().ToDictionary(s => s.Key, s => s.Value ?? "");
}
