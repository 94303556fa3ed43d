namespace Roadvane.Engine;

/// <summary>
/// A widget's reference to another component. When the target sits on the owner's object or below
/// it, the relative path is kept too, so a copy made from a template finds the copy's own part
/// instead of the template's.
/// </summary>
internal struct UiRef<T> where T : Component
{
    private T? _value;
    private string? _path;

    public T? Get(Component owner)
    {
        if (_value is { IsDestroyed: false }) return _value;
        if (_path == null) return null;
        var go = _path.Length == 0 ? owner.GameObject : owner.GameObject.Find(_path);
        _value = go?.GetComponent<T>();
        return _value;
    }

    public void Set(Component owner, T? value)
    {
        _value = value;
        _path = value == null || !owner.HasGameObject || !value.HasGameObject ? null : RelativePath(owner.GameObject, value.GameObject);
    }

    /// <summary>After a field copy: forget the template's part so the copy looks its own up.</summary>
    public void Rebind()
    {
        if (_path != null) _value = null;
    }

    private static string? RelativePath(GameObject owner, GameObject target)
    {
        if (target == owner) return "";
        var parts = new List<string>();
        for (var o = target; o != null; o = o.Parent)
        {
            if (o == owner)
            {
                parts.Reverse();
                return string.Join('/', parts);
            }
            parts.Add(o.Name);
        }
        return null;
    }
}
