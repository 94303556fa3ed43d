/*
 * Drives HttpGameBackend and checks that each operation ends in a result or a BackendError that
 * arrives through the post delegate it was given. Each test that makes calls hands
 * MainThreadQueue.Post to the client and goes through MainThreadQueue.Call, which starts one
 * operation and runs queued actions on the test's own thread until a callback has fired. Most such
 * tests talk to a server started by TestBackend; those about network trouble use a silent
 * listener, a refusing port, a canned handler, or LosingHandler, which counts sends and drops
 * answers. Calls within a test build on one another: sign-in comes first, and ids and tickets from
 * one answer are passed to later calls.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Roadvane.Platform;
using Roadvane.TestKit;

namespace Roadvane.Backend.Tests;

/// <summary>The game's client against the in-process server: every answer comes through the main-thread queue.</summary>
public class HttpGameBackendTests
{
    /// <summary>Stands in for the engine's main-thread queue: answers run only when the test pumps it, on the test's thread.</summary>
    sealed class MainThreadQueue
    {
        /// <summary>
        /// Filled by Post from whichever thread the client answers on and emptied only by Call,
        /// which sleeps on it until an action arrives.
        /// </summary>
        readonly BlockingCollection<Action> _queue = new();
        /// <summary>
        /// Counts actions posted, not actions run, so a test can check that several tries of one
        /// request still gave one answer.
        /// </summary>
        public int Posted;

        public void Post(Action action)
        {
            // Atomic because posts may come from other threads, and done before the Add so that an
            // action Call has taken is already counted when the test reads Posted.
            Interlocked.Increment(ref Posted);
            _queue.Add(action);
        }

        /// <summary>Runs one operation and pumps the queue until one of its callbacks has run.</summary>
        public (T? Result, BackendError? Error) Call<T>(Action<Action<T>, Action<BackendError>> operation) where T : class
        {
            T? result = null;
            BackendError? error = null;
            var done = false;
            // Taken before the operation starts, so both callbacks can be checked against the
            // thread that made the call.
            var thread = Environment.CurrentManagedThreadId;
            // The thread is checked before done is set: a callback run on another thread throws
            // there and never counts as an answer.
            operation(r => { Assert.Equal(thread, Environment.CurrentManagedThreadId); result = r; done = true; },
                e => { Assert.Equal(thread, Environment.CurrentManagedThreadId); error = e; done = true; });
            while (!done)
            {
                // The limit applies to each wait, so a client that stays silent fails the test
                // instead of hanging it. It is far above the 200 and 300 millisecond time-outs
                // that tests set on the client, so those run out first.
                Assert.True(_queue.TryTake(out var next, TimeSpan.FromSeconds(30)), "no answer was posted");
                next();
            }
            // The side whose callback did not run stays null. Tests that expect success read
            // Result and those that expect a refusal read Error, so the wrong outcome fails when a
            // member of the null side is used.
            return (result, error);
        }
    }

    /// <summary>
    /// Built anew on each read, so a caller that changes its copy does not affect another test.
    /// </summary>
    static CombinedInfoRequest Everything => new()
    {
        GetUserInventory = true, GetUserVirtualCurrency = true, GetPlayerProfile = true,
        GetPlayerStatistics = true, GetTitleData = true, GetCharacterList = true,
    };

    [Theory, OnSqlite, OnPostgres]
    public async Task Payout_calls_carry_their_reasons_and_answer_through_the_post_delegate(Store store)
    {
        // With no watching time required, the video session further down can be closed as soon as
        // it is opened.
        await using var server = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Rewards:VideoSeconds"] = "0" });
        var main = new MainThreadQueue();
        using var backend = new HttpGameBackend(new HttpGameBackendOptions { BaseAddress = server.BaseAddress }, main.Post);
        main.Call<LoginResult>((ok, err) => backend.LoginWithCustomId(
            new LoginWithCustomIdRequest { TitleId = "roadvane", CustomId = "device-" + Guid.NewGuid().ToString("N"), CreateAccount = true }, ok, err));

        var delivery = main.Call<OpenDeliveryResult>((ok, err) => backend.OpenDelivery(new OpenDeliveryRequest { LevelId = 0 }, ok, err)).Result!;
        Assert.Equal(150, delivery.Payment);
        // Claims the exact amount and id of the delivery, but straight after opening it, and is
        // refused with 1014.
        var early = main.Call<ModifyCurrencyResult>((ok, err) => backend.AddUserVirtualCurrency(
            new ModifyCurrencyRequest { VirtualCurrency = "VC", Amount = 150, Reason = Payout.Delivery, Reference = delivery.DeliveryId }, ok, err));
        Assert.Equal(1014, early.Error!.Code);
        // The same amount with no Reason or Reference gets a different code, 1012, which tells a
        // missing reason apart from the refused delivery above.
        var bare = main.Call<ModifyCurrencyResult>((ok, err) => backend.AddUserVirtualCurrency(new ModifyCurrencyRequest { VirtualCurrency = "VC", Amount = 150 }, ok, err));
        Assert.Equal(1012, bare.Error!.Code);

        var spin = main.Call<SpinResult>((ok, err) => backend.Spin(new SpinRequest(), ok, err)).Result!;
        // The amount is the server's own choice, sent back together with the spin's id as the
        // ground for the payout.
        var won = main.Call<ModifyCurrencyResult>((ok, err) => backend.AddUserVirtualCurrency(
            new ModifyCurrencyRequest { VirtualCurrency = "VC", Amount = spin.Amount, Reason = Payout.Spin, Reference = spin.SpinId }, ok, err)).Result!;
        // The balance equals the spin alone, so the two refused adds of 150 left nothing behind on
        // this fresh account.
        Assert.Equal(spin.Amount, won.Balance);

        var video = main.Call<OpenVideoResult>((ok, err) => backend.OpenVideoSession(new OpenVideoRequest { Placement = "Avatar" }, ok, err)).Result!;
        Assert.Equal(0, video.Seconds);
        // Closed before the grant below, which names this same session as its reason for the
        // avatar.
        main.Call<CloseVideoResult>((ok, err) => backend.CloseVideoSession(new CloseVideoRequest { VideoSession = video.VideoSession }, ok, err));
        var avatar = main.Call<GrantItemsResult>((ok, err) => backend.GrantItemsToUser(
            new GrantItemsRequest { ItemIds = ["avatar_12"], CatalogVersion = "1", VideoSession = video.VideoSession }, ok, err)).Result!;
        Assert.Equal("avatar_12", avatar.Items.Single().ItemId);
    }

    /// <summary>
    /// These values are held both by the game's pages and by the server's settings, so a change to
    /// one side alone fails here. No server is started; the objects are compared with the defaults
    /// they are created with.
    /// </summary>
    [Fact]
    public void The_servers_spin_wheel_and_rewards_are_the_ones_the_game_shows()
    {
        // Compared element by element, so the same prizes in another order fail too.
        Assert.Equal(Spinpage.Prizes.Select(p => p.amount), Rewards.SpinWheel.Amounts);
        var rewards = new Settings.RewardSettings();
        var page = new Freepage();
        Assert.Equal((page.freeCoinReward, page.m_numSocialReward), (rewards.VideoCoins, rewards.SocialCoins));
        Assert.Equal([Freepage.FacebookId, Freepage.InstagramId, Freepage.YoutubeId, Freepage.TwitterId], rewards.SocialPages);
        // A house video watched to its end lasts long enough for the server, with room for the requests' travel.
        Assert.InRange(rewards.VideoSeconds, new Roadvane.Ads.HouseAdSettings().VideoSeconds - 1, new Roadvane.Ads.HouseAdSettings().VideoSeconds);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Launcher_and_garage_calls_answer_through_the_post_delegate(Store store)
    {
        await using var server = await TestBackend.StartAsync(store);
        var main = new MainThreadQueue();
        // The issuer key is set only in the tests that call GetPlatformAuthCode; signing in with a
        // custom id is done without it.
        using var backend = new HttpGameBackend(
            new HttpGameBackendOptions { BaseAddress = server.BaseAddress, PlatformIssuerKey = server.PlatformIssuerKey }, main.Post);

        // The health and configuration calls come before sign-in on purpose: both must answer
        // without a session.
        Assert.Equal("ok", main.Call<HealthResult>(backend.CheckHealth).Result!.Status);
        Assert.True(main.Call<RemoteConfig>(backend.GetRemoteConfig).Result!.AllowLogin);
        Assert.False(backend.IsSignedIn);

        // A random account name keeps NewlyCreated true below whatever the store already holds.
        var code = main.Call<PlatformAuthCodeResult>((ok, err) =>
            backend.GetPlatformAuthCode(new PlatformAuthCodeRequest { PlatformAccount = "desktop:test/" + Guid.NewGuid() }, ok, err)).Result!;
        var login = main.Call<LoginResult>((ok, err) => backend.LoginWithPlatform(new LoginWithPlatformRequest
        {
            TitleId = "roadvane", ServerAuthCode = code.ServerAuthCode, CreateAccount = true, InfoRequestParameters = Everything,
        }, ok, err)).Result!;
        Assert.True(login.NewlyCreated);
        Assert.True(backend.IsSignedIn);
        // The zero start is what the later sums rest on: 2000 is added once, and 1600 is then
        // spent.
        Assert.Equal(0, login.InfoResultPayload.UserVirtualCurrency!["VC"]);

        Assert.True(main.Call<ValidateSessionResult>((ok, err) =>
            backend.ValidateSessionTicket(new ValidateSessionTicketRequest { SessionTicket = login.SessionTicket }, ok, err)).Result!.Valid);
        var catalog = main.Call<GetCatalogItemsResult>((ok, err) => backend.GetCatalogItems(new GetCatalogItemsRequest { CatalogVersion = "1" }, ok, err)).Result!;
        Assert.Equal(250u, catalog.Catalog.Single(i => i.ItemId == "daily_gift").Bundle!["VC"]);

        // The returned CharacterId is needed twice below, to buy the part and to read that
        // character's inventory.
        var truck = main.Call<GrantCharacterResult>((ok, err) => backend.GrantCharacterToUser(
            new GrantCharacterRequest { CatalogVersion = "1", ItemId = "truck_01", CharacterName = "Default Truck" }, ok, err)).Result!;
        var add = new ModifyCurrencyRequest { VirtualCurrency = "VC", Amount = 2000, Reason = Payout.Social, Reference = "fc_twitter" };
        Assert.Equal(2000, main.Call<ModifyCurrencyResult>((ok, err) => backend.AddUserVirtualCurrency(add, ok, err)).Result!.Balance);
        // Sending the same request object again is a retry: it keeps its request id and is applied once.
        Assert.Equal(2000, main.Call<ModifyCurrencyResult>((ok, err) => backend.AddUserVirtualCurrency(add, ok, err)).Result!.Balance);

        // The price of 1600 leaves 400 of the 2000, which is what makes the 450 asked for FuelOut
        // too much.
        var fit = new PurchaseForCharacterRequest { ItemId = "guard_04", CharacterId = truck.CharacterId, CatalogVersion = "1", VirtualCurrency = "VC", Price = 1600 };
        // The answer is not looked at here; the inventory read that follows proves the purchase.
        main.Call<PurchaseItemResult>((ok, err) => backend.PurchaseForCharacter(fit, ok, err));
        var inventory = main.Call<GetCharacterInventoryResult>((ok, err) =>
            backend.GetCharacterInventory(new GetCharacterInventoryRequest { CharacterId = truck.CharacterId, CatalogVersion = "1" }, ok, err)).Result!;
        Assert.Equal("guard_04", inventory.Inventory.Single().ItemId);

        var refused = main.Call<PurchaseItemResult>((ok, err) => backend.PurchaseItem(
            new PurchaseItemRequest { ItemId = "FuelOut", CatalogVersion = "1", VirtualCurrency = "VC", Price = 450 }, ok, err));
        Assert.Equal(BackendError.InsufficientFunds, refused.Error!.Code);

        // With room for one entry, the list around the player holds just the player's own.
        var rank = main.Call<GetLeaderboardResult>((ok, err) => backend.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = "income", MaxResultsCount = 1 }, ok, err)).Result!;
        Assert.Equal(login.AccountId, rank.Leaderboard.Single().AccountId);
        // Still 2000 although 1600 was spent, so the statistic follows money received and not the
        // balance. It would be 4000 had the repeated add counted twice.
        Assert.Equal(2000, rank.Leaderboard.Single().StatValue);

        Assert.True(main.Call<AnalyticsEventResult>((ok, err) => backend.SendAnalyticsEvent(
            new AnalyticsEvent { Kind = AnalyticsEvent.Progression, EventId = "level0", Status = "Start" }, ok, err)).Result!.Recorded);
        // Fourteen calls were made above, and each needs at least one post to finish.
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
        // Expires the sessions in the server's database behind the client's back. The client still
        // holds its ticket and counts itself signed in until the next answer tells it otherwise.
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
        // The login is kept because its ticket is needed after the client has forgotten its own
        // copy.
        var login = main.Call<LoginResult>((ok, err) => backend.LoginWithCustomId(
            new LoginWithCustomIdRequest { TitleId = "roadvane", CustomId = Guid.NewGuid().ToString(), CreateAccount = true }, ok, err)).Result!;
        Assert.True(backend.IsSignedIn);

        var ended = main.Call<SignOutResult>((ok, err) => backend.SignOut(new SignOutRequest(), ok, err));
        Assert.Equal(1, ended.Result!.SessionsEnded);
        Assert.False(backend.IsSignedIn);
        // Presents the old ticket explicitly. IsSignedIn shows only the client's side; this
        // refusal shows that the server dropped the session as well.
        var old = main.Call<ValidateSessionResult>((ok, err) =>
            backend.ValidateSessionTicket(new ValidateSessionTicketRequest { SessionTicket = login.SessionTicket }, ok, err));
        Assert.Equal(BackendError.NotSignedIn, old.Error!.Code);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_answer_lost_after_the_server_applied_it_is_sent_again_with_its_key_and_applied_once(Store store)
    {
        // A watched video that needs no time and pays 700 gives the add its reason.
        await using var server = await TestBackend.StartAsync(store, new Dictionary<string, string?>
        {
            ["Rewards:VideoSeconds"] = "0", ["Rewards:VideoCoins"] = "700",
        });
        var main = new MainThreadQueue();
        // One path for each case below: a write with a key, a read, and a write without one. The
        // strings must match the request path exactly, without its leading slash.
        var losing = new LosingHandler("api/currency/add", "api/player/combined-info", "api/analytics/events");
        using var backend = new HttpGameBackend(new HttpGameBackendOptions
        {
            BaseAddress = server.BaseAddress, PlatformIssuerKey = server.PlatformIssuerKey, RetryDelay = TimeSpan.FromMilliseconds(20),
        }, main.Post, handler: losing);
        var code = main.Call<PlatformAuthCodeResult>((ok, err) =>
            backend.GetPlatformAuthCode(new PlatformAuthCodeRequest { PlatformAccount = "desktop:test/" + Guid.NewGuid() }, ok, err)).Result!;
        main.Call<LoginResult>((ok, err) => backend.LoginWithPlatform(
            new LoginWithPlatformRequest { TitleId = "roadvane", ServerAuthCode = code.ServerAuthCode, CreateAccount = true }, ok, err));

        var video = main.Call<OpenVideoResult>((ok, err) => backend.OpenVideoSession(new OpenVideoRequest { Placement = "FreeCoin" }, ok, err)).Result!;
        main.Call<CloseVideoResult>((ok, err) => backend.CloseVideoSession(new CloseVideoRequest { VideoSession = video.VideoSession }, ok, err));

        // Money: the server added it, the answer was lost, the retry with the same key gets the first answer.
        var add = main.Call<ModifyCurrencyResult>((ok, err) => backend.AddUserVirtualCurrency(new ModifyCurrencyRequest
        {
            VirtualCurrency = "VC", Amount = 700, Reason = Payout.Video, VideoSession = video.VideoSession,
        }, ok, err));
        Assert.Null(add.Error);
        // A second application would give a balance of 1400. The change of 700 shows that the
        // retry was answered like the first send and not as an add that did nothing.
        Assert.Equal((700, 700), (add.Result!.Balance, add.Result.BalanceChange));
        var keys = losing.Keys("api/currency/add");
        Assert.Equal(2, keys.Count);
        // Needed before the comparison, since two missing keys would also be equal.
        Assert.NotNull(keys[0]);
        Assert.Equal(keys[0], keys[1]);

        // A read is sent again as it is, and shows the money added once.
        var info = main.Call<CombinedInfoPayload>((ok, err) =>
            backend.GetPlayerCombinedInfo(new CombinedInfoRequest { GetUserVirtualCurrency = true }, ok, err));
        Assert.Equal(700, info.Result!.UserVirtualCurrency!["VC"]);
        Assert.Equal(2, losing.Keys("api/player/combined-info").Count);

        // A write without a key is never sent twice: the player hears of the failure instead.
        var analytics = main.Call<AnalyticsEventResult>((ok, err) =>
            backend.SendAnalyticsEvent(new AnalyticsEvent { Kind = AnalyticsEvent.Design, EventId = "Menu:DailyGift" }, ok, err));
        Assert.Equal(BackendError.Connection, analytics.Error!.Code);
        // LosingHandler drops the answer only after the server has replied, so the event had
        // already been handled once when the client reported the failure.
        Assert.Single(losing.Keys("api/analytics/events"));
    }

    [Fact]
    public void A_request_safe_to_repeat_gives_up_after_its_retries_each_with_its_own_time_out()
    {
        // Port 0 lets the system pick a free one. The listener never accepts, yet the system
        // completes the connection, so a request goes out and waits for an answer that does not
        // come.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var main = new MainThreadQueue();
        // With no paths given it loses nothing and serves only to count the sends.
        var counting = new LosingHandler();
        using var backend = new HttpGameBackend(new HttpGameBackendOptions
        {
            BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"),
            Timeout = TimeSpan.FromMilliseconds(200), Retries = 2, RetryDelay = TimeSpan.FromMilliseconds(10),
        }, main.Post, handler: counting);
        var answer = main.Call<HealthResult>(backend.CheckHealth);
        Assert.Equal(BackendError.Timeout, answer.Error!.Code);
        // One first try and two retries. The total of three also shows that a time-out ends a
        // single try and not the whole operation.
        Assert.Equal(3, counting.Keys("health").Count);
        // The failed tries in between are not reported; only the final outcome is posted.
        Assert.Equal(1, main.Posted);
    }

    /// <summary>
    /// Passes requests to the server and records each one's idempotency key; for the paths given, the
    /// first answer is lost after the server has handled it, as when a connection drops on the way back.
    /// </summary>
    sealed class LosingHandler(params string[] loseFirstAnswerOf) : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Keyed by path without the leading slash. Each queue holds one entry per send, in order,
        /// with null for a request that had no key.
        /// </summary>
        readonly ConcurrentDictionary<string, ConcurrentQueue<string?>> _sent = new();

        /// <summary>
        /// Returns a copy, and an empty list for a path that was never requested, so tests can
        /// count without a null check.
        /// </summary>
        public List<string?> Keys(string path) => _sent.TryGetValue(path, out var keys) ? [.. keys] : [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var path = request.RequestUri!.AbsolutePath.TrimStart('/');
            var keys = _sent.GetOrAdd(path, _ => new());
            // Recorded before the request goes out, so sends that time out or fail are counted
            // too.
            keys.Enqueue(request.Headers.TryGetValues("Idempotency-Key", out var key) ? key.Single() : null);
            var response = await base.SendAsync(request, ct);
            // True only for the first send of a listed path; the retry makes the count 2 and
            // passes. The count is read after the await, so this relies on sends of one path
            // following one another, as they do when Call waits for each answer.
            if (keys.Count == 1 && loseFirstAnswerOf.Contains(path))
            {
                // Reads the whole body first, so the answer is known to be complete on the
                // server's side before it is thrown away.
                await response.Content.LoadIntoBufferAsync(ct);
                response.Dispose();
                // The exception type HttpClient itself uses for a broken connection, so the client
                // takes its ordinary path for network failures.
                throw new HttpRequestException("The connection was reset before the answer arrived.");
            }
            return response;
        }
    }

    [Fact]
    public void Unreachable_server_gives_a_connection_error_on_the_main_thread()
    {
        var main = new MainThreadQueue();
        // Declared before the client and therefore disposed after it, so the port is held for as
        // long as the client may use it.
        using var closed = new RefusingPort();
        using var backend = new HttpGameBackend(new HttpGameBackendOptions { BaseAddress = closed.Address }, main.Post);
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
        // No sign-in comes first: the expected time-out means the request really was sent and not
        // turned down within the client.
        var answer = main.Call<ModifyCurrencyResult>((ok, err) =>
            backend.AddUserVirtualCurrency(new ModifyCurrencyRequest { VirtualCurrency = "VC", Amount = 1 }, ok, err));
        Assert.Equal(BackendError.Timeout, answer.Error!.Code);
    }

    /// <summary>
    /// Each row is a status, a body and the expected code. The status alone does not decide: 200
    /// with HTML or with an empty body is as much a bad answer as 502 with HTML. The 409 body is a
    /// proper error record, so its own code, 1059, must come through as InsufficientFunds.
    /// </summary>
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
        // The options need no address, because the canned handler answers before any connection
        // would be opened.
        using var backend = new HttpGameBackend(new HttpGameBackendOptions(), main.Post, handler: new CannedHandler((HttpStatusCode)status, body));
        var answer = main.Call<HealthResult>(backend.CheckHealth);
        Assert.Equal(code, answer.Error!.Code);
    }

    /// <summary>
    /// Ends the handler chain itself, with no inner handler and no network. It builds a new
    /// response for each send, so a repeated request would not receive one that was already
    /// disposed.
    /// </summary>
    sealed class CannedHandler(HttpStatusCode status, string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
    }
}
