using System.Numerics;

namespace Roadvane.World.PathFinding;

/// <summary>How <see cref="PathSearch"/> estimates the road distance left to the goal.</summary>
public enum PathHeuristic
{
    /// <summary>No estimate: plain Dijkstra.</summary>
    None,

    /// <summary>A* with the straight-line distance to the goal.</summary>
    StraightLine,

    /// <summary>A* with the larger of the straight-line distance and the landmark bounds of the graph.</summary>
    Landmarks,
}

/// <summary>
/// Shortest-path search over a <see cref="RoadGraph"/>: A* with an estimate of the distance left that never
/// exceeds the road distance (so the path found is the shortest), or plain Dijkstra without one. Start and end are first taken to the nearest point on a road stretch; from there the
/// search may only leave along the directions the stretch can be driven.
/// <para>
/// The open set is the base library's <see cref="PriorityQueue{TElement, TPriority}"/>; a node may sit in it
/// more than once, and the search skips stale entries when it pops them, which keeps pushing cheap.
/// One search keeps its open set and per-node arrays for its whole life and marks them valid with a
/// generation number instead of clearing them, so a search in steady state allocates nothing. Not
/// thread-safe: use one instance per thread (the graph itself may be shared).
/// </para>
/// </summary>
public sealed class PathSearch
{
    private const float SameSpot = 1e-3f;

    private readonly RoadGraph _graph;
    private readonly PathHeuristic _heuristic;
    private readonly RoadLandmarks _landmarks;
    private readonly float[] _goalFromLandmark;
    private readonly float[] _goalToLandmark;
    private readonly int _goal;
    private readonly NodeState[] _state;
    private readonly PriorityQueue<int, float> _open;
    private int _generation;
    private Vector3 _goalPoint;

    public PathSearch(RoadGraph graph, PathHeuristic heuristic = PathHeuristic.Landmarks)
    {
        _graph = graph;
        _heuristic = heuristic;
        _landmarks = graph.Landmarks;
        _goalFromLandmark = new float[_landmarks.Count];
        _goalToLandmark = new float[_landmarks.Count];
        // One slot more than the graph has nodes: the end point on its stretch is a node of its own.
        _goal = graph.NodeCount;
        _state = new NodeState[graph.NodeCount + 1];
        _open = new PriorityQueue<int, float>(graph.EdgeCount + 8);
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

        // Arriving at the end point: from the stretch's end node that drives towards it.
        var endAtA = Vector3.Distance(to.Point, _graph.Position(to.A)) <= SameSpot;
        var endAtB = Vector3.Distance(to.Point, _graph.Position(to.B)) <= SameSpot;
        var goalFromA = toStretch.AToB || endAtA ? Vector3.Distance(_graph.Position(to.A), to.Point) : float.NaN;
        var goalFromB = toStretch.BToA || endAtB ? Vector3.Distance(_graph.Position(to.B), to.Point) : float.NaN;

        if (_heuristic == PathHeuristic.Landmarks)
            PrepareLandmarks(to, toStretch.AToB || endAtB, toStretch.BToA || endAtA, goalFromA, goalFromB);

        // Leaving the start point: along the stretch in each drivable direction, or from an end node itself
        // when the start lies on it.
        var atA = Vector3.Distance(from.Point, _graph.Position(from.A)) <= SameSpot;
        var atB = Vector3.Distance(from.Point, _graph.Position(from.B)) <= SameSpot;
        if (fromStretch.AToB || atB) Relax(from.B, Vector3.Distance(from.Point, _graph.Position(from.B)), -1);
        if (fromStretch.BToA || atA) Relax(from.A, Vector3.Distance(from.Point, _graph.Position(from.A)), -1);

        var expanded = 0;
        var state = _state;
        var starts = _graph.EdgeStarts;
        var edges = _graph.Edges;
        var generation = _generation;
        while (_open.TryDequeue(out var node, out _))
        {
            ref var current = ref state[node];
            if (current.Closed == generation) continue;
            current.Closed = generation;
            if (node == _goal)
            {
                LastExpanded = expanded;
                LastLength = current.Cost;
                WritePath(from.Point, points);
                return PathFailure.None;
            }
            expanded++;
            var g = current.Cost;
            if (node == to.A && !float.IsNaN(goalFromA)) Relax(_goal, g + goalFromA, node);
            if (node == to.B && !float.IsNaN(goalFromB)) Relax(_goal, g + goalFromB, node);
            for (var e = starts[node]; e < starts[node + 1]; e++)
            {
                var edge = edges[e];
                Relax(edge.Target, g + edge.Cost, node);
            }
        }
        LastExpanded = expanded;
        return PathFailure.Unreachable;
    }

