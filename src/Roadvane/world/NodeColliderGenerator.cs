using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

/// <summary>
/// A road edge as a chain of nodes. <see cref="Generate"/> (run while the scene is authored) stands an
/// invisible wall on every stretch between two nodes; when the scene starts the same stretches are
/// lined with copies of a short guard-rail piece. A node tagged "NoCollider" has its wall switched off
/// and no rails; "NoBarrier" keeps the wall but gets no rails.
/// </summary>
public sealed class NodeColliderGenerator : Component
{
    private static readonly ILogger s_log = Log.For(typeof(NodeColliderGenerator));

    public const string NoColliderTag = "NoCollider";
    public const string NoBarrierTag = "NoBarrier";

    public Transform[] serialization = [];
    public float height = 5f;
    public float width = 2f;
    public MeshRenderer? shortRailTemplate;

    /// <summary>Builds (or rebuilds) the wall of every stretch from the node chain.</summary>
    public void Generate()
    {
        for (var i = 0; i < serialization.Length; i++)
        {
            var node = serialization[i];
            var box = node.GameObject.GetComponent<BoxCollider>() ?? node.GameObject.AddComponent<BoxCollider>();
            if (node.GameObject.CompareTag(NoColliderTag)) box.Enabled = false;
            if (i + 1 >= serialization.Length) continue;
            var toNext = serialization[i + 1].Position - node.Position;
            var length = toNext.Length();
            if (length > 1e-6f) node.Rotation = MathUtil.LookRotation(toNext / length, Vector3.UnitY);
            box.Size = new Vector3(width, height, length);
            box.Center = new Vector3(0, height / 2, length / 2);
        }
    }

    /// <summary>Destroys every node object and forgets the chain.</summary>
    public void Clear()
    {
        foreach (var node in serialization) node.GameObject.DestroyImmediate();
        serialization = [];
    }

    /// <summary>Destroys one node and closes the gap in the chain.</summary>
    public void Remove(int index)
    {
        if ((uint)index >= (uint)serialization.Length) return;
        serialization[index].GameObject.DestroyImmediate();
        serialization = serialization.Where((_, i) => i != index).ToArray();
    }

    // Authoring entry points of the editor's node tools; the chain is edited through the scene builder.
    public void AddNode() { }
    public void AddBefore(int index) { }
    public void AddAfter(int index) { }
    public void SnapToGround() { }
    public void ReArrange() { }

    protected override void Start()
    {
        if (shortRailTemplate == null || serialization.Length < 2) return;
        var railTemplate = shortRailTemplate;
        var a = Bounds.Transform(new Bounds(railTemplate.Offset, railTemplate.Size), railTemplate.Transform.WorldMatrix).Size.Z;
        if (!(a > 1e-3f))
        {
            s_log.LogWarning("Guard rail '{ObjectPath}': the rail piece has no length, no rails laid", GameObject.GetPath());
            return;
        }
        for (var i = 0; i + 1 < serialization.Length; i++)
        {
            var node = serialization[i];
            if (node.GameObject.CompareTag(NoColliderTag) || node.GameObject.CompareTag(NoBarrierTag)) continue;
            var toNext = serialization[i + 1].Position - node.Position;
            var length = toNext.Length();
            var n = (int)(length / a);
            if (n <= 0) continue;
            var direction = toNext / length;
            var facing = MathUtil.LookRotation(direction, Vector3.UnitY);
            for (var j = 0; j < n; j++)
            {
                var rail = railTemplate.GameObject.Instantiate(node.GameObject);
                rail.Transform.SetPositionAndRotation(node.Position + direction * ((j + 0.5f) * a), facing);
                rail.SetActive(true);
            }
        }
    }

    protected override void OnCloned() => serialization = [];
}
