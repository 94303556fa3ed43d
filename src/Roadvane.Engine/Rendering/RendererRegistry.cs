namespace Roadvane.Engine;

/// <summary>
/// What draws this frame: every mesh renderer, camera and light that is enabled on an active object
/// of a running scene. Each joins when it is enabled and leaves when it is disabled, deactivated or
/// destroyed, so the front end reads these lists instead of walking the scenes every frame.
/// </summary>
public sealed class RendererRegistry
{
    private readonly List<MeshRenderer> _meshes = new();
    private readonly Dictionary<MeshRenderer, int> _meshIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    /// <summary>The drawing mesh renderers, in no particular order (leaving swaps the last one into the gap).</summary>
    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>The enabled lights, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    internal void Add(MeshRenderer r)
    {
        if (!_meshIndex.TryAdd(r, _meshes.Count)) return;
        _meshes.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (!_meshIndex.Remove(r, out var i)) return;
        var last = _meshes[^1];
        _meshes.RemoveAt(_meshes.Count - 1);
        if (i == _meshes.Count) return;
        _meshes[i] = last;
        _meshIndex[last] = i;
    }

    // Cameras and lights are few; their order decides ties (the first enabled camera of a depth draws).
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
}
