/*
 * Checks road-graph routing: snapping a position to the nearest road, finding the shortest path
 * between two snapped points, and reporting failures as PathFailure values. Fixture gives a small
 * hand-made network whose lengths can be added up by hand, and BenchGraph a random grid for
 * comparing heuristics, checking the snap against a full scan and measuring allocations. A search
 * fills the caller's list with points and leaves its figures in LastLength and LastExpanded, which
 * must be read before the next call on the same search. Seeds are fixed, so the queries and graphs
 * repeat from run to run.
 */
using System.Numerics;
using Roadvane.World.PathFinding;

namespace Roadvane.Tests.World;

public class PathSearchTests
{
    /// <summary>
    /// A(0,0) — B(100,0) — C(200,0) along the top, D(0,100) — E(200,100) along the bottom, A–D and C–E down
    /// the sides; a separate road G–H far away; a one-way loop P → Q, Q — R — P.
    /// </summary>
    private static (RoadGraph Graph, Dictionary<string, Vector3> At) Fixture()
    {
        var b = new RoadGraphBuilder();
        var at = new Dictionary<string, Vector3>
        {
            ["A"] = new(0, 0, 0), ["B"] = new(100, 0, 0), ["C"] = new(200, 0, 0), ["D"] = new(0, 0, 100), ["E"] = new(200, 0, 100),
            ["G"] = new(1000, 0, 1000), ["H"] = new(1100, 0, 1000),
            ["P"] = new(0, 0, 500), ["Q"] = new(100, 0, 500), ["R"] = new(50, 0, 580),
        };
        // Node ids are kept by letter for adding roads; the positions go back to the tests, which
        // can then ask for a node's exact place.
        var n = at.ToDictionary(kv => kv.Key, kv => b.AddNode(kv.Value, kv.Key));
        b.AddRoad(n["A"], n["B"]);
        b.AddRoad(n["B"], n["C"]);
        b.AddRoad(n["A"], n["D"]);
        b.AddRoad(n["D"], n["E"]);
        b.AddRoad(n["C"], n["E"]);
        b.AddRoad(n["G"], n["H"]);
        // The only one-way road here. Its loop shares no node with the others, so the routes
        // between A and E are not affected by it.
        b.AddRoad(n["P"], n["Q"], oneWay: true);
        b.AddRoad(n["Q"], n["R"]);
        b.AddRoad(n["R"], n["P"]);
        return (b.Build(), at);
    }

    public static TheoryData<PathHeuristic> Heuristics =>
        new() { PathHeuristic.Landmarks, PathHeuristic.StraightLine, PathHeuristic.None };

    [Theory]
    [MemberData(nameof(Heuristics))]
    public void Takes_the_shortest_route(PathHeuristic heuristic)
    {
        var (graph, at) = Fixture();
        var search = new PathSearch(graph, heuristic);
        var points = new List<Vector3>();
        Assert.Equal(PathFailure.None, search.FindPath(at["A"], at["C"], points));
        Assert.Equal([at["A"], at["B"], at["C"]], points);
        // By B it is 100 + 100 = 200 m; the other way, by D and E, would be 100 + 200 + 100 = 400
        // m.
        Assert.Equal(200, search.LastLength, 3);

        // From the middle of the bottom road to C: right to E and up, not back round by A.
        Assert.Equal(PathFailure.None, search.FindPath(new Vector3(150, 0, 103), at["C"], points));
        Assert.Equal([new Vector3(150, 0, 100), at["E"], at["C"]], points);
        // The length counts from the snapped point, 50 m to E and 100 m up to C; the 3 m from the
        // start to the road are left out.
        Assert.Equal(150, search.LastLength, 3);
    }

    [Theory]
    [MemberData(nameof(Heuristics))]
    public void Snaps_to_the_nearest_point_on_a_road_not_the_nearest_node(PathHeuristic heuristic)
    {
        var (graph, at) = Fixture();
        var search = new PathSearch(graph, heuristic);
        var points = new List<Vector3>();
        // B is the nearest node to the goal (95 m), but the bottom road passes 5 m from it.
        Assert.Equal(PathFailure.None, search.FindPath(new Vector3(0, 0, -30), new Vector3(100, 0, 95), points));
        Assert.Equal([at["A"], at["D"], new Vector3(100, 0, 100)], points);
        // The start snaps to A, the end of its nearest road, and the goal to (100, 0, 100): 100 m
        // down to D and 100 m along the bottom. The 30 m and 5 m off the road are not counted.
        Assert.Equal(200, search.LastLength, 3);
        // A point beside a road is taken to the foot of the perpendicular on it.
        Assert.True(graph.TrySnap(new Vector3(40, 7, 12), float.PositiveInfinity, out var snap));
        Assert.Equal(new Vector3(40, 0, 0), snap.Point);
        // T is the share of the road covered from its first node: 40 of the 100 m from A to B.
        Assert.Equal(0.4f, snap.T, 4);
        // The distance is measured in space, so the 7 m of height count along with the 12 m to the
        // side.
        Assert.Equal(MathF.Sqrt(49 + 144), snap.Distance, 3);
    }

