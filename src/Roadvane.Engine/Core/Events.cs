using Microsoft.Extensions.Logging;

namespace Roadvane.Engine;

/// <summary>
/// Raising an event so that one subscriber's throw neither stops the others nor reaches the raiser:
/// each subscriber is called in turn and a throw is logged with the event's name. Enumerating the
/// invocation list this way allocates nothing, so per-frame events may use it too.
/// </summary>
public static class Events
{
    private static readonly ILogger s_log = Log.For(typeof(Events));

    public static void InvokeEach(Action? handlers, string eventName)
    {
        if (handlers == null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(); }
            catch (Exception e) { s_log.LogError(e, "A subscriber of {EventName} failed", eventName); }
        }
    }

    public static void InvokeEach<T>(Action<T>? handlers, T arg, string eventName)
    {
        if (handlers == null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(arg); }
            catch (Exception e) { s_log.LogError(e, "A subscriber of {EventName} failed", eventName); }
        }
    }

    public static void InvokeEach<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2, string eventName)
    {
        if (handlers == null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(arg1, arg2); }
            catch (Exception e) { s_log.LogError(e, "A subscriber of {EventName} failed", eventName); }
        }
    }

    public static void InvokeEach<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 arg1, T2 arg2, T3 arg3, string eventName)
    {
        if (handlers == null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(arg1, arg2, arg3); }
            catch (Exception e) { s_log.LogError(e, "A subscriber of {EventName} failed", eventName); }
        }
    }
}
