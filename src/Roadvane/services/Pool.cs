using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>Pooled components that reset themselves when the pool takes them back.</summary>
public interface IPoolMember
{
    void OnRestore();
}

/// <summary>
/// A fixed number of copies of a template object. A copy is free while its object's own active flag is
/// off; <see cref="Get"/> switches the first free one on, <see cref="Restore"/> switches them all off.
/// </summary>
public sealed class Pool<T> where T : Component
{
    private static readonly ILogger s_log = Log.For(typeof(Pool<>));

    public readonly T instance;
    public readonly T[] objects;
    public readonly int size;
    public Action<T>? onInstantiation;
    public Func<T>? overrideInstantiation;
    public bool bOverrideInstantiation;

    /// <summary>Keeps the template and the size; the copies are made, and parented, by <see cref="Fill"/>.</summary>
    public Pool(T instance, Transform? parent, int size)
    {
        _ = parent;
        this.instance = instance;
        this.size = size;
        objects = new T[size];
    }

    public Pool<T> OnInstantiation(Action<T> onInit)
    {
        onInstantiation = onInit;
        return this;
    }

    public Pool<T> OverrideInstantiation(Func<T> overrideDelegate)
    {
        overrideInstantiation = overrideDelegate;
        bOverrideInstantiation = true;
        return this;
    }

    /// <summary>Creates all copies, under <paramref name="parent"/> or at the template's scene root; they keep the template's active state.</summary>
    public Pool<T> Fill(Transform? parent)
    {
        for (int i = 0; i < size; i++)
        {
            T copy;
            if (bOverrideInstantiation && overrideInstantiation != null) copy = overrideInstantiation();
            else
            {
                var go = instance.GameObject.Instantiate(parent?.GameObject, instance.GameObject.Scene);
                copy = go.GetComponent<T>() ?? throw new InvalidOperationException($"the copy of '{instance.GameObject.Name}' has no {typeof(T).Name}");
            }
            objects[i] = copy;
            Events.InvokeEach(onInstantiation, copy, nameof(onInstantiation));
        }
        return this;
    }

    /// <summary>The first free copy, switched on; null (and an error line) when every copy is in use.</summary>
    public T? Get()
    {
        foreach (var o in objects)
        {
            if (o == null || o.GameObject.ActiveSelf) continue;
            o.GameObject.SetActive(true);
            return o;
        }
        s_log.LogError(" Pool returning null object of  {Type}", typeof(T).Name);
        return null;
    }

    public void Restore()
    {
        if (size == 0) return;
        bool members = objects[0] is IPoolMember;
        foreach (var o in objects)
        {
            if (o == null) continue;
            o.GameObject.SetActive(false);
            if (members) ((IPoolMember)o).OnRestore();
        }
    }

    public T First() => objects[0];
    public T Last() => objects[size - 1];

    public T this[int index]
    {
        get => objects[index];
        set => objects[index] = value;
    }
}
