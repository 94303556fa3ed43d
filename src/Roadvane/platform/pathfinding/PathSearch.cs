using System.Numerics;

namespace Roadvane.Platform.PathFinding;

/// <summary>
/// Shortest-path search over a <see cref="RoadGraph"/>: A* with the straight-line distance to the goal as
/// heuristic (never more than the road distance, so the path found is the shortest), or plain Dijkstra when
/// built without it. Start and end are first taken to the nearest point on a road stretch; from there the
/// search may only leave along the directions the stretch can be driven.
/// <para>
/// One search keeps its open-set heap and per-node arrays for its whole life and marks them valid with a
/// generation number instead of clearing them, so a search in steady state allocates nothing. Not
/// thread-safe: use one instance per thread (the graph itself may be shared).
/// </para>
/// </summary>
public sealed class PathSearch
{
    private const float SameSpot = 1e-3f;

    private readonly RoadGraph _graph;
    private readonly bool _useHeuristic;
    private readonly int _goal;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly NodeHeap _open;
    private int _generation;
    private Vector3 _goalPoint;

    public PathSearch(RoadGraph graph, bool useHeuristic = true)
    {
        _graph = graph;
        _useHeuristic = useHeuristic;
        // One slot more than the graph has nodes: the end point on its stretch is a node of its own.
        _goal = graph.NodeCount;
        _cost = new float[graph.NodeCount + 1];
        _parent = new int[graph.NodeCount + 1];
        _seen = new int[graph.NodeCount + 1];
        _closed = new int[graph.NodeCount + 1];
        _open = new NodeHeap(graph.EdgeCount + 8);
    }

    /// <summary>How far start and end may lie from the nearest road; farther counts as no road.</summary>
    public float MaxSnapDistance { get; init; } = float.PositiveInfinity;

    /// <summary>Road length of the last path found, metres.</summary>
    public float LastLength { get; private set; }

    /// <summary>Nodes taken from the open set by the last search: how much work it did.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="points"/> (cleared first) with the shortest drivable path from the road point
    /// nearest <paramref name="start"/> to the road point nearest <paramref name="end"/>.
    /// </summary>
    public PathFailure FindPath(Vector3 start, Vector3 end, List<Vector3> points)
    {
        points.Clear();
        LastLength = 0;
        LastExpanded = 0;
        if (!IsFinite(start) || !IsFinite(end)) return PathFailure.InvalidPosition;
        if (!_graph.TrySnap(start, MaxSnapDistance, out var from)) return PathFailure.NoRoadNearStart;
        if (!_graph.TrySnap(end, MaxSnapDistance, out var to)) return PathFailure.NoRoadNearEnd;

        var fromStretch = _graph.Stretch(from.Stretch);
        var toStretch = _graph.Stretch(to.Stretch);

        // Both on one stretch and it may be driven that way: straight there.
        if (from.Stretch == to.Stretch && ((to.T >= from.T && fromStretch.AToB) || (to.T <= from.T && fromStretch.BToA)))
        {
            points.Add(from.Point);
            if (Vector3.Distance(from.Point, to.Point) > SameSpot) points.Add(to.Point);
            LastLength = Vector3.Distance(from.Point, to.Point);
            return PathFailure.None;
        }

        NextGeneration();
        _open.Clear();
        _goalPoint = to.Point;

        // Leaving the start point: along the stretch in each drivable direction, or from an end node itself
        // when the start lies on it.
        var atA = Vector3.Distance(from.Point, _graph.Position(from.A)) <= SameSpot;
        var atB = Vector3.Distance(from.Point, _graph.Position(from.B)) <= SameSpot;
        if (fromStretch.AToB || atB) Relax(from.B, Vector3.Distance(from.Point, _graph.Position(from.B)), -1);
        if (fromStretch.BToA || atA) Relax(from.A, Vector3.Distance(from.Point, _graph.Position(from.A)), -1);

        // Arriving at the end point: from the stretch's end node that drives towards it.
        var endAtA = Vector3.Distance(to.Point, _graph.Position(to.A)) <= SameSpot;
        var endAtB = Vector3.Distance(to.Point, _graph.Position(to.B)) <= SameSpot;
        var goalFromA = toStretch.AToB || endAtA ? Vector3.Distance(_graph.Position(to.A), to.Point) : float.NaN;
        var goalFromB = toStretch.BToA || endAtB ? Vector3.Distance(_graph.Position(to.B), to.Point) : float.NaN;

        var expanded = 0;
        while (_open.TryPop(out var node))
        {
            if (_closed[node] == _generation) continue;
            _closed[node] = _generation;
            if (node == _goal)
            {
                LastExpanded = expanded;
                LastLength = _cost[_goal];
                WritePath(from.Point, points);
                return PathFailure.None;
            }
            expanded++;
            var g = _cost[node];
            if (node == to.A && !float.IsNaN(goalFromA)) Relax(_goal, g + goalFromA, node);
            if (node == to.B && !float.IsNaN(goalFromB)) Relax(_goal, g + goalFromB, node);
            for (var e = _graph.EdgeBegin(node); e < _graph.EdgeEnd(node); e++)
                Relax(_graph.EdgeTarget(e), g + _graph.EdgeCost(e), node);
        }
        LastExpanded = expanded;
        return PathFailure.Unreachable;
    }

    private void Relax(int node, float cost, int parent)
    {
        if (_closed[node] == _generation) return;
        if (_seen[node] == _generation && cost >= _cost[node]) return;
        _seen[node] = _generation;
        _cost[node] = cost;
        _parent[node] = parent;
        _open.Push(node, cost + Heuristic(node));
    }

    private float Heuristic(int node)
    {
        if (!_useHeuristic || node == _goal) return 0;
        return Vector3.Distance(_graph.Position(node), _goalPoint);
    }

    /// <summary>Walks the parents back from the goal, then turns the list round in place.</summary>
    private void WritePath(Vector3 startPoint, List<Vector3> points)
    {
        points.Add(_goalPoint);
        for (var n = _parent[_goal]; n >= 0; n = _parent[n]) AddDistinct(points, _graph.Position(n));
        AddDistinct(points, startPoint);
        points.Reverse();
    }

    private static void AddDistinct(List<Vector3> points, Vector3 p)
    {
        if (Vector3.Distance(points[^1], p) > SameSpot) points.Add(p);
    }

    private void NextGeneration()
    {
        if (_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 0;
        }
        _generation++;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
