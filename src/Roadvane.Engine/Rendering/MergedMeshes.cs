namespace Roadvane.Engine;

/// <summary>
/// Draws a set of renderers that never move as a few merged meshes: one child of this object per
/// layer (so culling masks and the vehicle camera's layer distances still apply), lighting and kind
/// (boxes flat shaded, round shapes smooth), split where a mesh would pass
/// <see cref="MeshCombiner.MaxVertices"/>. The sources stay where they are, with their colliders and
/// names; only their renderers are switched off while the merge shows. A source must not move or
/// change while merged: its old placement would go on being drawn.
/// </summary>
public sealed class MergedMeshes : Component
{
    private readonly List<MeshRenderer> _sources = new();
    private readonly List<MeshRenderer> _parts = new();
    private bool _showing = true;

    /// <summary>The renderers merged here, switched off while <see cref="Showing"/>.</summary>
    public IReadOnlyList<MeshRenderer> Sources => _sources;
    /// <summary>The merged meshes' renderers below this object.</summary>
    public IReadOnlyList<MeshRenderer> Parts => _parts;
    public int TriangleCount { get; private set; }

    /// <summary>
    /// The merged meshes draw instead of their sources (the default); false draws every source on its
    /// own again, as before the merge (kept to compare the two).
    /// </summary>
    public bool Showing
    {
        get => _showing;
        set
        {
            if (_showing == value) return;
            _showing = value;
            foreach (var s in _sources) s.Enabled = !value;
            foreach (var p in _parts) p.Enabled = value;
        }
    }

    /// <summary>
    /// Merges the renderers that <see cref="MeshCombiner.CanCombine"/> takes and that are enabled;
    /// the others are left drawing on their own. Returns how many were merged.
    /// </summary>
    /// <param name="piece">Splits the merge into pieces (shapes of a different piece go to different meshes)
    /// that cover less ground each, so that near the camera what is out of sight or reach is left out;
    /// far away the pieces are drawn joined (see <see cref="Mesh.Pieces"/>). Null keeps one piece.</param>
    public int Merge(IEnumerable<MeshRenderer> sources, Func<MeshRenderer, int>? piece = null)
    {
        int merged = 0;
        var toLocal = System.Numerics.Matrix4x4.Invert(Transform.WorldMatrix, out var inverse) ? inverse : System.Numerics.Matrix4x4.Identity;
        var groups = new SortedDictionary<(int Layer, bool Unlit, bool Flat), SortedDictionary<int, (MeshCombiner Combiner, List<MeshRenderer> Renderers)>>();
        foreach (var r in sources)
        {
            if (!r.Enabled || r.IsDestroyed || !MeshCombiner.CanCombine(r)) continue;
            var key = (r.GameObject.Layer, r.Unlit, MeshCombiner.IsFlat(r));
            if (!groups.TryGetValue(key, out var pieces)) groups[key] = pieces = new();
            var p = piece?.Invoke(r) ?? 0;
            if (!pieces.TryGetValue(p, out var group)) pieces[p] = group = (new MeshCombiner(toLocal, key.Item3), new List<MeshRenderer>());
            if (!group.Combiner.Add(r)) continue;
            group.Renderers.Add(r);
        }
        foreach (var ((layer, unlit, flat), pieces) in groups)
        {
            var meshes = pieces.Values.SelectMany(p => p.Combiner.Finish()).ToList();
            if (meshes.Count > 1 && Join(meshes) is { } joined) meshes = [joined];
            for (int i = 0; i < meshes.Count; i++)
            {
                var go = GameObject.AddChild($"Layer {layer}{(unlit ? " unlit" : "")}{(flat ? " boxes" : "")} {i}");
                go.Layer = layer;
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Shape = MeshShape.Custom;
                renderer.Mesh = meshes[i];
                renderer.Unlit = unlit;
                renderer.Enabled = _showing;
                _parts.Add(renderer);
            }
            foreach (var (combiner, renderers) in pieces.Values)
            {
                foreach (var r in renderers) r.Enabled = !_showing;
                _sources.AddRange(renderers);
                TriangleCount += combiner.TriangleCount;
                merged += renderers.Count;
            }
        }
        return merged;
    }

    /// <summary>
    /// The pieces' far versions joined level by level into one mesh that has the pieces; null when a
    /// piece has no far version or the join would pass <see cref="MeshCombiner.MaxVertices"/>.
    /// </summary>
    private static Mesh? Join(List<Mesh> pieces)
    {
        var levels = new List<List<Mesh>>();
        for (var level = pieces; level.All(m => m.Far != null);)
        {
            level = level.Select(m => m.Far!).ToList();
            if (level.Sum(m => m.Vertices.Length) > MeshCombiner.MaxVertices) break;
            levels.Add(level);
        }
        if (levels.Count == 0) return null;
        Mesh? joined = null;
        for (int i = levels.Count - 1; i >= 0; i--)
        {
            var level = levels[i];
            bool first = i == 0;
            joined = Concat(level, far: joined, farError: level.Max(m => m.FarError), first ? pieces : null, first ? pieces.Max(m => m.FarError) : 0f);
        }
        return joined;
    }

    private static Mesh Concat(List<Mesh> meshes, Mesh? far, float farError, IReadOnlyList<Mesh>? pieces, float joinError)
    {
        var vertices = new List<System.Numerics.Vector3>();
        var normals = new List<System.Numerics.Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var m in meshes)
        {
            int first = vertices.Count;
            vertices.AddRange(m.Vertices);
            normals.AddRange(m.Normals!);
            colors.AddRange(m.Colors!);
            foreach (var t in m.Triangles) triangles.Add(first + t);
        }
        return new Mesh(vertices.ToArray(), triangles.ToArray(), colors.ToArray(), normals.ToArray())
        {
            Closed = meshes[0].Closed,
            Flat = meshes[0].Flat,
            Far = far,
            FarError = farError,
            Pieces = pieces,
            JoinError = joinError,
        };
    }
}
