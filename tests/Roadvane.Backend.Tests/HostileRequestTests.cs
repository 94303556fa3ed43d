/*
 * Sends malformed, oversized and too frequent requests to a running backend and checks that the
 * refusals are proper error records. MalformedHeaderProblemsAsync crosses the paths from Routes
 * with the MalformedHeaders cases, lets Problem judge each answer and collects the faults, so one
 * run shows them together. HeadOnlyAsync writes to a raw socket and NoLengthStream hides a body's
 * length, for requests HttpClient would not otherwise send. The charset and rate-limit tests use
 * known balances to show that a refused request moves no money.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Tests;

/// <summary>Requests a hostile or broken client sends: odd headers, bodies without a ticket, bodies far over the limit.</summary>
public partial class HostileRequestTests
{
    /// <summary>Every route the server maps, with its method; the fallback stands in as one unknown path.</summary>
    static List<(HttpMethod Method, string Path)> Routes(IServiceProvider services)
    {
        // Read from the server's own endpoint table, so a new route is covered without a change
        // here. Patterns with parameters are left out, since their text is not a path that can be
        // requested. An endpoint that declares no method is tried with POST.
        var routes = services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.Parameters.Count == 0)
            .SelectMany(e => (e.Metadata.GetMetadata<Microsoft.AspNetCore.Routing.HttpMethodMetadata>()?.HttpMethods ?? ["POST"])
                .Select(m => (new HttpMethod(m), e.RoutePattern.RawText!.TrimStart('/'))))
            .ToList();
        routes.Add((HttpMethod.Post, "api/no/such/route"));
        return routes;
    }

    static readonly string Long = new('a', 10_000);

    /// <summary>Each case changes one thing about an otherwise ordinary signed-in request with body "{}".</summary>
    static readonly (string Name, Action<HttpRequestMessage> Apply)[] MalformedHeaders =
    [
        ("charset nope", m => ContentType(m, "application/json; charset=nope")),
        ("charset quoted", m => ContentType(m, "application/json; charset=\"utf-8\"")),
        ("charset empty", m => ContentType(m, "application/json; charset=")),
        ("charset utf-16", m => ContentType(m, "application/json; charset=utf-16")),
        ("semicolons", m => ContentType(m, "application/json;;;")),
        ("text/plain", m => ContentType(m, "text/plain")),
        ("form", m => ContentType(m, "application/x-www-form-urlencoded")),
        ("multipart", m => ContentType(m, "multipart/form-data; boundary=")),
        ("garbage type", m => ContentType(m, "\u00e9\u00e8/\u00ff")),
        ("no type", m => m.Content!.Headers.ContentType = null),
        ("no body", m => m.Content = null),
        ("gzip claimed", m => m.Content!.Headers.TryAddWithoutValidation("Content-Encoding", "gzip")),
        ("bearer only", m => Authorization(m, "Bearer")),
        ("bearer long", m => Authorization(m, "Bearer " + Long)),
        ("bearer latin1", m => Authorization(m, "Bearer \u00e9\u00e9\u00e9")),
        ("basic", m => Authorization(m, "Basic Zm9vOmJhcg==")),
        ("two tickets", m => { Authorization(m, "Bearer a"); m.Headers.TryAddWithoutValidation("Authorization", "Bearer b"); }),
        ("key long", m => m.Headers.TryAddWithoutValidation("Idempotency-Key", Long)),
        ("key empty", m => m.Headers.TryAddWithoutValidation("Idempotency-Key", "")),
        ("key twice", m => { m.Headers.TryAddWithoutValidation("Idempotency-Key", "a"); m.Headers.TryAddWithoutValidation("Idempotency-Key", "b"); }),
        ("key latin1", m => m.Headers.TryAddWithoutValidation("Idempotency-Key", "cl\u00e9")),
        ("operator key long", m => m.Headers.TryAddWithoutValidation("X-Operator-Key", Long)),
        ("accept xml", m => m.Headers.TryAddWithoutValidation("Accept", "application/xml;q=garbage")),
        ("strange host", m => m.Headers.Host = "evil.example"),
        ("expect", m => m.Headers.TryAddWithoutValidation("Expect", "100-continue")),
    ];

    /// <summary>
    /// The old header is removed first because adding would not replace it. Adding without
    /// validation lets through values that the typed property would reject, such as the accented
    /// garbage type. The message must still have content.
    /// </summary>
    static void ContentType(HttpRequestMessage m, string value)
    {
        m.Content!.Headers.Remove("Content-Type");
        m.Content.Headers.TryAddWithoutValidation("Content-Type", value);
    }

    /// <summary>
    /// Replaces the valid ticket that the message already carries. The "two tickets" case adds its
    /// second value after this call, since a second call here would drop the first one.
    /// </summary>
    static void Authorization(HttpRequestMessage m, string value)
    {
        m.Headers.Remove("Authorization");
        m.Headers.TryAddWithoutValidation("Authorization", value);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Malformed_headers_on_every_route_get_an_error_record_never_a_500(Store store)
    {
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Operator:Key"] = TestBackend.OperatorKey });
        var p = await b.NewPlayerAsync();
        // Sends header bytes outside ASCII as they are, the way a hostile client would.
        using var http = new HttpClient(new SocketsHttpHandler { RequestHeaderEncodingSelector = (_, _) => Encoding.Latin1 }) { BaseAddress = b.BaseAddress };
        var failures = await MalformedHeaderProblemsAsync(http, b.Services, p.Ticket);
        // Thirty problems are enough to see a pattern; one broken rule could otherwise print a
        // line for every pair of case and route.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(30)));
    }

    /// <summary>Sends every case of <see cref="MalformedHeaders"/> to every route; returns what was wrong with the answers.</summary>
    internal static async Task<List<string>> MalformedHeaderProblemsAsync(HttpClient http, IServiceProvider services, string ticket)
    {
        var routes = Routes(services);
        // Guards against an empty pass: if the lookup found no routes, the loops below would do
        // almost nothing and report no failure.
        Assert.True(routes.Count >= 20, "every route is in the table");
        var failures = new List<string>();
        foreach (var (name, apply) in MalformedHeaders)
            foreach (var (method, path) in routes)
            {
                // Built anew for each pair, since an HttpRequestMessage cannot be sent twice.
                using var message = new HttpRequestMessage(method, path);
                message.Content = new StringContent("{}", Encoding.UTF8, "application/json");
                message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
                // Has to come after the content and the ticket are set. The cases replace or
                // remove those, and ones that touch the content headers would fail on a message
                // without content.
                apply(message);
                using var response = await http.SendAsync(message);
                var text = await response.Content.ReadAsStringAsync();
                var problem = Problem(response, text);
                if (problem != null) failures.Add($"{name} {method} {path}: HTTP {(int)response.StatusCode} {problem}: {text}");
            }
        return failures;
    }

    /// <summary>Null when the answer is a 2xx JSON answer or a proper error record; else what is wrong with it.</summary>
    static string? Problem(HttpResponseMessage response, string text)
    {
        // Checked before the body, so a 5xx is reported as a server error even when it carries a
        // well-formed record.
        if ((int)response.StatusCode >= 500) return "server error";
        // A successful answer is also at fault if it names its server software in this header.
        if (response.Headers.Contains("Server")) return "Server header";
        JsonElement json;
        // This holds for successes too: an empty body is not JSON, so a 2xx answer without content
        // is reported.
        try { json = JsonDocument.Parse(text).RootElement; }
        catch (JsonException) { return "not JSON"; }
        if (response.IsSuccessStatusCode) return null;
        // Codes start at 1000, so a plain HTTP status such as 404 put in the code field does not
        // pass for a backend code.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("code", out var code) || code.GetInt32() < 1000
            || !json.TryGetProperty("error", out _) || !json.TryGetProperty("errorReport", out var report))
            return "no error record";
        var words = report.GetString() ?? "";
        // The report must have words and must not show type names, exceptions or stack frames. The
        // pattern wants "at", one name and a bracket right after it, so "at Shop.Buy(" is caught
        // while "at most (" is not.
        if (words.Length == 0 || StackFrame().IsMatch(words) || words.Contains("System.") || words.Contains("Microsoft.") || words.Contains("Exception"))
            return "framework text in the report";
        return null;
    }

    /// <summary>A stack frame ("at Some.Type.Method(").</summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"\bat [\w.<>`]+\(")]
    private static partial System.Text.RegularExpressions.Regex StackFrame();

    [Theory, OnSqlite, OnPostgres]
    public async Task Quoted_utf8_charset_is_json_and_any_other_charset_is_415(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync(money: 20);
        // Subtracts 5 under the given Content-Type. StringContent sets a text/plain header of its
        // own, which ContentType replaces before the request is sent.
        async Task<Answer<ModifyCurrencyResult>> Add(string contentType)
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, "api/currency/subtract")
            {
                Content = new StringContent("{\"virtualCurrency\":\"VC\",\"amount\":5}", Encoding.UTF8),
            };
            ContentType(message, contentType);
            message.Headers.Authorization = new("Bearer", p.Ticket);
            using var response = await b.Http.SendAsync(message);
            return await Answer<ModifyCurrencyResult>.ReadAsync(response);
        }
        // Three accepted spellings take 5 each from 20, leaving 15, 10 and 5. The second one shows
        // that letter case does not matter in the type or the charset.
        Assert.Equal(15, (await Add("application/json; charset=\"utf-8\"")).Ok().Balance);
        Assert.Equal(10, (await Add("Application/JSON; Charset=UTF-8")).Ok().Balance);
        Assert.Equal(5, (await Add("application/json")).Ok().Balance);
        foreach (var type in new[] { "application/json; charset=nope", "application/json; charset=", "application/json; charset=utf-16", "text/plain" })
        {
            var refused = await Add(type);
            refused.Fails(BackendErrorCode.UnsupportedMediaType);
            Assert.Equal(415, refused.Status);
        }
        // The remaining 5 would cover one more debit, so a refused request that was carried out
        // all the same would show up as a lower balance.
        Assert.Equal(5, await p.BalanceAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Every_route_is_rate_limited_per_account_with_429_retry_after_and_a_record(Store store)
    {
        // A general limit of three a minute is quick to reach. The two named routes get limits of
        // their own, which replace the general one.
        await using var b = await TestBackend.StartAsync(store, new Dictionary<string, string?>
        {
            ["RateLimits:PerMinute"] = "3",
            ["RateLimits:Routes:auth-custom-id"] = "10",
            ["RateLimits:Routes:leaderboard"] = "1",
        });
        var p = await b.NewPlayerAsync(money: 30);
        var other = await b.NewPlayerAsync(money: 20);
        // Hands back the response beside the parsed answer, because Answer keeps no headers and
        // the test has to read Retry-After.
        async Task<(HttpResponseMessage Response, Answer<object> Answer)> Send(string path, object body, string ticket)
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = System.Net.Http.Json.JsonContent.Create(body) };
            message.Headers.Authorization = new("Bearer", ticket);
            var response = await b.Http.SendAsync(message);
            return (response, await Answer<object>.ReadAsync(response));
        }
        var add = new ModifyCurrencyRequest("VC", 5);
        for (var i = 0; i < 3; i++) (await Send("api/currency/subtract", add, p.Ticket)).Answer.Ok();
        // The fourth debit within the minute. 30 - 3 * 5 = 15 would still cover it, so the refusal
        // comes from the limit and not from the funds, and the balance of 15 read below shows that
        // it took nothing.
        var (refused, answer) = await Send("api/currency/subtract", add, p.Ticket);
        answer.Fails(BackendErrorCode.TooManyRequests);
        Assert.Equal(429, answer.Status);
        var retryAfter = Assert.Single(refused.Headers.GetValues("Retry-After"));
        // The wait is given in whole seconds and is at least 1, so a client is not told to retry
        // at once, and at most the length of the one-minute window.
        Assert.InRange(int.Parse(retryAfter), 1, 60);

        // Per account and per route: the other player may add, this one may still read its balance.
        (await Send("api/currency/subtract", add, other.Ticket)).Answer.Ok();
        Assert.Equal(15, await p.BalanceAsync());
        // A route with its own limit in the settings.
        var page = new LeaderboardRequest("income", 0, 10);
        (await Send("api/leaderboard", page, p.Ticket)).Answer.Ok();
        (await Send("api/leaderboard", page, p.Ticket)).Answer.Fails(BackendErrorCode.TooManyRequests);
        // Routes without a sign-in count per address.
        for (var i = 0; i < 3; i++) Assert.True((await b.Http.GetAsync("health")).IsSuccessStatusCode);
        (await Answer<object>.ReadAsync(await b.Http.GetAsync("health"))).Fails(BackendErrorCode.TooManyRequests);
        // The health limit just reached is counted per address and does not hold up a signed-in
        // player calling from that same address: 20 - 5 - 5 = 10.
        Assert.Equal(10, (await other.PostAsync<ModifyCurrencyResult>("api/currency/subtract", add)).Ok().Balance);
    }

    /// <summary>Sends the request head and only the first bytes of a body of <paramref name="contentLength"/>, then reads the answer.</summary>
    static async Task<(int Status, string Body, TimeSpan After)> HeadOnlyAsync(Uri address, string path, string? ticket, long contentLength)
    {
        // HttpClient would not complete a request whose body falls short of the announced length.
        // A raw socket lets the test send the beginning and wait for the answer.
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, address.Port);
        var stream = client.GetStream();
        // The empty line ends the head, and the start of a JSON object follows, cut off on
        // purpose. A server that waited for the full announced length would not answer at all.
        var head = $"POST /{path} HTTP/1.1\r\nHost: 127.0.0.1:{address.Port}\r\nContent-Type: application/json\r\nContent-Length: {contentLength}\r\n"
            + (ticket == null ? "" : $"Authorization: Bearer {ticket}\r\n") + "\r\n{\"virtualCurrency\":\"VC\",";
        var started = System.Diagnostics.Stopwatch.StartNew();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Turns a server that waits for the missing body into a failed test after twenty seconds,
        // where the reads would otherwise hang.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var status = await reader.ReadLineAsync(timeout.Token) ?? "";
        long length = 0;
        // Reads header lines up to the empty one and keeps only the length. "Content-Length:" is
        // 15 characters, so line[15..] starts right after the colon. Without that header the
        // length stays 0 and the body is returned empty.
        for (var line = await reader.ReadLineAsync(timeout.Token); !string.IsNullOrEmpty(line); line = await reader.ReadLineAsync(timeout.Token))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = long.Parse(line[15..].Trim());
        var body = new char[length];
        // One read may return fewer characters than asked for, so reading goes on until the length
        // is reached. The header counts bytes and the buffer characters; they agree because the
        // ASCII reader makes one character of each byte.
        var read = 0;
        while (read < length) read += await reader.ReadAsync(body.AsMemory(read), timeout.Token);
        return (int.Parse(status.Split(' ')[1]), new string(body), started.Elapsed);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Without_a_ticket_the_answer_is_401_before_the_body_is_sent(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        // 30 MB announced, a few bytes sent: the 401 comes back while the rest of the body is still "on its way".
        var (status, body, _) = await HeadOnlyAsync(b.BaseAddress, "api/currency/add", null, 30_000_000);
        Assert.Equal(401, status);
        Assert.Equal((int)BackendErrorCode.NotSignedIn, JsonDocument.Parse(body).RootElement.GetProperty("code").GetInt32());

        // With a broken body and no ticket it is still "sign in first", never the body's fault.
        (await b.PostRawAsync<object>("api/purchase", "{\"itemId\":", ticket: null)).Fails(BackendErrorCode.NotSignedIn);
        (await b.PostRawAsync<object>("api/purchase", "{\"itemId\":", ticket: "made-up")).Fails(BackendErrorCode.NotSignedIn);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_body_over_the_routes_limit_is_413_and_is_not_read(Store store)
    {
        await using var b = await TestBackend.StartAsync(store);
        var p = await b.NewPlayerAsync();
        // The same half-sent request as in the 401 test, now with a valid ticket. Sign-in passes,
        // and the announced length alone has to bring the 413, as the rest of the body never
        // arrives.
        var (status, body, _) = await HeadOnlyAsync(b.BaseAddress, "api/currency/add", p.Ticket, 30_000_000);
        Assert.Equal(413, status);
        Assert.Equal((int)BackendErrorCode.BodyTooLarge, JsonDocument.Parse(body).RootElement.GetProperty("code").GetInt32());

        // Without a length up front (chunked), the reading stops at the limit.
        var padded = "{\"virtualCurrency\":\"VC\",\"amount\":5,\"pad\":\"" + new string(' ', 64_000) + "\"}";
        // The padded JSON is complete and well formed, so its size is the ground for refusal and
        // not a parse error. With no announced length, the server learns the size only by counting
        // what it reads.
        using var message = new HttpRequestMessage(HttpMethod.Post, "api/currency/add")
        {
            Content = new StreamContent(new NoLengthStream(Encoding.UTF8.GetBytes(padded))),
        };
        message.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        message.Headers.Authorization = new("Bearer", p.Ticket);
        using var response = await b.Http.SendAsync(message);
        var answer = await Answer<object>.ReadAsync(response);
        answer.Fails(BackendErrorCode.BodyTooLarge);
        Assert.Equal(413, answer.Status);
        // The oversized body held an add of 5, so a zero balance shows that no part of it was
        // acted on.
        Assert.Equal(0, await p.BalanceAsync());
    }

    /// <summary>A readable stream that does not tell its length, so HttpClient sends it chunked.</summary>
    sealed class NoLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only from a stream that can seek, so returning false
        /// here keeps Content-Length off the request.
        /// </summary>
        public override bool CanSeek => false;
    }
}
