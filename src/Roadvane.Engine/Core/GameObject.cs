using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// A named node of a scene: children, components, an own active flag and the derived effective one,
/// a tag and a layer (0..31, checked by ray casts and contacts).
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a root object in <paramref name="scene"/>.</summary>
    public GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        scene.AddRoot(this);
    }

    /// <summary>Creates a child of <paramref name="parent"/> in the parent's scene.</summary>
    public GameObject(string name, GameObject parent)
    {
        Name = name;
        Scene = parent.Scene;
        Transform = new Transform(this);
        _parent = parent;
        parent._children.Add(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public GameHost Host => Scene.Host;
    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all ancestors active, and its scene running.</summary>
    public bool ActiveInHierarchy => _activeSelf && (_parent?.ActiveInHierarchy ?? true) && Scene.IsRunning && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public GameObject AddChild(string name) => new(name, this);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root of its scene), keeping its world placement when asked.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this); else Scene.RemoveRoot(this);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
        else Scene.AddRoot(this);
        Transform.MarkDirty();
        if (keepWorldPosition) Transform.SetPositionAndRotation(worldPos, worldRot);
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    /// <summary>Position among the siblings (or among the scene's roots); later siblings are drawn on top in the UI.</summary>
    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : Scene.RootIndex(this);

    /// <summary>Moves this object to <paramref name="index"/> among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { Scene.MoveRoot(this, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    /// <summary>
    /// A descendant by a path of child names separated by '/', for example "Dashboard/Img Timer/Tx Timer".
    /// Inactive objects are found too. Null when any step is missing.
    /// </summary>
    public GameObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in node._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Like <see cref="Find"/> but names the missing path in the exception, for scene set-up code.</summary>
    public GameObject FindRequired(string path) =>
        Find(path) ?? throw new InvalidOperationException($"'{GetPath()}' has no child at '{path}'");

    /// <summary>The first descendant (depth first) with this name, at any depth.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public string GetPath() => _parent == null ? Name : _parent.GetPath() + "/" + Name;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed '{Name}'");
        component.Attach(this);
        _components.Add(component);
        Host.Lifecycle.Register(component);
        if (ActiveInHierarchy) Host.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first search of this object and its descendants; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of this object and its descendants to <paramref name="list"/>, allocating nothing itself.</summary>
    public void CollectComponentsInChildren<T>(List<T> list, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) CollectBelow(list, includeInactive);
    }

    // The caller has checked that this object counts; children only need their own flag.
    private void CollectBelow<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var c in _children)
            if (includeInactive || (c._activeSelf && !c.IsDestroyed)) c.CollectBelow(list, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object at the end of the frame (immediately when its scene is not running).</summary>
    public void Destroy() => Host.Lifecycle.DestroyObject(this, immediate: !Scene.IsRunning);

    /// <summary>Destroys this object and its children now.</summary>
    public void DestroyImmediate() => Host.Lifecycle.DestroyObject(this, immediate: true);

    internal void MarkDestroyedRecursive()
    {
        foreach (var c in _children) c.MarkDestroyedRecursive();
        IsDestroyed = true;
    }

    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this); else Scene.RemoveRoot(this);
    }

    internal void PropagateActivation(bool active)
    {
        // Components first, then children: a parent's set-up runs before its children's.
        foreach (var c in _components.ToArray())
            if (active) Host.Lifecycle.Activate(c); else Host.Lifecycle.Deactivate(c);
        foreach (var child in _children.ToArray())
            if (child._activeSelf) child.PropagateActivation(active);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// A copy of this object's hierarchy under <paramref name="parent"/> (or as a root of <paramref name="scene"/>).
    /// Components are copied field by field: references to other objects keep pointing where the
    /// original's did, so templates hold plain data and find their parts by path at creation.
    /// </summary>
    public GameObject Instantiate(GameObject? parent, Scene? scene = null)
    {
        var copy = parent != null ? new GameObject(Name, parent) : new GameObject(Name, scene ?? Scene);
        CopyInto(copy);
        return copy;
    }

    private void CopyInto(GameObject copy)
    {
        copy.Tag = Tag;
        copy._layer = _layer;
        copy._activeSelf = false;
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        copy.Transform.LocalScale = Transform.LocalScale;
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var cc = new GameObject(child.Name, copy);
            child.CopyInto(cc);
        }
        foreach (var c in _components)
            if (!c.IsDestroyed) copy.AddComponent(c.CloneDetached());
        // Activate last so every component of the copy exists before any of them is set up.
        copy._activeSelf = false;
        copy.SetActive(_activeSelf);
    }

    public override string ToString() => $"GameObject({GetPath()})";
}

/// <summary>Convenience for placing objects while building scenes.</summary>
public static class GameObjectBuilding
{
    public static GameObject At(this GameObject go, Vector3 localPosition)
    {
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static GameObject Rotated(this GameObject go, Vector3 localEulerDegrees)
    {
        go.Transform.LocalEulerAngles = localEulerDegrees;
        return go;
    }

    public static GameObject Scaled(this GameObject go, Vector3 localScale)
    {
        go.Transform.LocalScale = localScale;
        return go;
    }
}
