/*
 * Checks the BackendExtension lookups on small hand-made lists of statistics, items, prices and
 * leaderboard entries. Null lists and absent names read as 0, false or null instead of throwing,
 * and where a statistic or catalog item occurs twice, the first one counts.
 */
using Roadvane.Platform;
using static Roadvane.Tests.PlayerRecords;

namespace Roadvane.Tests;

public class BackendExtensionTests
{
    /// <summary>
    /// Keeps the given order and any duplicates, which the first-entry test relies on.
    /// </summary>
    private static List<StatisticValue> Stats(params (string Name, int Value)[] values) =>
        values.Select(v => new StatisticValue { StatisticName = v.Name, Value = v.Value }).ToList();

    [Fact]
    public void Absent_statistics_lists_and_balances_read_as_zero()
    {
        Assert.Equal(0, BackendExtension.GetStatistic(null, "income"));
        Assert.Equal(0, BackendExtension.GetStatistic(Stats(("expense", 40)), "income"));
        Assert.Equal(0, BackendExtension.GetCurrency(null, "VC"));
        Assert.Equal(0, BackendExtension.GetCurrency(new Dictionary<string, int> { ["XX"] = 5 }, "VC"));
        Assert.Equal(0, BackendExtension.GetCount(null, "avatar"));
        Assert.False(BackendExtension.ContainsItem(null, "guard_01"));
        Assert.Null(BackendExtension.GetEntry(null, "A1"));
    }

    [Fact]
    public void Profit_is_income_minus_expense_and_may_be_negative()
    {
        // The missing income counts as 0, so 0 - 40 gives -40.
        Assert.Equal(-40, BackendExtension.GetDiff(Stats(("expense", 40)), "income", "expense"));
        Assert.Equal(-100, BackendExtension.GetDiff(Stats(("income", 200), ("expense", 300)), "income", "expense"));
    }

    [Fact]
    public void AddStatistic_adds_to_the_first_entry_and_never_creates_one()
    {
        var list = Stats(("income", 10), ("income", 99));
        // 10 + 5 gives 15, stored in the first entry and returned; the second entry keeps its 99.
        Assert.Equal(15, BackendExtension.AddStatistic(list, "income", 5));
        Assert.Equal([15, 99], list.Select(s => s.Value));

        var withoutIncome = Stats(("expense", 3));
        // Returns 0, not 5: an amount added to an absent statistic is dropped.
        Assert.Equal(0, BackendExtension.AddStatistic(withoutIncome, "income", 5));
        Assert.Single(withoutIncome);
        Assert.Equal(0, BackendExtension.AddStatistic(null, "income", 5));
    }

    [Theory]
    [InlineData("guard_01", 600)]
    [InlineData("roof_01", 0)] // no "VC" price
    [InlineData("missing", 0)]
    public void GetPrice_reads_the_VC_price_of_the_first_matching_item(string itemId, int expected)
    {
        // The 600 stands before the 900, so reading 600 proves the first match wins. The item
        // without a price must read as 0, like an unknown id.
        var catalog = new List<CatalogItem> { CatalogItem("guard_01", 600), CatalogItem("guard_01", 900), CatalogItem("roof_01", null) };
        Assert.Equal(expected, BackendExtension.GetPrice(catalog, itemId));
    }

    [Fact]
    public void Item_lookups_match_ids_and_classes()
    {
        var items = new List<ItemInstance> { Item("a", "avatar"), Item("b", "avatar"), Item("c", "guard") };
        // Ids are joined in list order with no separator.
        Assert.Equal("abc", BackendExtension.ToStringIds(items));
        Assert.Equal("", BackendExtension.ToStringIds([]));
        Assert.Equal(2, BackendExtension.GetCount(items, "avatar"));
        Assert.True(BackendExtension.ContainsItem(items, "c"));

        // A1 is the second entry, so the lookup has to match the account and cannot just take the
        // first.
        var board = new List<LeaderboardEntry> { new() { AccountId = "x", Position = 0 }, new() { AccountId = "A1", Position = 7 } };
        Assert.Equal(7, BackendExtension.GetEntry(board, "A1")!.Position);
    }
}
