/*
 * Starts the backend inside the test process on a database of its own and gives tests the means to
 * talk to it. StartAsync builds the settings, creates a schema when PostgreSQL is asked for, and
 * wraps the running host. Requests then go over real HTTP through the Post methods, which turn
 * each response into an Answer, while Database and ScalarAsync look at the stored rows directly.
 * The settings and folder are kept so that a second server can join the same database. Disposing
 * stops the server before its folder is deleted.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Npgsql;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Economy;
using Roadvane.Backend.Hosting;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Tests;

/// <summary>A real backend on loopback over a fresh database (a temp SQLite file, or a new PostgreSQL schema), plus a raw HTTP client.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    /// <summary>
    /// The server refuses to start with a secret shorter than 32 characters, and the same holds for
    /// the operator key below.
    /// </summary>
    public const string PlatformSecret = "test-platform-secret-0123456789abcdef";
    /// <summary>
    /// StartAsync does not put this into the settings; a test that needs the operator endpoints has
    /// to pass it.
    /// </summary>
    public const string OperatorKey = "operator-key-for-tests-0123456789abcdef";
    /// <summary>
    /// The web defaults write names in camel case, which matters because the server rejects a field
    /// such as "Amount".
    /// </summary>
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly RunningBackend _running;
    readonly string? _folder;
    /// <summary>
    /// The merged settings, including the connection string of the new schema, without which a
    /// second server could not reach the same data.
    /// </summary>
    readonly Dictionary<string, string?> _settings;
    public HttpClient Http { get; }
    public Store Store { get; }
    public Uri BaseAddress => _running.BaseAddress;
    public string? PlatformIssuerKey => _running.PlatformIssuerKey;
    public IServiceProvider Services => _running.Services;

    /// <summary>The folder of the SQLite file "roadvane-backend.db" (unused on PostgreSQL).</summary>
    public string DataFolder => _folder!;

    /// <summary>The server's warnings and errors.</summary>
    public CollectingLogs Logs { get; }

    TestBackend(RunningBackend running, string? folder, Store store, Dictionary<string, string?> settings, CollectingLogs logs)
    {
        Logs = logs;
        _running = running;
        _folder = folder;
        _settings = settings;
        Store = store;
        Http = new HttpClient { BaseAddress = running.BaseAddress };
    }

    /// <summary>The server's clock when the test gave one (<see cref="StartAsync"/>), to move it.</summary>
    public MovableClock? Clock { get; private init; }

    /// <summary>
    /// The folder is new for each call, so tests do not see each other's SQLite data. Pass a clock
    /// to control the server's time; it is also exposed as Clock.
    /// </summary>
    public static async Task<TestBackend> StartAsync(Store store, IDictionary<string, string?>? settings = null, MovableClock? clock = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadvane-backend-tests", Guid.NewGuid().ToString("N"));
        // The limits are set high so that a test sending many requests is not throttled; a test
        // about the limits passes its own.
        var all = new Dictionary<string, string?>
        {
            ["Auth:PlatformCodeSecret"] = PlatformSecret,
            ["Auth:SignInsPerAddressPerMinute"] = "100000",
            ["Auth:SignInsPerAccountPerMinute"] = "1000",
            ["RateLimits:PerMinute"] = "1000000",
        };
        if (store == Store.Postgres)
        {
            all["Storage:Provider"] = "Postgres";
            all["Storage:ConnectionString"] = await NewSchemaAsync();
        }
        // Applied last, so the caller's values replace the defaults above, the storage settings
        // included.
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        var logs = new CollectingLogs();
        var running = await BackendHost.StartAsync(new BackendHostOptions { DataFolder = folder, Settings = all, LoggerProvider = logs, Clock = clock });
        return new TestBackend(running, folder, store, all, logs) { Clock = clock };
    }

    /// <summary>A second server process (another host in this process) on the same database.</summary>
    public Task<RunningBackend> StartSecondServerAsync() =>
        BackendHost.StartAsync(new BackendHostOptions { DataFolder = _folder!, Settings = _settings });

    /// <summary>A connection string to a new, empty schema on the test PostgreSQL.</summary>
    public static async Task<string> NewSchemaAsync()
    {
        // Needs the PostgreSQL variable to be set, the same one that Stores.Available looks at.
        var builder = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(OnPostgresAttribute.Variable));
        // The leading letter is needed because the id may begin with a digit, which an unquoted
        // SQL name may not. The 33 characters stay below PostgreSQL's limit of 63.
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(builder.ToString()))
        {
            await c.OpenAsync();
            // A schema name cannot be sent as a parameter, so it is placed in the text; it
            // consists of letters and digits only.
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // Set only after the schema exists. Table names without a schema then resolve to this one,
        // which keeps tests on a shared server apart.
        builder.SearchPath = schema;
        // Npgsql keeps one pool per connection string, so this limit applies to each test schema
        // separately.
        builder.MaxPoolSize = 80;
        return builder.ToString();
    }

    public Task<Answer<T>> PostAsync<T>(string path, object? body, string? ticket = null, string? requestId = null) =>
        PostAsync<T>(Http, path, body, ticket, requestId);

    /// <summary>
    /// Takes the client as an argument so that a test can also address another server, such as the
    /// one from StartSecondServerAsync.
    /// </summary>
    public static async Task<Answer<T>> PostAsync<T>(HttpClient http, string path, object? body, string? ticket = null, string? requestId = null)
    {
        // A missing body is sent as an empty JSON object, not as the word null.
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body ?? new { }, options: Json) };
        if (ticket != null) message.Headers.Authorization = new("Bearer", ticket);
        // Without a request id the header is left out entirely.
        if (requestId != null) message.Headers.Add(LedgerRunner.RequestIdHeader, requestId);
        using var response = await http.SendAsync(message);
        return await Answer<T>.ReadAsync(response);
    }

    /// <summary>
    /// Sends the text exactly as given, so repeated fields, wrong types and odd number forms reach
    /// the server, which PostAsync could not produce.
    /// </summary>
    public async Task<Answer<T>> PostRawAsync<T>(string path, string body, string? ticket = null, string? requestId = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        if (ticket != null) message.Headers.Authorization = new("Bearer", ticket);
        if (requestId != null) message.Headers.Add(LedgerRunner.RequestIdHeader, requestId);
        using var response = await Http.SendAsync(message);
        return await Answer<T>.ReadAsync(response);
    }

    /// <summary>Asks the platform-account issuer for a code, as this process's game would (with the issuer's key).</summary>
    public async Task<Answer<PlatformCodeResult>> IssueCodeAsync(string platformAccount, string? key = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, "platform/auth-code") { Content = JsonContent.Create(new PlatformCodeRequest(platformAccount), options: Json) };
        // A test can give a key of its own in place of the server's, for example to see a wrong
        // one refused.
        message.Headers.Add(Accounts.PlatformIssuerKey.Header, key ?? PlatformIssuerKey);
        using var response = await Http.SendAsync(message);
        return await Answer<PlatformCodeResult>.ReadAsync(response);
    }

    /// <summary>
    /// Asks for all six parts of the player's information, so one sign-in returns them together.
    /// </summary>
    static readonly CombinedInfoRequest Everything = new(true, true, true, true, true, true);

    /// <summary>
    /// Without an id a random device name is used, which gives a new account. Passing the same id
    /// again signs in to the account made earlier, because creation is allowed but not forced.
    /// </summary>
    public async Task<LoginResult> SignInAsync(string? customId = null)
    {
        var answer = await PostAsync<LoginResult>("api/auth/custom-id",
            new LoginWithCustomIdRequest("roadvane", customId ?? "device-" + Guid.NewGuid().ToString("N"), true, Everything));
        return answer.Ok();
    }

    /// <summary>A new player with <paramref name="money"/> VC, earned as <see cref="Player.EarnAsync"/> does (booked as income).</summary>
    public async Task<Player> NewPlayerAsync(int money = 0)
    {
        var login = await SignInAsync();
        var player = new Player(this, login);
        // With zero money no request is sent, so the player starts without any income booked.
        if (money > 0) await player.EarnAsync(money);
        return player;
    }

    /// <summary>Direct SQL on the backend's own store, for checks (ledger sums) and for ageing sessions.</summary>
    public StoreDatabase Database => (StoreDatabase)Services.GetService(typeof(StoreDatabase))!;

    /// <summary>
    /// Opens a connection of its own next to the server's, so it sees only what has been committed.
    /// A null result counts as 0.
    /// </summary>
    public async Task<long> ScalarAsync(string sql, params (string, object?)[] ps)
    {
        await using var c = await Database.OpenAsync();
        return Convert.ToInt64(await c.ScalarAsync(null, sql, ps) ?? 0L);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The server has to stop first, since it may still hold the SQLite file open.
        await _running.DisposeAsync();
        if (_folder != null)
        {
            // A file that is still locked leaves the folder behind in the temp directory and does
            // not fail a test that has passed.
            try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
