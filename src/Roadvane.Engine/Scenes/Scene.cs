namespace Roadvane.Engine;

/// <summary>
/// A set of root objects. A scene being loaded is built while not running: its objects exist but
/// receive no notification until the scene is activated.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public GameHost Host { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    public GameObject CreateRoot(string name) => new(name, this);

    /// <summary>A root object by name, or an object below a root by path ("Canvas/Dashboard").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on active objects of this scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Like <see cref="FindAll{T}(bool)"/> into a list the caller reuses (per-frame walks).</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectComponentsInChildren(into, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots.ToArray())
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        foreach (var r in _roots.ToArray())
            if (r.ActiveInHierarchy) r.PropagateActivation(true);
    }

    internal void Unload()
    {
        foreach (var r in _roots.ToArray()) Host.Lifecycle.DestroyObject(r, immediate: true);
        IsRunning = false;
    }

    public override string ToString() => $"Scene({Name})";
}
