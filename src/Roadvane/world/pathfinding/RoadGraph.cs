using System.Numerics;

namespace Roadvane.World.PathFinding;

/// <summary>
/// The road network as a directed graph: nodes with world positions, one directed edge per driving
/// direction of each road stretch, costed by its length. Immutable once built, so one graph can serve
/// several searches, also on other threads. Build one with <see cref="RoadGraphBuilder"/> or
/// <see cref="CityRoadGraph"/>.
/// </summary>
public sealed class RoadGraph
{
    private readonly Vector3[] _positions;
    private readonly string?[] _ids;
    private readonly Dictionary<string, int> _byId;
    private readonly int[] _edgeStart;
    private readonly RoadEdge[] _edges;
    private readonly int[] _neighbours;
    private readonly RoadStretch[] _stretches;
    private readonly StretchIndex _index;

    internal RoadGraph(Vector3[] positions, string?[] ids, int[] edgeStart, RoadEdge[] edges, RoadStretch[] stretches)
    {
        _positions = positions;
        _ids = ids;
        _edgeStart = edgeStart;
        _edges = edges;
        _neighbours = Array.ConvertAll(edges, e => e.Target);
        _stretches = stretches;
        _byId = new Dictionary<string, int>();
        for (var i = 0; i < ids.Length; i++)
            if (ids[i] is { } id) _byId[id] = i;
        _index = new StretchIndex(positions, stretches);
        Landmarks = RoadLandmarks.Build(positions, edgeStart, edges, LandmarkCount);
    }

    private const int LandmarkCount = 8;

    internal RoadLandmarks Landmarks { get; }

    public int NodeCount => _positions.Length;

    /// <summary>Directed edges: a two-way stretch counts twice.</summary>
    public int EdgeCount => _edges.Length;

    /// <summary>Road stretches (undirected pieces between two nodes).</summary>
    public int StretchCount => _stretches.Length;

    public Vector3 Position(int node) => _positions[node];

    /// <summary>The authored id of a node, or null for a bend point inside a curve.</summary>
    public string? NodeId(int node) => _ids[node];

    /// <summary>The node with the given authored id, or −1.</summary>
    public int FindNode(string id) => _byId.TryGetValue(id, out var n) ? n : -1;

    /// <summary>The nodes reachable from <paramref name="node"/> in one edge.</summary>
    public ReadOnlySpan<int> Neighbours(int node) =>
        _neighbours.AsSpan(_edgeStart[node], _edgeStart[node + 1] - _edgeStart[node]);

    internal RoadStretch Stretch(int index) => _stretches[index];

    // The search reads these arrays directly: its inner loop is the hot path of every request.
    internal Vector3[] Positions => _positions;

    /// <summary>Edges leaving node n are Edges[EdgeStarts[n] .. EdgeStarts[n + 1]).</summary>
    internal int[] EdgeStarts => _edgeStart;

    internal RoadEdge[] Edges => _edges;

    /// <summary>
    /// The nearest point on any road stretch to <paramref name="position"/> (nearest on the stretch, not just
    /// the nearest node). False when the graph has no roads or none lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool TrySnap(Vector3 position, float maxDistance, out RoadSnap snap) =>
        _index.TryNearest(position, maxDistance, out snap);
}

/// <summary>One directed edge: where it leads and how long it is.</summary>
internal readonly record struct RoadEdge(int Target, float Cost);

/// <summary>An undirected road piece between two nodes with the directions it may be driven in.</summary>
internal readonly record struct RoadStretch(int A, int B, bool AToB, bool BToA);

/// <summary>A point on the road network: on stretch <see cref="Stretch"/> at fraction <see cref="T"/> from A to B.</summary>
public readonly record struct RoadSnap(int Stretch, int A, int B, float T, Vector3 Point, float Distance);
