using System.Diagnostics;
using System.Diagnostics.Metrics;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Telemetry;

/// <summary>
/// The server's own figures, on the meter "Roadvane.Backend" (read them with dotnet-counters, or export
/// them with OpenTelemetry): requests and their time by route and status, money and item operations by
/// operation and outcome, and the error records answered by code. Routes are named as in the rate limits
/// ("currency-add"), so the tags stay few whatever paths callers send.
/// </summary>
public sealed class BackendMetrics
{
    public const string MeterName = "Roadvane.Backend";

    readonly Counter<long> _requests;
    readonly Histogram<double> _duration;
    readonly Counter<long> _moneyOperations;
    readonly Counter<long> _errors;

    public BackendMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _requests = meter.CreateCounter<long>("roadvane.requests", "{request}", "Requests answered, by route and status");
        _duration = meter.CreateHistogram<double>("roadvane.request.duration", "s", "Time from a request's arrival to its answer, by route");
        _moneyOperations = meter.CreateCounter<long>("roadvane.money.operations", "{operation}", "Money and item operations, by operation and outcome (applied or the refusal's code)");
        _errors = meter.CreateCounter<long>("roadvane.errors", "{error}", "Error records answered, by code");
    }

    public void Request(string route, int status, TimeSpan duration)
    {
        var tags = new TagList { { "route", route }, { "status", status } };
        _requests.Add(1, tags);
        _duration.Record(duration.TotalSeconds, new KeyValuePair<string, object?>("route", route));
    }

    public void MoneyOperation(string operation, string outcome) =>
        _moneyOperations.Add(1, new KeyValuePair<string, object?>("operation", operation), new KeyValuePair<string, object?>("outcome", outcome));

    public void Error(BackendErrorCode code) => _errors.Add(1, new KeyValuePair<string, object?>("code", (int)code));
}
