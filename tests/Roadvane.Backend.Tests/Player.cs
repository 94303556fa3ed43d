using Roadvane.Backend.Contracts;

namespace Roadvane.Backend.Tests;

/// <summary>A signed-in player of a <see cref="TestBackend"/>.</summary>
public sealed record Player(TestBackend Backend, LoginResult Login)
{
    public string Ticket => Login.SessionTicket;
    public string Id => Login.AccountId;

    public Task<Answer<T>> PostAsync<T>(string path, object? body, string? requestId = null) => Backend.PostAsync<T>(path, body, Ticket, requestId);

    public async Task<int> BalanceAsync() =>
        (await PostAsync<CombinedInfoPayload>("api/player/combined-info", new CombinedInfoRequest(GetUserVirtualCurrency: true))).Ok().UserVirtualCurrency!["VC"];

    public async Task<int> StatisticAsync(string name) =>
        (await PostAsync<CombinedInfoPayload>("api/player/combined-info", new CombinedInfoRequest(GetPlayerStatistics: true)))
            .Ok().PlayerStatistics!.Single(s => s.StatisticName == name).Value;

    public Task<long> LedgerSumAsync() => Backend.ScalarAsync("SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE account_id = @a", ("@a", Id));
}
