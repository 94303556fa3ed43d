/*
 * Turns each backend operation into one JSON exchange over HTTP and reports its outcome through
 * one of two callbacks. The public operations differ only in path, body, ticket and whether they
 * may be repeated; most go through Send, which picks the ticket and request id, and a few that
 * need no ticket call Start directly. Start runs ExchangeAsync on a worker, where failures become
 * BackendError values, and Deliver posts the matching callback. The ticket field is the state
 * these calls share: a sign-in sets it, sign-out or a matching refusal clears it, and Send reads
 * it at the moment of the call.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Roadvane.Platform;

public sealed class HttpGameBackendOptions
{
    /// <summary>Address of the backend, for example http://127.0.0.1:5080/.</summary>
    public Uri BaseAddress { get; set; } = new("http://127.0.0.1:5080/");

    /// <summary>Longest wait for the answer of one attempt; when the last attempt runs out the operation fails with <see cref="BackendError.Timeout"/>.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Attempts after the first, for a request that is safe to send again (see <see cref="SafeRetryHandler"/>).</summary>
    public int Retries { get; set; } = 2;

    /// <summary>Median pause before the first retry; jittered, and doubled for each further one.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// The key of the platform-account issuer of a backend this process started itself (handed over in
    /// process, never stored); sent with <see cref="HttpGameBackend.GetPlatformAuthCode"/>. Null for a remote backend.
    /// </summary>
    public string? PlatformIssuerKey { get; set; }
}

/// <summary>
/// <see cref="IGameBackend"/> over JSON/HTTP. Requests run on worker threads; every answer, success or
/// error, is handed to the constructor's <c>postToMainThread</c>, so callbacks run where the game runs.
/// Holds the session ticket of the last sign-in and never logs it. Reads and requests with a request
/// id are retried (<see cref="SafeRetryHandler"/>); each attempt has <see cref="HttpGameBackendOptions.Timeout"/>.
/// </summary>
public sealed class HttpGameBackend : IGameBackend, IDisposable
{
    const string RequestIdHeader = SafeRetryHandler.RequestIdHeader;
    const string PlatformIssuerKeyHeader = "X-Platform-Issuer-Key";

    /// <summary>
    /// The web defaults write camelCase names and match names without regard to case when reading,
    /// so the request and result classes need no naming attributes for that.
    /// </summary>
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly HttpClient _http;
    readonly string? _platformIssuerKey;
    readonly Action<Action> _post;
    readonly ILogger _log;
    /// <summary>
    /// Volatile because workers write it when answers arrive while callers read it from their own
    /// thread.
    /// </summary>
    volatile string? _ticket;

    public HttpGameBackend(HttpGameBackendOptions options, Action<Action> postToMainThread, ILogger<HttpGameBackend>? log = null, HttpMessageHandler? handler = null)
    {
        _log = log ?? Roadvane.Engine.Log.For(typeof(HttpGameBackend));
        // The retry handler wraps the transport, so one SendAsync may cover several attempts; a
        // handler passed in replaces only the transport and still runs under the retry rules.
        _http = new HttpClient(new SafeRetryHandler(options.Timeout, options.Retries, options.RetryDelay, _log, handler ?? new SocketsHttpHandler()));
        _http.BaseAddress = options.BaseAddress;
        // HttpClient's own limit would span all attempts and the pauses between them. With the
        // default options three attempts of 10 s each are possible, so the limit is left to the
        // retry handler, which applies it to each attempt.
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        _platformIssuerKey = options.PlatformIssuerKey;
        _post = postToMainThread;
    }

    /// <summary>
    /// Tells only that a ticket is held, not that the server still accepts it; an expired one is
    /// noticed when a request comes back as not signed in.
    /// </summary>
    public bool IsSignedIn => _ticket != null;

    /// <summary>
    /// Sent without the held ticket and without a mark for repeating. Start stores the ticket from
    /// the answer.
    /// </summary>
    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Send("api/auth/custom-id", request, onSuccess, onError, signIn: true);

    public void LoginWithPlatform(LoginWithPlatformRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Send("api/auth/platform", request, onSuccess, onError, signIn: true);

    /// <summary>
    /// Checks the ticket in the request rather than the held one, and success does not make it the
    /// held one. The ticket travels in the authorization header, so the body is an empty object.
    /// </summary>
    public void ValidateSessionTicket(ValidateSessionTicketRequest request, Action<ValidateSessionResult> onSuccess, Action<BackendError> onError) =>
        Send("api/functions/validate-session", new { }, onSuccess, onError, ticket: request.SessionTicket, repeatable: true);

    public void SignOut(SignOutRequest request, Action<SignOutResult> onSuccess, Action<BackendError> onError)
    {
        // Copied before the field is cleared, because the server needs it to know which session
        // ends. Clearing first means the player counts as signed out here at once, even if the
        // request then fails.
        var ticket = _ticket;
        _ticket = null;
        Send("api/auth/sign-out", request, onSuccess, onError, ticket: ticket ?? "");
    }

    /// <summary>
    /// Repeatable although it writes: a second sending asks for the same name again.
    /// </summary>
    public void UpdateUserTitleDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Send("api/player/display-name", request, onSuccess, onError, repeatable: true);

    public void GetPlayerCombinedInfo(CombinedInfoRequest request, Action<CombinedInfoPayload> onSuccess, Action<BackendError> onError) =>
        Send("api/player/combined-info", request, onSuccess, onError, repeatable: true);

    public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError> onError) =>
        Send("api/catalog", request, onSuccess, onError, repeatable: true);

    /// <summary>
    /// The request is passed twice, as the body and as the source of the request id that goes into
    /// the header. The other grants, purchases, currency changes, deliveries and spins do the same.
    /// </summary>
    public void GrantCharacterToUser(GrantCharacterRequest request, Action<GrantCharacterResult> onSuccess, Action<BackendError> onError) =>
        Send("api/characters/grant", request, onSuccess, onError, retryable: request);

    public void PurchaseItem(PurchaseItemRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError) =>
        Send("api/purchase", request, onSuccess, onError, retryable: request);

    public void PurchaseCharacter(PurchaseCharacterRequest request, Action<GrantCharacterResult> onSuccess, Action<BackendError> onError) =>
        Send("api/purchase/character", request, onSuccess, onError, retryable: request);

    public void PurchaseForCharacter(PurchaseForCharacterRequest request, Action<PurchaseItemResult> onSuccess, Action<BackendError> onError) =>
        Send("api/purchase/for-character", request, onSuccess, onError, retryable: request);

    public void AddUserVirtualCurrency(ModifyCurrencyRequest request, Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError) =>
        Send("api/currency/add", request, onSuccess, onError, retryable: request);

    public void SubtractUserVirtualCurrency(ModifyCurrencyRequest request, Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError) =>
        Send("api/currency/subtract", request, onSuccess, onError, retryable: request);

    /// <summary>
    /// Nothing from the request is sent; the ticket alone says whose inventory is wanted.
    /// </summary>
    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult> onSuccess, Action<BackendError> onError) =>
        Send("api/player/inventory", new { }, onSuccess, onError, repeatable: true);

    public void GetCharacterInventory(GetCharacterInventoryRequest request, Action<GetCharacterInventoryResult> onSuccess, Action<BackendError> onError) =>
        Send("api/characters/inventory", request, onSuccess, onError, repeatable: true);

    /// <summary>
    /// Has neither a request id nor the repeatable mark, so nothing in the message says it may be
    /// sent twice.
    /// </summary>
    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError) =>
        Send("api/statistics/update", request, onSuccess, onError);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send("api/leaderboard", request, onSuccess, onError, repeatable: true);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send("api/leaderboard/around-player", request, onSuccess, onError, repeatable: true);

    public void GrantItemsToUser(GrantItemsRequest request, Action<GrantItemsResult> onSuccess, Action<BackendError> onError) =>
        Send("api/functions/grant-items", request, onSuccess, onError, retryable: request);

    public void OpenDelivery(OpenDeliveryRequest request, Action<OpenDeliveryResult> onSuccess, Action<BackendError> onError) =>
        Send("api/deliveries/open", request, onSuccess, onError, retryable: request);

    public void Spin(SpinRequest request, Action<SpinResult> onSuccess, Action<BackendError> onError) =>
        Send("api/spin", request, onSuccess, onError, retryable: request);

    public void OpenVideoSession(OpenVideoRequest request, Action<OpenVideoResult> onSuccess, Action<BackendError> onError) =>
        Send("api/videos/open", request, onSuccess, onError);

    public void CloseVideoSession(CloseVideoRequest request, Action<CloseVideoResult> onSuccess, Action<BackendError> onError) =>
        Send("api/videos/close", request, onSuccess, onError);

    /// <summary>
    /// Calls Start directly so that no ticket is attached, which lets it work before sign-in.
    /// </summary>
    public void GetRemoteConfig(Action<RemoteConfig> onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Get, "api/config", null, onSuccess, onError, ticket: null, requestId: null, signIn: false);

    public void SendAnalyticsEvent(AnalyticsEvent analyticsEvent, Action<AnalyticsEventResult> onSuccess, Action<BackendError> onError) =>
        Send("api/analytics/events", analyticsEvent, onSuccess, onError);

    public void CheckHealth(Action<HealthResult> onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Get, "health", null, onSuccess, onError, ticket: null, requestId: null, signIn: false);

    /// <summary>
    /// Without an issuer key the request still goes out, only without the key header, and the
    /// server decides. The held ticket is not sent, since this call comes before sign-in.
    /// </summary>
    public void GetPlatformAuthCode(PlatformAuthCodeRequest request, Action<PlatformAuthCodeResult> onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Post, "platform/auth-code", request, onSuccess, onError, ticket: null, requestId: null, signIn: false,
            header: _platformIssuerKey == null ? null : (PlatformIssuerKeyHeader, _platformIssuerKey));

    void Send<TResult>(string path, object body, Action<TResult> onSuccess, Action<BackendError> onError,
        bool signIn = false, RetryableRequest? retryable = null, string? ticket = null, bool repeatable = false)
    {
        // The id is written into the caller's object and kept if already there. Passing the same
        // object again therefore repeats the same operation under the same id, while a new
        // purchase needs a new request object.
        if (retryable != null) retryable.RequestId ??= Guid.NewGuid().ToString("N");
        // Sign-ins carry no ticket, an explicit ticket wins over the held one, and the rest use
        // the held one. It is read here, on the caller's thread, so a later sign-in or sign-out
        // does not change a request already started.
        Start(HttpMethod.Post, path, body, onSuccess, onError, signIn ? null : ticket ?? _ticket, retryable?.RequestId, signIn, repeatable: repeatable);
    }

    void Start<TResult>(HttpMethod method, string path, object? body, Action<TResult> onSuccess, Action<BackendError> onError,
        string? ticket, string? requestId, bool signIn, (string Name, string Value)? header = null, bool repeatable = false)
    {
        // Nobody awaits this task, so an exception escaping it would be lost and neither callback
        // would run; ExchangeAsync and Deliver therefore catch their own. The body is serialised
        // in here too, so callers must not change a request after passing it in.
        _ = Task.Run(async () =>
        {
            var (result, error) = await ExchangeAsync<TResult>(method, path, body, ticket, requestId, header, repeatable);
            if (error != null)
            {
                // Only a refusal of the ticket still held signs the player out. If a request sent
                // with ticket A is refused after a new sign-in stored ticket B, B stays.
                if (error.Code == BackendError.NotSignedIn && ticket != null && ticket == _ticket) _ticket = null;
                _log.LogWarning("Backend {Path} failed: {Code} {Report}", path, error.Code, error.ErrorReport);
                Deliver(() => onError(error));
                return;
            }
            // Stored before the callback is posted, so onSuccess can already make calls that need
            // the ticket.
            if (signIn && result is LoginResult login) _ticket = login.SessionTicket;
            Deliver(() => onSuccess(result!));
        });
    }

    /// <summary>
    /// Gives back either a result or an error, with the other one null, and turns exceptions into
    /// errors instead of throwing them.
    /// </summary>
    async Task<(TResult? Result, BackendError? Error)> ExchangeAsync<TResult>(HttpMethod method, string path, object? body, string? ticket,
        string? requestId, (string Name, string Value)? header, bool repeatable)
    {
        try
        {
            using var message = new HttpRequestMessage(method, path);
            // The mark travels in the message's options, which the retry handler can read but
            // which are not sent to the server.
            if (repeatable) message.Options.Set(SafeRetryHandler.Repeatable, true);
            // The parameter is declared as object, so the runtime type is given to have the
            // request's own properties written.
            if (body != null) message.Content = JsonContent.Create(body, body.GetType(), options: Json);
            if (!string.IsNullOrEmpty(ticket)) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
            if (requestId != null) message.Headers.TryAddWithoutValidation(RequestIdHeader, requestId);
            if (header is { } extra) message.Headers.TryAddWithoutValidation(extra.Name, extra.Value);
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseContentRead);
            var text = await response.Content.ReadAsStringAsync();
            if (!response.IsSuccessStatusCode) return (default, ReadError(text, (int)response.StatusCode));
            try
            {
                var result = JsonSerializer.Deserialize<TResult>(text, Json);
                // The JSON literal null ends here; a text with no JSON at all throws and ends in
                // the catch below.
                return result == null
                    ? (default, new BackendError(BackendError.BadAnswer, "The backend answered with an empty body."))
                    : (result, null);
            }
            catch (JsonException)
            {
                return (default, new BackendError(BackendError.BadAnswer, $"The backend's answer is not the expected JSON (HTTP {(int)response.StatusCode})."));
            }
        }
        catch (Polly.Timeout.TimeoutRejectedException e)
        {
            // Must stand before the general catch, which would otherwise report a time-out as a
            // connection error. The seconds named are the limit that ran out, not the total wait
            // over all attempts.
            return (default, new BackendError(BackendError.Timeout, $"No answer from the backend within {e.Timeout.TotalSeconds:0.#} s."));
        }
        catch (HttpRequestException e)
        {
            return (default, new BackendError(BackendError.Connection, "The backend cannot be reached: " + e.Message));
        }
        catch (Exception e)
        {
            // Catches what is left, such as a request cancelled by Dispose, so that the caller
            // still gets an error callback.
            return (default, new BackendError(BackendError.Connection, "The request to the backend failed: " + e.Message));
        }
    }

    /// <summary>
    /// Reads the server's own error code where there is one. For HTTP 400, {"code":7} gives code 7
    /// with the report "HTTP 400", while an HTML page or an object without a code gives BadAnswer.
    /// </summary>
    static BackendError ReadError(string text, int status)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("code", out var code) && code.TryGetInt32(out var number))
                return new BackendError(number, root.TryGetProperty("errorReport", out var report) ? report.GetString() ?? "" : $"HTTP {status}");
        }
        catch (JsonException)
        {
        }
        return new BackendError(BackendError.BadAnswer, $"The backend answered HTTP {status} without an error record.");
    }

    void Deliver(Action callback)
    {
        // If posting fails, the callback is not run and the log entry is the only trace of the
        // answer.
        try { _post(callback); }
        catch (Exception e) { _log.LogError(e, "Could not post a backend answer to the main thread"); }
    }

    /// <summary>
    /// Also disposes the handler chain and cancels requests in flight; their error callbacks are
    /// still posted, so the queue may receive answers after this call.
    /// </summary>
    public void Dispose() => _http.Dispose();
}
