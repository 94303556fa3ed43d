/*
 * Gathers nodes and road stretches in lists, then packs them into the flat arrays a RoadGraph
 * reads. Nodes must be added before the roads that join them, since AddRoad checks their
 * positions. Build turns each drivable direction into one directed edge, grouped by the node it
 * leaves.
 */
using System.Numerics;

namespace Roadvane.World.PathFinding;

/// <summary>Collects nodes and roads, then freezes them into a <see cref="RoadGraph"/>.</summary>
public sealed class RoadGraphBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<string?> _ids = [];
    /// <summary>
    /// Keyed by node indices, smaller first, so a road given in either direction finds the same
    /// entry in _stretches.
    /// </summary>
    private readonly Dictionary<(int, int), int> _stretchByPair = new();
    private readonly List<RoadStretch> _stretches = [];

    public int NodeCount => _positions.Count;

    /// <returns>The new node's index.</returns>
    public int AddNode(Vector3 position, string? id = null)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentException($"node position {position} is not finite", nameof(position));
        _positions.Add(position);
        _ids.Add(id);
        return _positions.Count - 1;
    }

    /// <summary>A road from <paramref name="from"/> to <paramref name="to"/>, drivable both ways unless one-way.
    /// A second road between the same two nodes only adds its directions.</summary>
    public void AddRoad(int from, int to, bool oneWay = false)
    {
        // A negative index casts to a huge one, so this rejects it too.
        if ((uint)from >= (uint)_positions.Count) throw new ArgumentOutOfRangeException(nameof(from));
        if ((uint)to >= (uint)_positions.Count) throw new ArgumentOutOfRangeException(nameof(to));
        // The limit is 0.0001 in length; it also rejects a road from a node to itself, and
        // StretchIndex divides by the squared length.
        if (Vector3.DistanceSquared(_positions[from], _positions[to]) < 1e-8f)
            throw new ArgumentException($"road from node {from} to node {to} has no length");
        // A one-way road from 5 to 2 is stored as A = 2, B = 5 with only BToA set.
        var (a, b) = from < to ? (from, to) : (to, from);
        var forward = from == a;
        var aToB = forward || !oneWay;
        var bToA = !forward || !oneWay;
        if (_stretchByPair.TryGetValue((a, b), out var index))
        {
            var s = _stretches[index];
            _stretches[index] = s with { AToB = s.AToB || aToB, BToA = s.BToA || bToA };
        }
        else
        {
            _stretchByPair.Add((a, b), _stretches.Count);
            _stretches.Add(new RoadStretch(a, b, aToB, bToA));
        }
    }

    public RoadGraph Build()
    {
        var n = _positions.Count;
        var outDegree = new int[n + 1];
        foreach (var s in _stretches)
        {
            if (s.AToB) outDegree[s.A]++;
            if (s.BToA) outDegree[s.B]++;
        }
        var start = new int[n + 1];
        // Out-degrees 2, 0, 1 give starts 0, 2, 2, 3; a node without exits gets an empty range.
        for (var i = 0; i < n; i++) start[i + 1] = start[i] + outDegree[i];
        // Filling advances these cursors, while start must keep its offsets for the graph.
        var fill = (int[])start.Clone();
        var edges = new RoadEdge[start[n]];
        foreach (var s in _stretches)
        {
            var length = Vector3.Distance(_positions[s.A], _positions[s.B]);
            if (s.AToB) edges[fill[s.A]++] = new RoadEdge(s.B, length);
            if (s.BToA) edges[fill[s.B]++] = new RoadEdge(s.A, length);
        }
        return new RoadGraph(_positions.ToArray(), _ids.ToArray(), start, edges, _stretches.ToArray());
    }
}
