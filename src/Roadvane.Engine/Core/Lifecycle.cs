/*
 * Drives components through their notifications, from registration to destruction. Registration
 * files a component under the per-frame steps its type overrides; activation then runs Awake and
 * OnEnable and queues it for Start, and the frame walks call only components that RunPendingStarts
 * has marked as started. Destruction is either immediate or queued until FlushDestroyed, and both
 * routes end in FinishComponent, which leaves holes in the walk lists. Exceptions thrown by a
 * notification are logged, so one failing component does not stop the others.
 */
using Microsoft.Extensions.Logging;

namespace Roadvane.Engine;

/// <summary>
/// Keeps the components of a host and calls their notifications. Components added while a list is
/// being walked join the walk from the next frame; destroyed ones are skipped and swept out after it.
/// </summary>
public sealed class Lifecycle
{
    private static readonly ILogger s_log = Log.For(typeof(Lifecycle));

    private readonly ComponentList _fixed = new();
    private readonly ComponentList _update = new();
    private readonly ComponentList _late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<object> _pendingDestroy = new();

    public int ComponentCount { get; private set; }

    /// <summary>
    /// A type that overrides none of the three steps enters no list and costs nothing per frame,
    /// but it still counts in ComponentCount.
    /// </summary>
    internal void Register(Component c)
    {
        ComponentCount++;
        var type = c.GetType();
        if (Overrides.Has(type, nameof(Component.FixedUpdate))) _fixed.Add(c);
        if (Overrides.Has(type, nameof(Component.Update))) _update.Add(c);
        if (Overrides.Has(type, nameof(Component.LateUpdate))) _late.Add(c);
    }

    /// <summary>Awake (once), OnEnable and queueing for Start, for a component that may now run.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", c.Awake);
            // Awake may have destroyed the component or deactivated its object. Awoken stays true,
            // so a later activation goes straight on to OnEnable.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.OnEnableCalled) return;
        // Set before the call, so a nested Activate returns early and a Deactivate from inside
        // OnEnable still gets its matching OnDisable.
        c.OnEnableCalled = true;
        Guard(c, "OnEnable", c.OnEnable);
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    /// <summary>The object went inactive: OnDisable for components that were enabled; their routines stop.</summary>
    internal void Deactivate(Component c)
    {
        // OnDisable only answers an earlier OnEnable, so a second call, or one for a component
        // never enabled, does nothing.
        if (!c.OnEnableCalled) return;
        c.OnEnableCalled = false;
        c.Host.Routines.StopAll(c);
        Guard(c, "OnDisable", c.OnDisable);
    }

    internal void Disable(Component c) => Deactivate(c);

    /// <summary>Calls Start on every component that became ready since the last call.</summary>
    internal void RunPendingStarts()
    {
        // Start may create components; those start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // A component that is inactive now is passed over but stays queued, and starts in a
            // later pass once it is active.
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            // Marked first, so a Start that throws is not repeated and the component still joins
            // the frame walks.
            c.Started = true;
            Guard(c, "Start", c.Start);
        }
        _pendingStart.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    internal void RunFixedUpdate() => Walk(_fixed, static c => c.FixedUpdate(), "FixedUpdate");
    internal void RunUpdate() => Walk(_update, static c => c.Update(), "Update");
    internal void RunLateUpdate() => Walk(_late, static c => c.LateUpdate(), "LateUpdate");

    private static void Walk(ComponentList list, Action<Component> call, string what)
    {
        int count = list.Count; // components added during the walk wait for the next one
        var items = list.Items;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { s_log.LogError(e, "{Component}.{Step} on '{ObjectPath}' failed", c.GetType().Name, what, c.GameObject.GetPath()); }
        }
        // Compacting has to wait until the loop ends, because moving entries under the index would
        // make the walk miss some.
        list.Sweep();
    }

    internal static void Guard(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { s_log.LogError(e, "{Component}.{Step} on '{ObjectPath}' failed", c.GetType().Name, what, c.GameObject.GetPath()); }
    }

    internal void DestroyObject(GameObject go, bool immediate)
    {
        if (go.IsDestroyed) return;
        if (!immediate) { if (!_pendingDestroy.Contains(go)) _pendingDestroy.Add(go); return; }
        bool wasActive = go.ActiveInHierarchy;
        if (wasActive) go.PropagateActivation(false);
        CallDestroy(go);
        go.DetachFromParent();
        go.MarkDestroyedRecursive();
    }

    /// <summary>
    /// Goes depth first: children finish before the components of their parent. The arrays are
    /// copies, so an OnDestroy that changes either collection does not break the enumeration.
    /// </summary>
    private void CallDestroy(GameObject go)
    {
        foreach (var child in go.Children.ToArray()) CallDestroy(child);
        foreach (var c in go.Components.ToArray()) FinishComponent(c);
    }

    internal void DestroyComponent(Component c, bool immediate)
    {
        if (c.IsDestroyed) return;
        if (!immediate) { if (!_pendingDestroy.Contains(c)) _pendingDestroy.Add(c); return; }
        // Runs before FinishComponent so that OnDisable comes before OnDestroy.
        Deactivate(c);
        FinishComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        // An earlier OnDestroy may already have finished a component that is still in
        // CallDestroy's copied array.
        if (c.IsDestroyed) return;
        c.Host.Routines.StopAll(c);
        // A component that never woke is removed without OnDestroy.
        if (c.Awoken) Guard(c, "OnDestroy", c.OnDestroy);
        c.IsDestroyed = true;
        ComponentCount--;
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        // An OnDestroy may queue more work. If destroying A queues B, the first round handles A
        // and the second B, within the same flush.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyObject(go, immediate: true);
                else if (item is Component c) DestroyComponent(c, immediate: true);
            }
        }
    }

    /// <summary>A list that tolerates removal during a walk by leaving holes, swept afterwards.</summary>
    private sealed class ComponentList
    {
        private Component?[] _items = new Component?[64];
        /// <summary>
        /// Maps each component to its slot, so Remove needs no search.
        /// </summary>
        private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
        private bool _holes;

        /// <summary>
        /// Includes holes until the next Sweep.
        /// </summary>
        public int Count { get; private set; }
        public Component?[] Items => _items;

        public void Add(Component c)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _index[c] = Count;
            _items[Count++] = c;
        }

        public void Remove(Component c)
        {
            if (!_index.Remove(c, out var i)) return;
            _items[i] = null;
            _holes = true;
        }

        /// <summary>
        /// Closes the holes while keeping the order. With A, null, C, D the write position ends at
        /// 3: C moves to slot 1, D to 2, slot 3 is cleared and Count becomes 3. The index must
        /// follow each move, or a later Remove would blank the wrong slot.
        /// </summary>
        public void Sweep()
        {
            if (!_holes) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                _index[c] = w;
                w++;
            }
            Array.Clear(_items, w, Count - w);
            Count = w;
            _holes = false;
        }
    }

    private static class Overrides
    {
        private static readonly Dictionary<(Type, string), bool> s_cache = new();

        public static bool Has(Type type, string method)
        {
            lock (s_cache)
            {
                if (s_cache.TryGetValue((type, method), out var has)) return has;
                var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                // An override inherited from an intermediate base class counts too, since its
                // declaring type is not Component.
                has = m != null && m.DeclaringType != typeof(Component);
                s_cache[(type, method)] = has;
                return has;
            }
        }
    }
}
