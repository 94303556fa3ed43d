using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>
/// The analytics service: progression and design events, recorded by the game backend for the
/// signed-in player. Initialised once per run by the launcher; events before that, or without a
/// signed-in player, are dropped (a free drive offline records nothing).
/// </summary>
public static class GameAnalytics
{
    private static readonly ILogger s_log = Log.For(typeof(GameAnalytics));

    public const string Start = "Start";
    public const string Complete = "Complete";

    private static IGameBackend? s_backend;

    public static bool IsInitialized => s_backend != null;

    public static void Initialize(IGameBackend backend)
    {
        s_backend = backend ?? throw new ArgumentNullException(nameof(backend));
        s_log.LogInformation("Analytics initialised");
    }

    /// <summary>Progression event, for example status "Start" of "level3".</summary>
    public static void ProgressionEvent(string status, string progression) =>
        Send(new AnalyticsEvent { Kind = AnalyticsEvent.Progression, EventId = progression, Status = status });

    /// <summary>Design event, for example "Menu:DailyGift".</summary>
    public static void DesignEvent(string eventId) =>
        Send(new AnalyticsEvent { Kind = AnalyticsEvent.Design, EventId = eventId });

    private static void Send(AnalyticsEvent e)
    {
        var backend = s_backend;
        if (backend == null || !backend.IsSignedIn) return;
        backend.SendAnalyticsEvent(e, _ => { }, error => s_log.LogWarning("Analytics event {EventId} was not recorded: {ErrorReport}", e.EventId, error.ErrorReport));
    }

    /// <summary>Back to "not initialised" (a new test game).</summary>
    internal static void Reset() => s_backend = null;
}
