using System.Text;
using Roadvane.Platform;

/// <summary>
/// Lookups in the backend's records. Every reader of a figure goes through these, so an absent list,
/// statistic or balance reads as 0 everywhere.
/// </summary>
public static class BackendExtension
{
    public static bool ContainsItem(List<ItemInstance>? list, string id) =>
        list != null && list.Any(i => i.ItemId == id);

    public static int GetStatistic(List<StatisticValue>? list, string id) =>
        list?.FirstOrDefault(s => s.StatisticName == id)?.Value ?? 0;

    /// <summary>Adds to the statistic and returns its new value; an absent statistic stays absent (0).</summary>
    public static int AddStatistic(List<StatisticValue>? list, string id, int amount)
    {
        var statistic = list?.FirstOrDefault(s => s.StatisticName == id);
        if (statistic == null) return 0;
        statistic.Value = unchecked(statistic.Value + amount);
        return statistic.Value;
    }

    public static int GetDiff(List<StatisticValue>? list, string a, string b) =>
        unchecked(GetStatistic(list, a) - GetStatistic(list, b));

    public static LeaderboardEntry? GetEntry(List<LeaderboardEntry>? players, string id) =>
        players?.FirstOrDefault(p => p.AccountId == id);

    public static int GetCount(List<ItemInstance>? items, string _class) =>
        items?.Count(i => i.ItemClass == _class) ?? 0;

    public static int GetCurrency(Dictionary<string, int>? currencies, string id) =>
        currencies != null && currencies.TryGetValue(id, out var balance) ? balance : 0;

    /// <summary>The "VC" price of the first catalog item with this id; 0 when the item or its price is missing.</summary>
    public static int GetPrice(List<CatalogItem>? catalogItems, string itemId)
    {
        var item = catalogItems?.FirstOrDefault(c => c.ItemId == itemId);
        if (item == null || !item.VirtualCurrencyPrices.TryGetValue(Database.m_CodeCurrency, out var price)) return 0;
        return (int)Math.Min(price, int.MaxValue);
    }

    public static string ToStringIds(List<ItemInstance>? itemInstances)
    {
        if (itemInstances == null) return "";
        var text = new StringBuilder();
        foreach (var i in itemInstances) text.Append(i.ItemId);
        return text.ToString();
    }
}
