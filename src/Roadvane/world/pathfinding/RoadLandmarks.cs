using System.Numerics;

namespace Roadvane.World.PathFinding;

/// <summary>
/// Road distances from and to a few landmark nodes on the edge of the network, for a sharper A* bound
/// than the straight line: by the triangle inequality the road distance from n to the goal g is at least
/// d(L→g) − d(L→n) and at least d(n→L) − d(g→L) for every landmark L. The bound stays admissible and
/// consistent, so paths stay shortest; it just rules out far more of the grid than the straight line does.
/// </summary>
internal sealed class RoadLandmarks
{
    /// <summary>Distance from landmark k to node n at [n * Count + k]; +∞ when n cannot be reached.</summary>
    private readonly float[] _from;

    /// <summary>Distance from node n to landmark k at [n * Count + k]; +∞ when n cannot reach it.</summary>
    private readonly float[] _to;

    private RoadLandmarks(int count, float[] from, float[] to)
    {
        Count = count;
        _from = from;
        _to = to;
    }

    public int Count { get; }

    public ReadOnlySpan<float> From(int node) => _from.AsSpan(node * Count, Count);

    public ReadOnlySpan<float> To(int node) => _to.AsSpan(node * Count, Count);

    /// <summary>Picks up to <paramref name="count"/> landmarks at the network's rim, spread round its centre.</summary>
    public static RoadLandmarks Build(Vector3[] positions, int[] edgeStart, RoadEdge[] edges, int count)
    {
        var n = positions.Length;
        var landmarks = PickRim(positions, edgeStart, edges, count);
        var k = landmarks.Count;

        // Reverse adjacency, for the distances towards each landmark.
        var reverseStart = new int[n + 1];
        foreach (var e in edges) reverseStart[e.Target + 1]++;
        for (var i = 0; i < n; i++) reverseStart[i + 1] += reverseStart[i];
        var reverse = new RoadEdge[edges.Length];
        var fill = (int[])reverseStart.Clone();
        for (var from = 0; from < n; from++)
            for (var e = edgeStart[from]; e < edgeStart[from + 1]; e++)
                reverse[fill[edges[e].Target]++] = new RoadEdge(from, edges[e].Cost);

        var fromTable = new float[n * k];
        var toTable = new float[n * k];
        var distances = new double[n];
        var heap = new PriorityQueue<int, float>(edges.Length + 4);
        for (var l = 0; l < k; l++)
        {
            Dijkstra(landmarks[l], edgeStart, edges, distances, heap);
            for (var i = 0; i < n; i++) fromTable[i * k + l] = (float)distances[i];
            Dijkstra(landmarks[l], reverseStart, reverse, distances, heap);
            for (var i = 0; i < n; i++) toTable[i * k + l] = (float)distances[i];
        }
        return new RoadLandmarks(k, fromTable, toTable);
    }

    private static List<int> PickRim(Vector3[] positions, int[] edgeStart, RoadEdge[] edges, int count)
    {
        var connected = new bool[positions.Length];
        for (var i = 0; i < positions.Length; i++)
            for (var e = edgeStart[i]; e < edgeStart[i + 1]; e++)
                connected[i] = connected[edges[e].Target] = true;
        var centre = Vector3.Zero;
        var used = 0;
        for (var i = 0; i < positions.Length; i++)
            if (connected[i])
            {
                centre += positions[i];
                used++;
            }
        var picked = new List<int>();
        if (used == 0) return picked;
        centre /= used;
        for (var j = 0; j < count; j++)
        {
            var angle = 2 * MathF.PI * j / count;
            var direction = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var best = -1;
            var bestReach = float.NegativeInfinity;
            for (var i = 0; i < positions.Length; i++)
            {
                if (!connected[i]) continue;
                var reach = Vector3.Dot(positions[i] - centre, direction);
                if (reach > bestReach)
                {
                    bestReach = reach;
                    best = i;
                }
            }
            if (!picked.Contains(best)) picked.Add(best);
        }
        return picked;
    }

    private static void Dijkstra(int source, int[] start, RoadEdge[] edges, double[] distance, PriorityQueue<int, float> heap)
    {
        Array.Fill(distance, double.PositiveInfinity);
        heap.Clear();
        distance[source] = 0;
        heap.Enqueue(source, 0);
        var done = new bool[distance.Length];
        while (heap.TryDequeue(out var node, out _))
        {
            if (done[node]) continue;
            done[node] = true;
            for (var e = start[node]; e < start[node + 1]; e++)
            {
                var next = edges[e].Target;
                var d = distance[node] + edges[e].Cost;
                if (d >= distance[next]) continue;
                distance[next] = d;
                heap.Enqueue(next, (float)d);
            }
        }
    }
}
