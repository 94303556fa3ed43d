using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Roadvane.Platform;

namespace Roadvane.Backend.Tests;

/// <summary>The game's client against the in-process server: every answer comes through the main-thread queue.</summary>
public class HttpGameBackendTests
{
    /// <summary>Stands in for the engine's main-thread queue: answers run only when the test pumps it, on the test's thread.</summary>
    sealed class MainThreadQueue
    {
        readonly BlockingCollection<Action> _queue = new();
        public int Posted;

        public void Post(Action action)
        {
            Interlocked.Increment(ref Posted);
            _queue.Add(action);
        }

        /// <summary>Runs one operation and pumps the queue until one of its callbacks has run.</summary>
        public (T? Result, BackendError? Error) Call<T>(Action<Action<T>, Action<BackendError>> operation) where T : class
        {
            T? result = null;
            BackendError? error = null;
            var done = false;
            var thread = Environment.CurrentManagedThreadId;
            operation(r => { Assert.Equal(thread, Environment.CurrentManagedThreadId); result = r; done = true; },
                e => { Assert.Equal(thread, Environment.CurrentManagedThreadId); error = e; done = true; });
            while (!done)
            {
                Assert.True(_queue.TryTake(out var next, TimeSpan.FromSeconds(30)), "no answer was posted");
                next();
            }
            return (result, error);
        }
    }

    static CombinedInfoRequest Everything => new()
    {
        GetUserInventory = true, GetUserVirtualCurrency = true, GetPlayerProfile = true,
        GetPlayerStatistics = true, GetTitleData = true, GetCharacterList = true,
    };

