using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.World;

/// <summary>
/// When the city starts, merges the drawing of everything that stands still below its roots (the
/// blocks with their slabs, buildings and small scenery; the guard-rail pieces, laid when the rails
/// start) into a few meshes per block: each shape goes to the block it stands on or nearest to, and
/// each block gets one <see cref="MergedMeshes"/> child of this object. The merged objects stay in
/// place with their colliders and names; only their renderers are switched off.
/// <para>
/// Objects that move or behave are left out with everything below them: an object below a block or
/// rail run that carries any component other than a renderer, a collider or the node marker.
/// </para>
/// Its start must come after the guard rails' (the builder adds it after them).
/// </summary>
public sealed class BlockMeshMerger : Component
{
    /// <summary>Objects whose children (blocks, rail runs) hold the static scenery.</summary>
    public GameObject[] roots = [];
    public CityBlock[] blocks = [];

    private readonly List<MergedMeshes> _merged = new();

    public IReadOnlyList<MergedMeshes> Merged => _merged;

    protected override void Start()
    {
        if (blocks.Length == 0) return;
        var byBlock = new List<MeshRenderer>[blocks.Length];
        for (var i = 0; i < byBlock.Length; i++) byBlock[i] = new List<MeshRenderer>();
        var found = new List<MeshRenderer>();
        foreach (var root in roots)
            foreach (var group in root.Children)
                if (group.ActiveSelf) CollectStatic(group, isGroup: true, found);
        foreach (var r in found)
            if (r.TryPlace(out _, out var model)) byBlock[NearestBlock(model.Translation)].Add(r);
        for (var i = 0; i < blocks.Length; i++)
        {
            if (byBlock[i].Count == 0) continue;
            var merged = GameObject.AddChild(blocks[i].Id).AddComponent<MergedMeshes>();
            var centre = blocks[i].Center;
            // Small scenery is drawn only near the camera: in quarters of the block, so that the
            // quarters out of sight or reach are left out.
            merged.Merge(byBlock[i], r => r.GameObject.Layer == CityLayers.SmallScenery && r.TryPlace(out _, out var model)
                ? (model.Translation.X > centre.X ? 1 : 0) + (model.Translation.Z > centre.Z ? 2 : 0)
                : 0);
            _merged.Add(merged);
        }
    }

    /// <summary>Draws the merged meshes (true) or every shape on its own (false), for comparing the two.</summary>
    public void Show(bool merged)
    {
        foreach (var m in _merged) m.Showing = merged;
    }

    private static void CollectStatic(GameObject go, bool isGroup, List<MeshRenderer> into)
    {
        if (!isGroup && Behaves(go)) return;
        foreach (var c in go.Components)
            if (c is MeshRenderer { Enabled: true, IsDestroyed: false } r && MeshCombiner.CanCombine(r)) into.Add(r);
        foreach (var child in go.Children)
            if (child.ActiveSelf && !child.IsDestroyed) CollectStatic(child, isGroup: false, into);
    }

    /// <summary>Carries something besides renderers, colliders and the guard-rail node marker: it may move.</summary>
    private static bool Behaves(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is not (MeshRenderer or Collider or NodeRenderer)) return true;
        return false;
    }

    private int NearestBlock(Vector3 p)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            // Distance to the block's ground rectangle; zero inside it.
            var dx = MathF.Max(MathF.Abs(p.X - b.Center.X) - b.Size.X / 2, 0);
            var dz = MathF.Max(MathF.Abs(p.Z - b.Center.Z) - b.Size.Y / 2, 0);
            var d = dx * dx + dz * dz;
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }
}
