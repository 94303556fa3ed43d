using System.Net.Http.Json;
using System.Text.Json;
using Npgsql;
using Roadvane.Backend.Hosting;

namespace Roadvane.Bench;

/// <summary>Starts backends on loopback for the benchmarks: SQLite in a temp folder, PostgreSQL in a fresh schema.</summary>
public static class BenchBackends
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>PostgreSQL connection string from "--pg <conn>" or ROADVANE_TEST_POSTGRES; null when neither is given.</summary>
    public static string? Postgres(string[] args)
    {
        var at = Array.IndexOf(args, "--pg");
        if (at >= 0 && at + 1 < args.Length) return args[at + 1];
        var env = Environment.GetEnvironmentVariable("ROADVANE_TEST_POSTGRES");
        return string.IsNullOrWhiteSpace(env) ? null : env;
    }

    public static int IntArg(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) ? v : fallback;
    }

    /// <summary>Store settings for one run: a new SQLite file, or a new schema on the given PostgreSQL.</summary>
    public static async Task<Dictionary<string, string?>> StoreSettingsAsync(string store, string? postgres, string folder)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Auth:SignInsPerAddressPerMinute"] = "10000000",
            ["Auth:SignInsPerAccountPerMinute"] = "1000",
            ["RateLimits:PerMinute"] = "100000000",
            // Money comes in only as payouts: the benchmarks earn it with watched videos that need no time.
            ["Rewards:VideoSeconds"] = "0",
            ["Rewards:VideosPerDay"] = "100000000",
            ["Rewards:VideoCoins"] = VideoCoins.ToString(),
        };
        if (store == "sqlite")
        {
            settings["Storage:ConnectionString"] = "Data Source=" + Path.Combine(folder, "bench.db");
            return settings;
        }
        var builder = new NpgsqlConnectionStringBuilder(postgres);
        var schema = "bench" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(builder.ToString()))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        builder.SearchPath = schema;
        builder.MaxPoolSize = 120;
        settings["Storage:Provider"] = "Postgres";
        settings["Storage:ConnectionString"] = builder.ToString();
        return settings;
    }

    public static string TempFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadvane-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static Task<RunningBackend> StartAsync(string folder, Dictionary<string, string?> settings) =>
        BackendHost.StartAsync(new BackendHostOptions { DataFolder = folder, Settings = settings, PlatformIssuer = false });

    public static HttpClient Client(Uri baseAddress) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = baseAddress,
            Timeout = TimeSpan.FromSeconds(60),
        };

    /// <summary>Posts and returns the error code (0 on success) and the parsed answer.</summary>
    public static async Task<(int Code, JsonElement Body)> PostAsync(HttpClient http, string path, object body, string? ticket, string? requestId = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, options: Json) };
        if (ticket != null) message.Headers.Authorization = new("Bearer", ticket);
        if (requestId != null) message.Headers.Add("Idempotency-Key", requestId);
        using var response = await http.SendAsync(message);
        var json = await response.Content.ReadFromJsonAsync<JsonElement>();
        return response.IsSuccessStatusCode ? (0, json) : (json.GetProperty("code").GetInt32(), json);
    }

    public static async Task<string> SignInAsync(HttpClient http, string customId)
    {
        var (code, body) = await PostAsync(http, "api/auth/custom-id", new { titleId = "roadvane", customId, createAccount = true }, null);
        if (code != 0) throw new InvalidOperationException($"sign-in failed with {code}: {body}");
        return body.GetProperty("sessionTicket").GetString()!;
    }

    /// <summary>What one watched video pays in the benchmarks' backends.</summary>
    public const int VideoCoins = 500;

    /// <summary>A rewarded video as the game's ad layer reports it (opened and closed); returns its session.</summary>
    public static async Task<string> WatchVideoAsync(HttpClient http, string ticket)
    {
        var (code, opened) = await PostAsync(http, "api/videos/open", new { placement = "bench" }, ticket);
        if (code != 0) throw new InvalidOperationException($"video open failed with {code}: {opened}");
        var session = opened.GetProperty("videoSession").GetString()!;
        (code, var closed) = await PostAsync(http, "api/videos/close", new { videoSession = session }, ticket);
        if (code != 0) throw new InvalidOperationException($"video close failed with {code}: {closed}");
        return session;
    }

    /// <summary>The add of one watched video's coins, naming <paramref name="session"/>.</summary>
    public static object VideoReward(string session) => new { virtualCurrency = "VC", amount = VideoCoins, reason = "video", videoSession = session };

    /// <summary>At least <paramref name="money"/> VC for the account, earned with watched videos.</summary>
    public static async Task EarnAsync(HttpClient http, string ticket, long money)
    {
        for (; money > 0; money -= VideoCoins)
        {
            var (code, body) = await PostAsync(http, "api/currency/add", VideoReward(await WatchVideoAsync(http, ticket)), ticket);
            if (code != 0) throw new InvalidOperationException($"video reward failed with {code}: {body}");
        }
    }

    public static string Ms(double ms) => ms.ToString("0.00") + " ms";
}
