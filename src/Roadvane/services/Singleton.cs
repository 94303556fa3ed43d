using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// The static instance slots of every singleton class. A slot counts as empty when its object was
/// destroyed or belongs to another game host than the current one, so a new host (a new test game)
/// starts with fresh instances; <see cref="ResetAll"/> empties every slot outright.
/// </summary>
public static class SingletonSlots
{
    private static readonly List<Action> s_resets = new();

    internal static void Track(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.ToArray();
        foreach (var reset in resets) reset();
    }
}

internal static class SingletonSlot<T> where T : Component
{
    private static T? s_instance;

    static SingletonSlot() => SingletonSlots.Track(static () => s_instance = null);

    public static T? Get()
    {
        var i = s_instance;
        if (i == null) return null;
        if (i.IsDestroyed || i.GameObject.IsDestroyed || i.Host != GameHost.Current)
        {
            s_instance = null;
            return null;
        }
        return i;
    }

    public static void Set(T instance) => s_instance = instance;
}

/// <summary>One instance per scene: the first created wins; later copies destroy their object.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>Set when this copy found another instance and is destroying itself; the derived creation step then returns at once.</summary>
    public bool destroy;

    public static T? Instance => SingletonSlot<T>.Get();

    protected override void Awake()
    {
        if (SingletonSlot<T>.Get() == null)
        {
            SingletonSlot<T>.Set((T)this);
            return;
        }
        GameObject.Destroy();
        destroy = true;
    }
}

/// <summary>
/// One instance for the whole run: the first created becomes a root object that survives every scene
/// change; copies placed in later scenes destroy their object at once.
/// </summary>
public abstract class UniqueSingleton<T> : Component where T : UniqueSingleton<T>
{
    /// <summary>Set when this copy found another instance and is destroying itself; the derived creation step then returns at once.</summary>
    public bool destroy;

    public static T? Instance => SingletonSlot<T>.Get();

    protected override void Awake()
    {
        if (SingletonSlot<T>.Get() == null)
        {
            SingletonSlot<T>.Set((T)this);
            GameObject.SetParent(null);
            Host.Scenes.DontDestroyOnLoad(GameObject);
            return;
        }
        destroy = true;
        GameObject.Destroy();
    }
}

/// <summary>A <see cref="UniqueSingleton{T}"/> that creates itself, on a root object named after the class, when first asked for.</summary>
public abstract class AutoUniqueSingleton<T> : UniqueSingleton<T> where T : AutoUniqueSingleton<T>, new()
{
    public static new T Instance
    {
        get
        {
            var existing = SingletonSlot<T>.Get();
            if (existing != null) return existing;
            var host = GameHost.Current ?? throw new InvalidOperationException($"{typeof(T).Name} needs a running game host");
            var created = new GameObject(typeof(T).Name, host.Scenes.Active).AddComponent<T>();
            return SingletonSlot<T>.Get() ?? created;
        }
    }
}
