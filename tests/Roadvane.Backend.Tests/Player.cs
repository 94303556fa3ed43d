using Roadvane.Backend.Contracts;
using Roadvane.Backend.Economy;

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

    /// <summary>
    /// Money for the test's own reasons, run by the server's ledger as a payout is (credit and "income" in one
    /// transaction, the same on both stores), but not through a client route: no route adds money without a checked reason.
    /// </summary>
    public Task<ModifyCurrencyResult> EarnAsync(long amount, string? requestId = null) =>
        ((LedgerRunner)Backend.Services.GetService(typeof(LedgerRunner))!).RunAsync(Id, requestId, new { amount }, "test_earn", "VC",
            [LedgerStep.Credits(amount, entry: "test"), LedgerStep.Books("income", amount)],
            new ModifyCurrencyResult("VC", 0, (int)amount), answerBalance: true);

    /// <summary>A watched video as the game's ad layer reports it: opened, run for its length on the server's clock (or for real), closed.</summary>
    public async Task<string> WatchVideoAsync(double seconds = 5)
    {
        var open = (await PostAsync<OpenVideoResult>("api/videos/open", new OpenVideoRequest("test"))).Ok();
        if (Backend.Clock is { } clock) clock.Advance(TimeSpan.FromSeconds(seconds));
        else if (seconds > 0) await Task.Delay(TimeSpan.FromSeconds(seconds));
        (await PostAsync<CloseVideoResult>("api/videos/close", new CloseVideoRequest(open.VideoSession))).Ok();
        return open.VideoSession;
    }

    /// <summary>Adds money for a reason.</summary>
    public Task<Answer<ModifyCurrencyResult>> AddAsync(int amount, string? reason, string? reference = null, string? video = null, string? requestId = null) =>
        PostAsync<ModifyCurrencyResult>("api/currency/add", new ModifyCurrencyRequest("VC", amount, reason, reference, video), requestId);
}
