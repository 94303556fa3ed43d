using System.Net;
using Microsoft.Extensions.Logging;
using Polly;
using Polly.Retry;
using Polly.Timeout;

namespace Roadvane.Platform;

/// <summary>
/// The backend client's send path: every attempt has its own time-out, and a request that is safe to
/// send again is retried after a failure that says nothing about the request (no connection, no answer
/// in time, a dropped answer, a 5xx), with a jittered pause that doubles. Safe to send again: a GET, a
/// request marked <see cref="Repeatable"/> (reads, and writes whose repeat changes nothing), and a
/// request with an <c>Idempotency-Key</c>, which every attempt carries unchanged so the server applies
/// it once and answers a repeat with the first answer. The answer's body is read inside the attempt,
/// so an answer lost half-way is retried too.
/// </summary>
public sealed class SafeRetryHandler : DelegatingHandler
{
    public const string RequestIdHeader = "Idempotency-Key";

    /// <summary>Marks a request that may be sent again as it is.</summary>
    public static readonly HttpRequestOptionsKey<bool> Repeatable = new("Roadvane.Repeatable");

    private readonly ResiliencePipeline<HttpResponseMessage> _once;
    private readonly ResiliencePipeline<HttpResponseMessage> _repeating;

    /// <param name="attemptTimeout">Longest wait for one attempt's answer.</param>
    /// <param name="retries">Attempts after the first, for a request that is safe to send again.</param>
    /// <param name="firstDelay">Median pause before the first retry; it doubles for each further one.</param>
    public SafeRetryHandler(TimeSpan attemptTimeout, int retries, TimeSpan firstDelay, ILogger log, HttpMessageHandler inner) : base(inner)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(retries);
        _once = new ResiliencePipelineBuilder<HttpResponseMessage>().AddTimeout(attemptTimeout).Build();
        if (retries == 0)
        {
            _repeating = _once;
            return;
        }
        _repeating = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddRetry(new RetryStrategyOptions<HttpResponseMessage>
            {
                MaxRetryAttempts = retries,
                Delay = firstDelay,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                ShouldHandle = new PredicateBuilder<HttpResponseMessage>()
                    .Handle<HttpRequestException>()
                    .Handle<IOException>()
                    .Handle<TimeoutRejectedException>()
                    .HandleResult(r => r.StatusCode >= HttpStatusCode.InternalServerError),
                OnRetry = args =>
                {
                    var why = args.Outcome.Exception?.Message ?? $"HTTP {(int)args.Outcome.Result!.StatusCode}";
                    log.LogWarning("Backend attempt {Attempt} failed ({Reason}); sending it again in {Delay} ms",
                        args.AttemptNumber + 1, why, (int)args.RetryDelay.TotalMilliseconds);
                    args.Outcome.Result?.Dispose();
                    return default;
                },
            })
            .AddTimeout(attemptTimeout)
            .Build();
    }

    /// <summary>Whether <paramref name="request"/> may be sent more than once.</summary>
    public static bool IsSafeToRepeat(HttpRequestMessage request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Method == HttpMethod.Get || request.Headers.Contains(RequestIdHeader)
            || (request.Options.TryGetValue(Repeatable, out var repeatable) && repeatable);
    }

    /// <exception cref="TimeoutRejectedException">No answer within the time-out of the last attempt.</exception>
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        (IsSafeToRepeat(request) ? _repeating : _once).ExecuteAsync(static async (state, token) =>
        {
            var response = await state.Handler.SendInnerAsync(state.Request, token).ConfigureAwait(false);
            try
            {
                await response.Content.LoadIntoBufferAsync(token).ConfigureAwait(false);
            }
            catch
            {
                response.Dispose();
                throw;
            }
            return response;
        }, (Handler: this, Request: request), cancellationToken).AsTask();

    private Task<HttpResponseMessage> SendInnerAsync(HttpRequestMessage request, CancellationToken token) => base.SendAsync(request, token);
}