    private void Relax(int node, float cost, int parent)
    {
        ref var s = ref _state[node];
        if (s.Seen == _generation)
        {
            if (s.Closed == _generation || cost >= s.Cost) return;
        }
        else
        {
            // First sight of the node in this search: its heuristic is worked out once.
            s.Seen = _generation;
            s.Heuristic = Heuristic(node);
        }
        s.Cost = cost;
        s.Parent = parent;
        // An infinite estimate means the goal cannot be reached from here at all.
        if (!float.IsPositiveInfinity(s.Heuristic)) _open.Enqueue(node, cost + s.Heuristic);
    }

    private float Heuristic(int node)
    {
        if (_heuristic == PathHeuristic.None || node == _goal) return 0;
        var h = Vector3.Distance(_graph.Positions[node], _goalPoint);
        if (_heuristic != PathHeuristic.Landmarks) return h;
        var from = _landmarks.From(node);
        var to = _landmarks.To(node);
        for (var k = 0; k < from.Length; k++)
        {
            var goalFrom = _goalFromLandmark[k];
            if (float.IsFinite(goalFrom))
            {
                if (float.IsFinite(from[k])) h = MathF.Max(h, goalFrom - from[k]);
            }
            else if (float.IsFinite(from[k]))
            {
                return float.PositiveInfinity; // the landmark reaches this node but not the goal
            }
            var goalTo = _goalToLandmark[k];
            if (float.IsFinite(to[k]))
            {
                if (float.IsFinite(goalTo)) h = MathF.Max(h, to[k] - goalTo);
            }
            else if (float.IsFinite(goalTo))
            {
                return float.PositiveInfinity; // the goal reaches the landmark but this node does not
            }
        }
        return h;
    }

    /// <summary>
    /// Landmark distances of the end point itself: from each landmark by the best way onto the end's
    /// stretch, and to each landmark by driving on along the stretch.
    /// </summary>
    private void PrepareLandmarks(RoadSnap to, bool onTowardsB, bool onTowardsA, float goalFromA, float goalFromB)
    {
        var fromA = _landmarks.From(to.A);
        var fromB = _landmarks.From(to.B);
        var toA = _landmarks.To(to.A);
        var toB = _landmarks.To(to.B);
        var restToA = Vector3.Distance(to.Point, _graph.Position(to.A));
        var restToB = Vector3.Distance(to.Point, _graph.Position(to.B));
        for (var k = 0; k < _goalFromLandmark.Length; k++)
        {
            var arrive = float.PositiveInfinity;
            if (!float.IsNaN(goalFromA)) arrive = MathF.Min(arrive, fromA[k] + goalFromA);
            if (!float.IsNaN(goalFromB)) arrive = MathF.Min(arrive, fromB[k] + goalFromB);
            var leave = float.PositiveInfinity;
            if (onTowardsB) leave = MathF.Min(leave, restToB + toB[k]);
            if (onTowardsA) leave = MathF.Min(leave, restToA + toA[k]);
            _goalFromLandmark[k] = arrive;
            _goalToLandmark[k] = leave;
        }
    }

    /// <summary>Walks the parents back from the goal, then turns the list round in place.</summary>
    private void WritePath(Vector3 startPoint, List<Vector3> points)
    {
        points.Add(_goalPoint);
        for (var n = _state[_goal].Parent; n >= 0; n = _state[n].Parent) AddDistinct(points, _graph.Position(n));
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
            Array.Clear(_state);
            _generation = 0;
        }
        _generation++;
    }

    /// <summary>Everything the search knows of one node, together so that a visit touches one place.</summary>
    private struct NodeState
    {
        public float Cost;
        public float Heuristic;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