    [Theory, OnSqlite, OnPostgres]
    public async Task Launcher_and_garage_calls_answer_through_the_post_delegate(Store store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var main = new MainThreadQueue();
        using var backend = new HttpGameBackend(
            new HttpGameBackendOptions { BaseAddress = server.BaseAddress, PlatformIssuerKey = server.PlatformIssuerKey }, main.Post);

        Assert.Equal("ok", main.Call<HealthResult>(backend.CheckHealth).Result!.Status);
        Assert.True(main.Call<RemoteConfig>(backend.GetRemoteConfig).Result!.AllowLogin);
        Assert.False(backend.IsSignedIn);

        var code = main.Call<PlatformAuthCodeResult>((ok, err) =>
            backend.GetPlatformAuthCode(new PlatformAuthCodeRequest { PlatformAccount = "desktop:test/" + Guid.NewGuid() }, ok, err)).Result!;
        var login = main.Call<LoginResult>((ok, err) => backend.LoginWithPlatform(new LoginWithPlatformRequest
        {
            TitleId = "roadvane", ServerAuthCode = code.ServerAuthCode, CreateAccount = true, InfoRequestParameters = Everything,
        }, ok, err)).Result!;
        Assert.True(login.NewlyCreated);
        Assert.True(backend.IsSignedIn);
        Assert.Equal(0, login.InfoResultPayload.UserVirtualCurrency!["VC"]);

        Assert.True(main.Call<ValidateSessionResult>((ok, err) =>
            backend.ValidateSessionTicket(new ValidateSessionTicketRequest { SessionTicket = login.SessionTicket }, ok, err)).Result!.Valid);
        var catalog = main.Call<GetCatalogItemsResult>((ok, err) => backend.GetCatalogItems(new GetCatalogItemsRequest { CatalogVersion = "1" }, ok, err)).Result!;
        Assert.Equal(250u, catalog.Catalog.Single(i => i.ItemId == "daily_gift").Bundle!["VC"]);

        var truck = main.Call<GrantCharacterResult>((ok, err) => backend.GrantCharacterToUser(
            new GrantCharacterRequest { CatalogVersion = "1", ItemId = "truck_01", CharacterName = "Default Truck" }, ok, err)).Result!;
        var add = new ModifyCurrencyRequest { VirtualCurrency = "VC", Amount = 700 };
        Assert.Equal(700, main.Call<ModifyCurrencyResult>((ok, err) => backend.AddUserVirtualCurrency(add, ok, err)).Result!.Balance);
        // Sending the same request object again is a retry: it keeps its request id and is applied once.
        Assert.Equal(700, main.Call<ModifyCurrencyResult>((ok, err) => backend.AddUserVirtualCurrency(add, ok, err)).Result!.Balance);

        var fit = new PurchaseForCharacterRequest { ItemId = "exhaust_02", CharacterId = truck.CharacterId, CatalogVersion = "1", VirtualCurrency = "VC", Price = 700 };
        main.Call<PurchaseItemResult>((ok, err) => backend.PurchaseForCharacter(fit, ok, err));
        var inventory = main.Call<GetCharacterInventoryResult>((ok, err) =>
            backend.GetCharacterInventory(new GetCharacterInventoryRequest { CharacterId = truck.CharacterId, CatalogVersion = "1" }, ok, err)).Result!;
        Assert.Equal("exhaust_02", inventory.Inventory.Single().ItemId);

        var refused = main.Call<PurchaseItemResult>((ok, err) => backend.PurchaseItem(
            new PurchaseItemRequest { ItemId = "FuelOut", CatalogVersion = "1", VirtualCurrency = "VC", Price = 450 }, ok, err));
        Assert.Equal(BackendError.InsufficientFunds, refused.Error!.Code);

        var rank = main.Call<GetLeaderboardResult>((ok, err) => backend.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = "income", MaxResultsCount = 1 }, ok, err)).Result!;
        Assert.Equal(login.AccountId, rank.Leaderboard.Single().AccountId);
        Assert.Equal(700, rank.Leaderboard.Single().StatValue);

        Assert.True(main.Call<AnalyticsEventResult>((ok, err) => backend.SendAnalyticsEvent(
            new AnalyticsEvent { Kind = AnalyticsEvent.Progression, EventId = "level0", Status = "Start" }, ok, err)).Result!.Recorded);
        Assert.True(main.Posted >= 14);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_expired_session_is_reported_and_the_client_is_no_longer_signed_in(Store store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var main = new MainThreadQueue();
        using var backend = new HttpGameBackend(new HttpGameBackendOptions { BaseAddress = server.BaseAddress }, main.Post);
        main.Call<LoginResult>((ok, err) => backend.LoginWithCustomId(
            new LoginWithCustomIdRequest { TitleId = "roadvane", CustomId = Guid.NewGuid().ToString(), CreateAccount = true }, ok, err));
        await using (var c = await server.Database.OpenAsync())
            await Storage.Sql.ExecuteAsync(c, null, "UPDATE sessions SET expires_at = 0");

        var answer = main.Call<GetUserInventoryResult>((ok, err) => backend.GetUserInventory(new GetUserInventoryRequest(), ok, err));
        Assert.Equal(BackendError.NotSignedIn, answer.Error!.Code);
        Assert.False(backend.IsSignedIn);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Signing_out_forgets_the_ticket_and_the_server_ends_the_session(Store store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var main = new MainThreadQueue();
        using var backend = new HttpGameBackend(new HttpGameBackendOptions { BaseAddress = server.BaseAddress }, main.Post);
        var login = main.Call<LoginResult>((ok, err) => backend.LoginWithCustomId(
            new LoginWithCustomIdRequest { TitleId = "roadvane", CustomId = Guid.NewGuid().ToString(), CreateAccount = true }, ok, err)).Result!;
        Assert.True(backend.IsSignedIn);

        var ended = main.Call<SignOutResult>((ok, err) => backend.SignOut(new SignOutRequest(), ok, err));
        Assert.Equal(1, ended.Result!.SessionsEnded);
        Assert.False(backend.IsSignedIn);
        var old = main.Call<ValidateSessionResult>((ok, err) =>
            backend.ValidateSessionTicket(new ValidateSessionTicketRequest { SessionTicket = login.SessionTicket }, ok, err));
        Assert.Equal(BackendError.NotSignedIn, old.Error!.Code);
    }

    [Fact]
    public void Unreachable_server_gives_a_connection_error_on_the_main_thread()
    {
        var main = new MainThreadQueue();
        var port = LoopbackPort.Free();
        using var backend = new HttpGameBackend(new HttpGameBackendOptions { BaseAddress = new Uri($"http://127.0.0.1:{port}/") }, main.Post);
        var answer = main.Call<HealthResult>(backend.CheckHealth);
        Assert.Equal(BackendError.Connection, answer.Error!.Code);
        Assert.Equal(1, main.Posted);
    }

    [Fact]
    public void A_server_that_never_answers_gives_a_time_out()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var main = new MainThreadQueue();
        using var backend = new HttpGameBackend(new HttpGameBackendOptions
        {
            BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"),
            Timeout = TimeSpan.FromMilliseconds(300),
        }, main.Post);
        var answer = main.Call<ModifyCurrencyResult>((ok, err) =>
            backend.AddUserVirtualCurrency(new ModifyCurrencyRequest { VirtualCurrency = "VC", Amount = 1 }, ok, err));
        Assert.Equal(BackendError.Timeout, answer.Error!.Code);
    }

    public static TheoryData<int, string, int> OddAnswers() => new()
    {
        { 200, "<html>captive portal</html>", BackendError.BadAnswer },
        { 502, "<html>Bad Gateway</html>", BackendError.BadAnswer },
        { 200, "", BackendError.BadAnswer },
        { 409, "{\"code\":1059,\"error\":\"InsufficientFunds\",\"errorReport\":\"short\"}", BackendError.InsufficientFunds },
    };

    [Theory, MemberData(nameof(OddAnswers))]
    public void Answers_that_are_not_the_expected_json_become_error_records(int status, string body, int code)
    {
        var main = new MainThreadQueue();
        using var backend = new HttpGameBackend(new HttpGameBackendOptions(), main.Post, handler: new CannedHandler((HttpStatusCode)status, body));
        var answer = main.Call<HealthResult>(backend.CheckHealth);
        Assert.Equal(code, answer.Error!.Code);
    }

    sealed class CannedHandler(HttpStatusCode status, string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
    }
}
