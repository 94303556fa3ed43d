/*
 * Starts the backend as an operator would configure it and checks what is visible from outside:
 * health answers, the API description, rate limits behind a proxy, and measurements. Settings are
 * passed to TestBackend.StartAsync as configuration keys, so they must be complete before the
 * start. The readiness test runs on both stores, because each loses its database in a different
 * way; the others use SQLite only. Where the server may lag behind the client, in recovering
 * connections or recording metrics, the tests poll for a bounded time instead of asserting at
 * once.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Telemetry;

namespace Roadvane.Backend.Tests;

/// <summary>What an operator runs the server with: readiness, the OpenAPI document, forwarded addresses behind a proxy, metrics.</summary>
public class SelfHostingTests
{
    /// <summary>
    /// GetAsync does not throw on an error status, so a 503 comes back as an Answer whose error and
    /// status the caller can check.
    /// </summary>
    static async Task<Answer<HealthResult>> ReadyAsync(TestBackend b) => await Answer<HealthResult>.ReadAsync(await b.Http.GetAsync("health/ready"));

    /// <summary>
    /// Goes through three states on one running server: ready, database gone, database back. The
    /// server is not restarted in between, so it has to recover by itself.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Readiness_fails_while_the_database_is_unreachable_and_returns_with_it(Store store)
    {
        // PostgreSQL is reached through a relay that can be closed: connections cut, the port refusing.
        var postgres = store == Store.Postgres ? new NpgsqlConnectionStringBuilder(await TestBackend.NewSchemaAsync()) : null;
        // The relay takes the real host and port here, before they are overwritten below. With
        // SQLite it is null, which await using skips. Being declared before the backend, it is
        // disposed after it.
        await using var relay = postgres == null ? null : new TcpRelay(postgres.Host!, postgres.Port);
        var settings = new Dictionary<string, string?>();
        if (postgres != null)
        {
            // From here the connection string leads to the relay, so closing the relay cuts the
            // server off while PostgreSQL itself keeps running.
            postgres.Host = "127.0.0.1";
            postgres.Port = relay!.Port;
            settings["Storage:ConnectionString"] = postgres.ToString();
        }
        await using var b = await TestBackend.StartAsync(store, settings);
        // Without this first success, the later failure could come from a server that was never
        // ready.
        Assert.Equal("ready", (await ReadyAsync(b)).Ok().Status);

        // SQLite: the file moved away and a folder in its place, which no connection can open.
        var file = Path.Combine(b.DataFolder, Hosting.BackendHostOptions.DatabaseFileName);
        // In write-ahead mode SQLite keeps recent writes in -wal and an index of them in -shm.
        // They belong to the main file, so the three are moved away and brought back together.
        string[] parts = [file, file + "-wal", file + "-shm"];
        if (relay != null) await relay.CloseAsync();
        else
        {
            foreach (var part in parts.Where(File.Exists)) File.Move(part, part + ".away");
            // The folder takes the database's own name, so it can only be created once the file
            // has been moved.
            Directory.CreateDirectory(file);
        }

        var down = await ReadyAsync(b);
        down.Fails(BackendErrorCode.InternalError);
        Assert.Equal(503, down.Status);
        // The game's connectivity probe does not look at the database.
        Assert.Equal("ok", (await b.Http.GetFromJsonAsync<HealthResult>("health"))!.Status);

        if (relay != null) relay.Open();
        else
        {
            // The folder goes first to free the name for the file. Directory.Delete without the
            // recursive flag throws on a folder that is not empty, so the test also fails if
            // something was written there.
            Directory.Delete(file);
            foreach (var part in parts.Where(p => File.Exists(p + ".away"))) File.Move(part + ".away", part);
        }
        // A pool may hand out one more cut connection before it notices.
        var back = await ReadyAsync(b);
        // Up to 20 more tries, 100 ms apart, give about two seconds plus the time of the requests.
        // The loop ends at the first answer without an error, and the assertion after it decides.
        for (var i = 0; i < 20 && back.Error != null; i++)
        {
            await Task.Delay(100);
            back = await ReadyAsync(b);
        }
        Assert.Equal("ready", back.Ok().Status);
    }

    /// <summary>
    /// Compares two lists of "METHOD /path" strings, one read from the served document and one from
    /// the endpoints the server has registered. A route missing from the document, or described
    /// without existing, makes them differ.
    /// </summary>
    [Fact]
    public async Task The_OpenAPI_document_lists_every_route_and_its_JSON_body()
    {
        await using var b = await TestBackend.StartAsync(Store.Sqlite);
        using var document = JsonDocument.Parse(await b.Http.GetStringAsync("openapi/v1.json"));
        var paths = document.RootElement.GetProperty("paths");

        var listed = paths.EnumerateObject()
            .SelectMany(path => path.Value.EnumerateObject().Select(method => method.Name.ToUpperInvariant() + " " + path.Name))
            .Order().ToList();
        // The document's own route is left out because the document does not list itself. Trimming
        // slashes and adding one in front makes "health" and "/health/" both "/health", and an
        // endpoint without method metadata contributes nothing.
        var routes = b.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText != "/openapi/{documentName}.json")
            .SelectMany(e => (e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? []).Select(m => m + " /" + e.RoutePattern.RawText!.Trim('/')))
            .Order().ToList();
        // Two known routes are looked for first, because two empty lists would also be equal.
        Assert.Contains("POST /api/currency/add", routes);
        Assert.Contains("GET /health/ready", routes);
        Assert.Equal(routes, listed);

        // Bodies are read by the routes themselves; the document still gives their fields, numbers as JSON numbers.
        var add = paths.GetProperty("/api/currency/add").GetProperty("post").GetProperty("requestBody")
            .GetProperty("content").GetProperty("application/json").GetProperty("schema").GetProperty("properties");
        // GetString throws if "type" is an array, so a schema offering both integer and string
        // would fail here too.
        Assert.Equal("integer", add.GetProperty("amount").GetProperty("type").GetString());
        Assert.True(add.TryGetProperty("virtualCurrency", out _));
    }

    /// <summary>
    /// The first two rows name the loopback address the test client connects from, singly and as a
    /// network. The third names a different proxy and the fourth none, so there the header must be
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("Proxy:KnownProxies", "127.0.0.1", true)]
    [InlineData("Proxy:KnownNetworks", "127.0.0.0/8", true)]
    [InlineData("Proxy:KnownProxies", "10.1.2.3", false)]
    [InlineData(null, null, false)]
    public async Task A_forwarded_address_keys_the_limits_only_when_it_comes_from_a_known_proxy(string? setting, string? value, bool believed)
    {
        var settings = new Dictionary<string, string?> { ["RateLimits:Routes:health"] = "2" };
        if (setting != null) settings[setting] = value;
        await using var b = await TestBackend.StartAsync(Store.Sqlite, settings);
        // Builds a new message for each call, because HttpClient refuses to send the same
        // HttpRequestMessage twice.
        async Task<Answer<HealthResult>> Probe(string forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "health");
            request.Headers.Add("X-Forwarded-For", forwardedFor);
            return await Answer<HealthResult>.ReadAsync(await b.Http.SendAsync(request));
        }

        (await Probe("203.0.113.7")).Ok();
        (await Probe("203.0.113.7")).Ok();
        (await Probe("203.0.113.7")).Fails(BackendErrorCode.TooManyRequests);

        // Another player behind the proxy has a limit of its own; anyone else's header does not buy a new one.
        var other = await Probe("203.0.113.8");
        if (believed) other.Ok();
        else other.Fails(BackendErrorCode.TooManyRequests);
    }

    /// <summary>
    /// Listens in process to what the backend records, sends one request of each kind of interest,
    /// then looks for a matching measurement for each.
    /// </summary>
    [Fact]
    public async Task Metrics_count_requests_with_their_time_money_operations_and_errors()
    {
        await using var b = await TestBackend.StartAsync(Store.Sqlite);
        // Meters made by the default factory carry that factory as their Scope. Each backend has
        // its own service container, so comparing the scope tells this backend's meter from others
        // of the same name.
        var meters = b.Services.GetRequiredService<IMeterFactory>();
        // Callbacks run on the thread that records the measurement, possibly while the test is
        // reading, so the collection has to allow both at once.
        var seen = new ConcurrentQueue<(string Instrument, double Value, Dictionary<string, object?> Tags)>();
        using var listener = new MeterListener();
        // Only this backend's meter: other tests' backends run in this process at the same time.
        listener.InstrumentPublished = (instrument, l) =>
        {
            if (instrument.Meter.Name == BackendMetrics.MeterName && instrument.Meter.Scope == meters) l.EnableMeasurementEvents(instrument);
        };
        // The tags arrive as a span that is valid only during the callback, hence the copy.
        // Measurements are delivered by their numeric type, so long and double each need a
        // callback of their own.
        listener.SetMeasurementEventCallback<long>((i, v, tags, _) => seen.Enqueue((i.Name, v, new Dictionary<string, object?>(tags.ToArray()))));
        listener.SetMeasurementEventCallback<double>((i, v, tags, _) => seen.Enqueue((i.Name, v, new Dictionary<string, object?>(tags.ToArray()))));
        // Start reports instruments that already exist as well as later ones, so the callbacks are
        // set before it and the requests come after it.
        listener.Start();

        Assert.True((await b.Http.GetAsync("health")).IsSuccessStatusCode);
        // The new player holds 100, so subtracting 500 is refused with the status 409 expected
        // below.
        var p = await b.NewPlayerAsync(100);
        (await p.PostAsync<ModifyCurrencyResult>("api/currency/subtract", new ModifyCurrencyRequest("VC", 500))).Fails(BackendErrorCode.InsufficientFunds);
        (await Answer<object>.ReadAsync(await b.Http.GetAsync("nowhere"))).Fails(BackendErrorCode.NoSuchOperation);

        // True if a single measurement fits; values are not added up, so v == 1 means one
        // increment. Tags beyond those asked for are ignored. Equals compares boxed values
        // including their type: a status recorded as the long 200 would not match the int 200.
        bool Has(string instrument, Func<double, bool> value, params (string Tag, object Value)[] tags) =>
            seen.Any(m => m.Instrument == instrument && value(m.Value) && tags.All(t => m.Tags.TryGetValue(t.Tag, out var v) && Equals(v, t.Value)));
        (string, Func<double, bool>, (string, object)[])[] expected =
        [
            ("roadvane.requests", v => v == 1, [("route", "health"), ("status", 200)]),
            ("roadvane.requests", v => v == 1, [("route", "currency-subtract"), ("status", 409)]),
            ("roadvane.request.duration", v => v > 0, [("route", "health")]),
            ("roadvane.money.operations", v => v == 1, [("operation", "test_earn"), ("outcome", "applied")]),   // the new player's funding
            ("roadvane.money.operations", v => v == 1, [("operation", "subtract_currency"), ("outcome", "InsufficientFunds")]),
            ("roadvane.errors", v => v == 1, [("code", (int)BackendErrorCode.InsufficientFunds)]),
            ("roadvane.errors", v => v == 1, [("code", (int)BackendErrorCode.NoSuchOperation)]),
        ];
        // A request is counted once its answer is sent, so the client may read it a moment earlier.
        for (var i = 0; i < 50 && !expected.All(e => Has(e.Item1, e.Item2, e.Item3)); i++) await Task.Delay(100);
        // The wait above ends after about five seconds even if something is missing. Checking one
        // by one here names the missing measurement and prints what was seen.
        foreach (var (instrument, value, tags) in expected)
            Assert.True(Has(instrument, value, tags), $"no {instrument} with {string.Join(", ", tags)}; seen:\n"
                + string.Join("\n", seen.Select(m => $"{m.Instrument} {m.Value} {string.Join(",", m.Tags)}")));
        // A refused subtraction must not also count as applied. Indexing Tags throws when the key
        // is absent, so each money measurement has to carry an operation tag.
        Assert.DoesNotContain(seen, m => m.Instrument == "roadvane.money.operations" && m.Tags["operation"] is "subtract_currency" && m.Tags["outcome"] is "applied");
    }
}
