using System.Diagnostics;
using System.Numerics;
using Roadvane.World.PathFinding;

namespace Roadvane.Bench;

/// <summary>
/// Path searches on a 100 × 100 road grid (10,000 nodes, 10 m apart, jittered, a tenth of the roads
/// removed at random): 10,000 random start/end pairs, each searched with every search in the same
/// run (A* with the landmark bound the game uses, A* with the straight line alone, and Dijkstra). Prints
/// median and p99 per search and the bytes allocated over the timed run.
/// Options: [requests] [removed fraction].
/// </summary>
public sealed class AStarBenchmark : IBenchmark
{
    public string Name => "astar";

    public string Description => "A* vs Dijkstra on a 10,000-node road grid: median, p99, allocated bytes";

    public Task RunAsync(string[] args)
    {
        var requests = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        var removed = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0.1;
        const int side = 100;
        var buildStart = Stopwatch.GetTimestamp();
        var graph = Grid(side, removed, seed: 42);
        var buildMs = (Stopwatch.GetTimestamp() - buildStart) * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"graph: {graph.NodeCount} nodes, {graph.StretchCount} roads, {graph.EdgeCount} directed edges ({removed:P0} of the grid's roads removed), built with its landmark tables in {buildMs:0} ms");

        var rng = new Random(7);
        var extent = side * 10f;
        var queries = new (Vector3 Start, Vector3 End)[requests];
        for (var i = 0; i < requests; i++)
            queries[i] = (new Vector3((float)rng.NextDouble() * extent, 0, (float)rng.NextDouble() * extent),
                new Vector3((float)rng.NextDouble() * extent, 0, (float)rng.NextDouble() * extent));

        (string Name, PathSearch Search)[] searches =
        [
            ("A* (straight line + landmarks)", new PathSearch(graph, PathHeuristic.Landmarks)),
            ("A* (straight line only)", new PathSearch(graph, PathHeuristic.StraightLine)),
            ("Dijkstra", new PathSearch(graph, PathHeuristic.None)),
        ];
        var points = new List<Vector3>(4096);
        var ms = searches.Select(_ => new double[requests]).ToArray();
        var expanded = new long[searches.Length];

        // Warm up: JIT, and the point list reaching its working size.
        for (var i = 0; i < Math.Min(500, requests); i++)
            foreach (var (_, search) in searches)
                search.FindPath(queries[i].Start, queries[i].End, points);

        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = 0;
        var mismatches = 0;
        for (var i = 0; i < requests; i++)
        {
            var (s, e) = queries[i];
            var reference = -1f;
            for (var k = 0; k < searches.Length; k++)
            {
                var search = searches[k].Search;
                var t0 = Stopwatch.GetTimestamp();
                var result = search.FindPath(s, e, points);
                ms[k][i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                expanded[k] += search.LastExpanded;
                if (k == 0 && result == PathFailure.None) found++;
                if (k == 0) reference = search.LastLength;
                else if (MathF.Abs(search.LastLength - reference) > 0.01f) mismatches++;
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var collections = GC.CollectionCount(0) - gen0;

        Console.WriteLine($"requests: {requests}, paths found: {found}, unreachable: {requests - found}, path lengths differing between searches: {mismatches}");
        for (var k = 0; k < searches.Length; k++) Report(searches[k].Name, ms[k], expanded[k], requests);
        Console.WriteLine($"allocated over the timed run (all searches): {allocated} bytes, gen-0 collections: {collections}");

        // The game's finder copies each path into its answer; measure what that costs per request.
        var posted = new Queue<Action>();
        var finder = new RoadPathFinder(graph, posted.Enqueue);
        var answered = 0;
        Action<PathResult> onComplete = _ => answered++;
        before = GC.GetAllocatedBytesForCurrentThread();
        var finderStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < requests; i++)
        {
            finder.RequestPath(queries[i].Start, queries[i].End, onComplete);
            posted.Dequeue()();
        }
        var finderMs = (Stopwatch.GetTimestamp() - finderStart) * 1000.0 / Stopwatch.Frequency;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"RoadPathFinder (request + posted answer): {finderMs / requests:0.000} ms mean, {allocated / (double)requests:0} bytes per request (the answer's point array and callback), {answered} answered");
        return Task.CompletedTask;
    }

    private static void Report(string name, double[] ms, long expanded, int requests) =>
        Console.WriteLine($"{name,-31} median {Stats.Percentile(ms, 50):0.0000} ms   p99 {Stats.Percentile(ms, 99):0.0000} ms   max {ms.Max():0.000} ms   mean expanded nodes {expanded / (double)requests:0}");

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
