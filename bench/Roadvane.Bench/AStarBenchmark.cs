using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadvane.World.PathFinding;

namespace Roadvane.Bench;

/// <summary>
/// Path searches on a 100 × 100 road grid (10,000 nodes, 10 m apart, jittered, a tenth of the roads
/// removed at random) over 1,000 random start/end pairs: A* with the landmark bound the game uses, A* with
/// the straight line alone, and Dijkstra, each per search; and the game's finder, which also copies each
/// path into its answer. The set-up checks that every search finds paths of the same length and prints the
/// nodes each one expands.
/// </summary>
public class AStarBenchmark : MicroBenchmark
{
    public override string Name => "astar";

    public override string Description => "A* vs Dijkstra on a 10,000-node road grid: time and bytes per search (BenchmarkDotNet)";

    private const int Side = 100;
    private const int Queries = 1000;

    private RoadGraph _graph = null!;
    private (Vector3 Start, Vector3 End)[] _queries = null!;
    private readonly Dictionary<PathHeuristic, PathSearch> _searches = new();
    private readonly List<Vector3> _points = new(4096);
    private RoadPathFinder _finder = null!;
    private readonly Queue<Action> _posted = new();
    private Action<PathResult> _onComplete = null!;
    private int _answered;

    public static IEnumerable<PathHeuristic> Heuristics => [PathHeuristic.Landmarks, PathHeuristic.StraightLine, PathHeuristic.None];

    [GlobalSetup]
    public void Setup()
    {
        _graph = Grid(Side, removed: 0.1, seed: 42);
        var rng = new Random(7);
        var extent = Side * 10f;
        _queries = new (Vector3, Vector3)[Queries];
        for (var i = 0; i < Queries; i++)
            _queries[i] = (new Vector3((float)rng.NextDouble() * extent, 0, (float)rng.NextDouble() * extent),
                new Vector3((float)rng.NextDouble() * extent, 0, (float)rng.NextDouble() * extent));
        foreach (var h in Heuristics) _searches[h] = new PathSearch(_graph, h);
        _finder = new RoadPathFinder(_graph, _posted.Enqueue);
        _onComplete = _ => _answered++;
        Check();
    }

    /// <summary>Every search must agree on the path lengths, or the figures compare different work.</summary>
    private void Check()
    {
        var expanded = Heuristics.ToDictionary(h => h, _ => 0L);
        foreach (var (start, end) in _queries)
        {
            var reference = float.NaN;
            foreach (var h in Heuristics)
            {
                var search = _searches[h];
                if (search.FindPath(start, end, _points) != PathFailure.None)
                    throw new InvalidOperationException($"{h}: no path from {start} to {end} on the grid");
                expanded[h] += search.LastExpanded;
                if (float.IsNaN(reference)) reference = search.LastLength;
                else if (MathF.Abs(search.LastLength - reference) > 0.01f)
                    throw new InvalidOperationException($"{h}: path of {search.LastLength} m where the landmark search found {reference} m");
            }
        }
        Console.WriteLine($"// graph: {_graph.NodeCount} nodes, {_graph.StretchCount} roads, {_graph.EdgeCount} directed edges; {Queries} queries, every search agrees on each length");
        foreach (var h in Heuristics) Console.WriteLine($"// {h}: mean expanded nodes {expanded[h] / (double)Queries:0}");
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    [ArgumentsSource(nameof(Heuristics))]
    public float FindPath(PathHeuristic heuristic)
    {
        var search = _searches[heuristic];
        var length = 0f;
        foreach (var (start, end) in _queries)
        {
            search.FindPath(start, end, _points);
            length += search.LastLength;
        }
        return length;
    }

    /// <summary>The game's finder: request and posted answer, with the answer's point array and callback.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int RoadPathFinderRequest()
    {
        foreach (var (start, end) in _queries)
        {
            _finder.RequestPath(start, end, _onComplete);
            _posted.Dequeue()();
        }
        return _answered;
    }

    /// <summary>A jittered grid of roads 10 m apart with a share of them left out.</summary>
    private static RoadGraph Grid(int side, double removed, int seed)
    {
        var rng = new Random(seed);
        var builder = new RoadGraphBuilder();
        var ids = new int[side, side];
        for (var z = 0; z < side; z++)
            for (var x = 0; x < side; x++)
                ids[x, z] = builder.AddNode(new Vector3(x * 10 + (float)rng.NextDouble() * 3, 0, z * 10 + (float)rng.NextDouble() * 3));
        for (var z = 0; z < side; z++)
            for (var x = 0; x < side; x++)
            {
                if (x + 1 < side && rng.NextDouble() >= removed) builder.AddRoad(ids[x, z], ids[x + 1, z]);
                if (z + 1 < side && rng.NextDouble() >= removed) builder.AddRoad(ids[x, z], ids[x, z + 1]);
            }
        return builder.Build();
    }
}
