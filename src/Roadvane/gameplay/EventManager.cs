using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// Publish/subscribe keyed by an enumeration, with a per-key latch: a latched raise runs the handlers
/// once and then does nothing until the key is unlocked. The mission's end conditions stay true frame
/// after frame; the latch turns each into one notification until it has been dealt with.
/// </summary>
/// <remarks>
/// Each key's handlers are kept in an array that is replaced, never changed, when a handler is added or
/// removed: a raise walks the array it started with (later changes apply to later raises) and allocates nothing.
/// A handler that throws is logged and the remaining handlers still run; the latch taken by that raise is
/// released again, so the condition gets another chance on its next raise instead of blocking forever.
/// Once its owner has torn it down, the bus ignores every call.
/// </remarks>
public sealed class EventManager<T> where T : struct, Enum
{
    private static readonly ILogger s_log = Log.For(typeof(EventManager<>));

    private static readonly Action<BaseEvent?> s_nothing = static _ => { };

    private readonly Dictionary<T, Action<BaseEvent?>[]> pairs;
    private readonly List<T> locked;

    public EventManager()
    {
        pairs = new Dictionary<T, Action<BaseEvent?>[]>();
        locked = new List<T>();
        // Add refuses a second entry for the same value, so an enumeration with aliased names fails here.
        foreach (var e in Enum.GetValues<T>()) pairs.Add(e, [s_nothing]);
    }

    /// <summary>True once the owner has torn the bus down (its scene is gone).</summary>
    public bool IsTornDown { get; private set; }

    public void Register(T e, Action<BaseEvent?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (IsTornDown) return;
        var old = pairs[e];
        var list = new Action<BaseEvent?>[old.Length + 1];
        old.CopyTo(list, 0);
        list[^1] = handler;
        pairs[e] = list;
    }

    /// <summary>Removes the last registration equal to <paramref name="handler"/> (same target and method).</summary>
    public void Unregister(T e, Action<BaseEvent?> handler)
    {
        if (IsTornDown || handler == null) return;
        var old = pairs[e];
        int at = Array.LastIndexOf(old, handler);
        if (at < 0) return;
        var list = new Action<BaseEvent?>[old.Length - 1];
        Array.Copy(old, 0, list, 0, at);
        Array.Copy(old, at + 1, list, at, old.Length - at - 1);
        pairs[e] = list;
    }

    /// <summary>
    /// Calls every handler of <paramref name="e"/> in registration order with <paramref name="a"/>.
    /// With <paramref name="bLock"/> the raise runs only while the key is free, and latches it.
    /// </summary>
    public void Raise(T e, bool bLock, BaseEvent? a)
    {
        if (IsTornDown) return;
        if (bLock)
        {
            if (locked.Contains(e)) return;
            locked.Add(e);
        }
        bool failed = false;
        foreach (var handler in pairs[e])
        {
            try { handler(a); }
            catch (Exception ex)
            {
                failed = true;
                s_log.LogError(ex, "Handler {Type}.{Method} of event {Event} failed", handler.Method.DeclaringType?.Name, handler.Method.Name, e);
            }
        }
        if (failed && bLock) locked.Remove(e);
    }

    public void UnLock(T e)
    {
        if (IsTornDown) return;
        locked.Remove(e);
    }

    public bool IsLocked(T e) => locked.Contains(e);

    /// <summary>Number of subscribers of <paramref name="e"/>, not counting the bus's own do-nothing handler.</summary>
    public int HandlerCount(T e) => pairs[e].Length - 1;

    /// <summary>Drops every subscriber; latched keys stay latched.</summary>
    public void Clear()
    {
        if (IsTornDown) return;
        foreach (var e in Enum.GetValues<T>()) pairs[e] = [s_nothing];
    }

    /// <summary>Called by the owner when its scene is destroyed; from then on every call does nothing.</summary>
    public void TearDown()
    {
        IsTornDown = true;
        locked.Clear();
        foreach (var e in Enum.GetValues<T>()) pairs[e] = [s_nothing];
    }
}