    [Fact]
    public void Stays_on_one_road_when_both_ends_lie_on_it()
    {
        var (graph, _) = Fixture();
        var search = new PathSearch(graph);
        var points = new List<Vector3>();
        // Runs against the direction in which A–B was added, which a two-way road allows. The path
        // must not pass through either end node.
        Assert.Equal(PathFailure.None, search.FindPath(new Vector3(80, 0, 2), new Vector3(20, 0, -2), points));
        Assert.Equal([new Vector3(80, 0, 0), new Vector3(20, 0, 0)], points);
        Assert.Equal(60, search.LastLength, 3);
    }

    [Theory]
    [MemberData(nameof(Heuristics))]
    public void One_way_roads_are_only_driven_forwards(PathHeuristic heuristic)
    {
        var (graph, at) = Fixture();
        var search = new PathSearch(graph, heuristic);
        var points = new List<Vector3>();
        // About 94.3 m, so the way round by R is about 188.7 m, against 100 m straight along the
        // one-way road.
        var side = Vector3.Distance(at["Q"], at["R"]);

        Assert.Equal(PathFailure.None, search.FindPath(at["P"], at["Q"], points));
        Assert.Equal(100, search.LastLength, 3);

        Assert.Equal(PathFailure.None, search.FindPath(at["Q"], at["P"], points));
        Assert.Equal([at["Q"], at["R"], at["P"]], points);
        Assert.Equal(2 * side, search.LastLength, 3);

        // Halfway along the one-way road and heading back to its start: on to Q, then round.
        Assert.Equal(PathFailure.None, search.FindPath(new Vector3(50, 0, 500), new Vector3(10, 0, 500), points));
        Assert.Equal([new Vector3(50, 0, 500), at["Q"], at["R"], at["P"], new Vector3(10, 0, 500)], points);
        // Comes to about 248.7 m. Both ends lie on the same road only 40 m apart, but the goal is
        // behind the start, so the shortcut for one shared road must not be taken.
        Assert.Equal(50 + 2 * side + 10, search.LastLength, 3);
    }

    [Theory]
    [MemberData(nameof(Heuristics))]
    public void A_goal_on_another_road_network_is_unreachable(PathHeuristic heuristic)
    {
        var (graph, at) = Fixture();
        var search = new PathSearch(graph, heuristic);
        // Starts with a point in it so that the check for an empty list shows a failed search
        // clearing old results.
        var points = new List<Vector3> { Vector3.One };
        // The goal is 3 m from the road G–H and snaps well, so the failure comes from the search
        // itself and not from the snap.
        Assert.Equal(PathFailure.Unreachable, search.FindPath(at["A"], new Vector3(1050, 0, 1003), points));
        Assert.Empty(points);
        // And the search still works afterwards.
        Assert.Equal(PathFailure.None, search.FindPath(at["G"], at["H"], points));
        Assert.Equal(100, search.LastLength, 3);
    }

    [Fact]
    public void Far_from_any_road_or_not_a_position_is_a_failure_not_an_exception()
    {
        var (graph, at) = Fixture();
        // With a 20 m limit the first start is hundreds of metres from a road and the second goal
        // is 50 m from A, so each gives the failure for its own end.
        var search = new PathSearch(graph) { MaxSnapDistance = 20 };
        var points = new List<Vector3>();
        Assert.Equal(PathFailure.NoRoadNearStart, search.FindPath(new Vector3(500, 0, 300), at["A"], points));
        Assert.Equal(PathFailure.NoRoadNearEnd, search.FindPath(at["A"], new Vector3(-50, 0, 0), points));
        Assert.Equal(PathFailure.InvalidPosition, search.FindPath(new Vector3(float.NaN, 0, 0), at["A"], points));
        // Height is checked as well: an infinite Y is refused although X and Z are fine.
        Assert.Equal(PathFailure.InvalidPosition, search.FindPath(at["A"], new Vector3(0, float.PositiveInfinity, 0), points));
        // On a graph without roads neither end can snap, and the start is the one reported.
        var empty = new PathSearch(new RoadGraphBuilder().Build());
        Assert.Equal(PathFailure.NoRoadNearStart, empty.FindPath(Vector3.Zero, Vector3.One, points));
    }

