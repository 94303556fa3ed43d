/*
 * Builds backend answers from defaults, so a test names only the values it cares about. Money and
 * prices are kept under the "VC" currency key. A null argument for a statistic or a price leaves
 * the entry out, which differs from writing a zero.
 */
using Roadvane.Platform;

namespace Roadvane.Tests;

/// <summary>Backend records for tests.</summary>
public static class PlayerRecords
{
    /// <summary>
    /// Without trucks the character list is empty, not null. When withProfile is false the profile
    /// is null and displayName is ignored.
    /// </summary>
    public static LoginResult Login(string accountId = "A1", string? displayName = "Haulage Co", int money = 0,
        int? income = 0, int? expense = 0, bool newlyCreated = false, bool withProfile = true, params CharacterRecord[] trucks)
    {
        var statistics = new List<StatisticValue>();
        // With income null and expense 0 the list holds just one statistic, "expense" with value
        // 0.
        if (income is { } i) statistics.Add(new StatisticValue { StatisticName = "income", Value = i });
        if (expense is { } e) statistics.Add(new StatisticValue { StatisticName = "expense", Value = e });
        return new LoginResult
        {
            AccountId = accountId,
            SessionTicket = "ticket-" + accountId,
            NewlyCreated = newlyCreated,
            InfoResultPayload = new CombinedInfoPayload
            {
                PlayerStatistics = statistics,
                UserInventory = [],
                UserVirtualCurrency = new Dictionary<string, int> { ["VC"] = money },
                CharacterList = trucks.ToList(),
                PlayerProfile = withProfile ? new PlayerProfile { PlayerId = accountId, DisplayName = displayName } : null,
            },
        };
    }

    public static CharacterRecord TruckCharacter(string id, string name, string type) => new() { CharacterId = id, CharacterName = name, CharacterType = type };

    /// <summary>
    /// The instance id derives from the item id ("x" gives "i-x"), so two items with the same item
    /// id share it.
    /// </summary>
    public static ItemInstance Item(string itemId, string itemClass = "guard") => new() { ItemInstanceId = "i-" + itemId, ItemId = itemId, ItemClass = itemClass };

    public static CatalogItem CatalogItem(string itemId, uint? price, string itemClass = "guard")
    {
        var item = new CatalogItem { ItemId = itemId, ItemClass = itemClass };
        if (price is { } p) item.VirtualCurrencyPrices["VC"] = p;
        return item;
    }

    public static CombinedInfoPayload Balance(int money) => new() { UserVirtualCurrency = new Dictionary<string, int> { ["VC"] = money } };
}