    [Fact]
    public void AStar_finds_the_same_paths_as_Dijkstra_with_less_work()
    {
        var graph = BenchGraph(seed: 11, size: 40, removeFraction: 0.15);
        PathHeuristic[] kinds = [PathHeuristic.None, PathHeuristic.StraightLine, PathHeuristic.Landmarks];
        var searches = kinds.Select(k => new PathSearch(graph, k)).ToArray();
        var work = new long[kinds.Length];
        var points = new List<Vector3>();
        var rng = new Random(5);
        for (var i = 0; i < 300; i++)
        {
            var s = new Vector3((float)rng.NextDouble() * 400, 0, (float)rng.NextDouble() * 400);
            var e = new Vector3((float)rng.NextDouble() * 400, 0, (float)rng.NextDouble() * 400);
            // The result may be a failure, as removed and one-way roads can cut nodes off; the
            // other heuristics must then return the same one.
            var expected = searches[0].FindPath(s, e, points);
            work[0] += searches[0].LastExpanded;
            for (var k = 1; k < kinds.Length; k++)
            {
                Assert.Equal(expected, searches[k].FindPath(s, e, points));
                // Lengths are compared and not points, since two different routes can be equally
                // short.
                Assert.Equal(searches[0].LastLength, searches[k].LastLength, 2);
                work[k] += searches[k].LastExpanded;
            }
        }
        // The work is summed over all 300 queries, so a single query may still cost a heuristic
        // more than Dijkstra.
        Assert.True(work[1] < work[0] / 2, $"straight-line A* expanded {work[1]} nodes, Dijkstra {work[0]}");
        Assert.True(work[2] < work[1], $"landmark A* expanded {work[2]} nodes, straight-line A* {work[1]}");
    }

    [Fact]
    public void Snapping_matches_a_full_scan_of_every_road()
    {
        var graph = BenchGraph(seed: 2, size: 30, removeFraction: 0.3);
        var rng = new Random(9);
        for (var i = 0; i < 2000; i++)
        {
            // Also well outside the network, where the grid index has to reach back in.
            var p = new Vector3((float)rng.NextDouble() * 600 - 150, (float)rng.NextDouble() * 4, (float)rng.NextDouble() * 600 - 150);
            Assert.True(graph.TrySnap(p, float.PositiveInfinity, out var snap));
            var best = float.MaxValue;
            for (var s = 0; s < graph.StretchCount; s++)
            {
                var st = graph.Stretch(s);
                var a = graph.Position(st.A);
                var ab = graph.Position(st.B) - a;
                // The division is sound because joined nodes are more than 7 m apart: 10 m of
                // spacing less under 3 m of jitter. The clamp keeps the foot between the two ends.
                var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
            }
            // Only distances are compared: roads that meet at a node tie there, and either one is
            // a right answer.
            Assert.Equal(best, snap.Distance, 3);
        }
    }

    [Fact]
    public void Repeated_searches_allocate_nothing()
    {
        var graph = BenchGraph(seed: 4, size: 30, removeFraction: 0.1);
        var search = new PathSearch(graph);
        // A path through all 900 nodes plus its two end points still fits in 1024, so the list
        // does not grow while allocations are counted.
        var points = new List<Vector3>(1024);
        var rng = new Random(1);
        // Made into an array beforehand, so both passes run the same queries and neither LINQ nor
        // the random numbers add to the count.
        var queries = Enumerable.Range(0, 200)
            .Select(_ => (new Vector3(rng.Next(300), 0, rng.Next(300)), new Vector3(rng.Next(300), 0, rng.Next(300))))
            .ToArray();
        // The first pass lets buffers grow to the size these queries need; the count then covers
        // only the repeat.
        foreach (var (s, e) in queries) search.FindPath(s, e, points); // warm up
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (s, e) in queries) search.FindPath(s, e, points);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A size × size grid 10 m apart with a share of its roads removed and some nodes jittered.</summary>
    internal static RoadGraph BenchGraph(int seed, int size, double removeFraction)
    {
        // One generator supplies jitter, removals and directions in turn, so changing the order or
        // number of draws changes the graph for every seed.
        var rng = new Random(seed);
        var b = new RoadGraphBuilder();
        var ids = new int[size, size];
        // Each node is shifted by 0 to 3 m along both x and z, which makes road lengths uneven and
        // equal-length routes rare.
        for (var z = 0; z < size; z++)
            for (var x = 0; x < size; x++)
                ids[x, z] = b.AddNode(new Vector3(x * 10 + (float)rng.NextDouble() * 3, 0, z * 10 + (float)rng.NextDouble() * 3));
        for (var z = 0; z < size; z++)
            for (var x = 0; x < size; x++)
            {
                // Each node links only to its neighbours at x + 1 and z + 1, so no pair is joined
                // twice. About one kept road in twenty is one-way, towards the higher index.
                if (x + 1 < size && rng.NextDouble() >= removeFraction) b.AddRoad(ids[x, z], ids[x + 1, z], rng.NextDouble() < 0.05);
                if (z + 1 < size && rng.NextDouble() >= removeFraction) b.AddRoad(ids[x, z], ids[x, z + 1], rng.NextDouble() < 0.05);
            }
        return b.Build();
    }
}
