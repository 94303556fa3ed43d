/*
 * Loads the shipped city data from the repository, builds the road graph from it and checks that
 * the geometry is consistent. City and Graph are static and shared by the tests, which only read
 * them. Private helpers at the end find the nearest centre line and test ground footprints and
 * crossings. Failure messages carry ids and measurements, so that a bad entry can be found in the
 * data.
 */
using System.Numerics;
using Roadvane.World.PathFinding;
using Roadvane.World;

namespace Roadvane.Tests.World;

/// <summary>The city the game ships: does it hold what a delivery mission needs, and does it hang together?</summary>
public class ShippedCityTests
{
    /// <summary>
    /// Static initialisers run in the order they are written, so City must stay above Graph, which
    /// is built from it.
    /// </summary>
    private static readonly CityData City = CityLoader.Load(RepoRoot.Path);
    private static readonly RoadGraph Graph = CityRoadGraph.Build(City);

    [Fact]
    public void Holds_enough_of_everything()
    {
        Assert.Equal("ShipmentState", City.Name);
        Assert.True(City.Blocks.Count >= 30, $"{City.Blocks.Count} blocks");
        Assert.True(City.ParkingPlaces.Count >= 15, $"{City.ParkingPlaces.Count} parking places");
        Assert.True(City.StartPoints.Count >= City.ParkingPlaces.Count);
        Assert.True(City.TrafficCarCount >= 40, $"{City.TrafficCarCount} traffic cars");
        Assert.NotEmpty(City.Bridges);
        Assert.Contains(City.Roads, r => r.Kind == RoadKind.Curve);
        Assert.Contains(City.GuardRails, g => g.Nodes.Any(n => n.Tag == GuardRailTags.NoCollider));
        Assert.True(City.Buildings.Count > 100 && City.Props.Count > 100);
    }

    [Fact]
    public void Every_parking_place_has_its_own_start_point()
    {
        var starts = City.ParkingPlaces.Select(p => p.StartPoint).ToList();
        // The counts match only if no two parking places name the same start point.
        Assert.Equal(starts.Count, starts.Distinct().Count());
        Assert.All(starts, s => Assert.NotNull(City.FindStartPoint(s)));
    }

    [Fact]
    public void Start_points_stand_on_the_right_hand_lane_facing_along_the_road()
    {
        foreach (var start in City.StartPoints)
        {
            // Only streets are considered, so a start point on a curve or bridge is measured
            // against the nearest street and fails on its distance.
            var (road, point, direction) = NearestCentreLine(start.Position, r => r.Kind == RoadKind.Street);
            var offset = start.Position - point;
            // Keeps the point at least 1 m inside the road's edge: on a road 10 m wide the offset
            // must be under 4 m.
            Assert.True(offset.Length() < road.Width / 2 - 1, $"{start.Id} is {offset.Length():0.0} m from the centre of {road.Id}");
            // The absolute value accepts both directions, since a centre line's direction depends
            // merely on the order of its path points.
            Assert.True(MathF.Abs(Vector3.Dot(start.Forward, direction)) > 0.999f, $"{start.Id} does not face along {road.Id}");
            // The dot product is the sideways distance towards the right of the heading. It must
            // exceed 1 m, so a point on the centre line or to its left fails.
            Assert.True(Vector3.Dot(offset, CityAxes.Right(start.Heading)) > 1, $"{start.Id} is not on the right-hand lane");
            Assert.True(City.PlayArea.Contains(start.Position));
        }
    }

    [Fact]
    public void No_traffic_loop_runs_through_a_start_point()
    {
        foreach (var start in City.StartPoints)
            foreach (var loop in City.TrafficLoops)
                for (var i = 0; i < loop.Waypoints.Count; i++)
                {
                    // Measures to the whole stretch between two waypoints, as a loop can pass
                    // through a start point that lies between them. The modulo joins the last
                    // waypoint back to the first.
                    var near = ClosestOnSegment(loop.Waypoints[i], loop.Waypoints[(i + 1) % loop.Waypoints.Count], start.Position);
                    Assert.True(Vector3.Distance(near, start.Position) > 3, $"{loop.Id} drives through {start.Id}");
                }
    }

    [Fact]
    public void Every_parking_place_is_reached_from_its_start_point_and_enters_straight()
    {
        // The snap limit makes the search fail if either end lies more than 10 m from a road.
        var search = new PathSearch(Graph) { MaxSnapDistance = 10 };
        var points = new List<Vector3>();
        foreach (var place in City.ParkingPlaces)
        {
            var start = City.FindStartPoint(place.StartPoint)!;
            Assert.Equal(PathFailure.None, search.FindPath(start.Position, place.Position, points));
            Assert.True(Vector3.Distance(points[^1], place.Position) < 0.5f, $"path to {place.Id} ends at {points[^1]}");
            // The last turn is onto the driveway; from there the rig runs straight into the box.
            var turn = points[^2];
            var run = place.Position - turn;
            // The dot product with the forward vector is the length of the run along the box's
            // heading, so a long run at a wrong angle does not count in full.
            Assert.True(Vector3.Dot(run, place.Forward) >= 30, $"{place.Id}: only {run.Length():0} m of straight approach");
            // The cross product's length is the sideways drift from the box's axis, here allowed
            // under 0.1 m.
            Assert.True(Vector3.Cross(run, place.Forward).Length() < 0.1f, $"{place.Id}: driveway not along the box");
        }
    }

    [Fact]
    public void Parking_boxes_fit_a_rig_and_sit_in_their_lots_behind_their_gates()
    {
        foreach (var place in City.ParkingPlaces)
        {
            Assert.True(place.BoxSize.X >= 5 && place.BoxSize.Z >= 20 && place.BoxSize.Y >= 4.5f, $"{place.Id} box {place.BoxSize}");
            // The parking sensor judges world-aligned boxes, so boxes are laid along the axes.
            Assert.Equal(0, place.Heading % 90);
            var box = place.WorldBox;
            var lot = place.Lot;
            // A lot is a flat surface: its Size.X runs along world x and its Size.Y along world z,
            // hence the mix of Y and Z in the next check.
            Assert.True(box.Min.X >= lot.Center.X - lot.Size.X / 2 && box.Max.X <= lot.Center.X + lot.Size.X / 2, place.Id);
            Assert.True(box.Min.Z >= lot.Center.Z - lot.Size.Y / 2 && box.Max.Z <= lot.Center.Z + lot.Size.Y / 2, place.Id);
            Assert.True(City.PlayArea.Contains(box.Min) && City.PlayArea.Contains(box.Max), place.Id);
            var gate = Assert.Single(place.Gates);
            // Distance from the gate to the box centre along the heading. For a box 20 m long it
            // must be over 10 m, which puts the gate outside the box on the approach side.
            var ahead = Vector3.Dot(place.Position - gate.Position, place.Forward);
            Assert.True(ahead > place.BoxSize.Z / 2, $"{place.Id}: gate is not before the box");
            // No sideways offset, to two decimals, so the gate lies on the box's own axis.
            Assert.Equal(0, Vector3.Cross(place.Position - gate.Position, place.Forward).Length(), 2);
        }
    }

    [Fact]
    public void Scenery_uses_its_culling_layers_and_keeps_off_roads_and_lots()
    {
        Assert.All(City.Buildings, b => Assert.Equal(CityLayers.Buildings, b.Layer));
        Assert.All(City.Props, p => Assert.Equal(CityLayers.SmallScenery, p.Layer));
        // Scenery without a collider is left out, as it cannot block a vehicle.
        foreach (var box in City.Buildings.Concat(City.Props).Where(b => b.Collider))
        {
            Assert.True(City.PlayArea.Contains(box.Center), $"{box.Id} outside the play area");
            foreach (var road in City.Roads)
                for (var i = 1; i < road.Path.Count; i++)
                    Assert.False(BoxTouchesStrip(box, road.Path[i - 1], road.Path[i], road.Width / 2),
                        $"{box.Id} stands on {road.Id}");
            foreach (var place in City.ParkingPlaces)
                Assert.False(Overlaps(box, place.Lot), $"{box.Id} stands in {place.Lot.Id}");
        }
    }

    [Fact]
    public void Traffic_loops_drive_on_the_right_hand_lane()
    {
        foreach (var loop in City.TrafficLoops)
        {
            // TrafficManager starts all cars at the first waypoint when there are more cars than
            // waypoints, so the data must not ask for that.
            Assert.True(loop.CarCount <= loop.Waypoints.Count, loop.Id);
            for (var i = 0; i < loop.Waypoints.Count; i++)
            {
                var a = loop.Waypoints[i];
                var b = loop.Waypoints[(i + 1) % loop.Waypoints.Count];
                // The lower limit keeps neighbours apart, which the normalised travel direction
                // below depends on.
                Assert.True(Vector3.Distance(a, b) is > 0.5f and <= 15, $"{loop.Id}[{i}] spacing {Vector3.Distance(a, b)}");
                // All road kinds count here, since loops also run over curves and bridges.
                var (road, point, direction) = NearestCentreLine(a, _ => true);
                var offset = a - point;
                Assert.True(offset.Length() < road.Width / 2, $"{loop.Id}[{i}] is off the road");
                var travel = Vector3.Normalize(b - a);
                if (MathF.Abs(Vector3.Dot(travel, direction)) < 0.99f) continue; // turning at a corner
                Assert.True(Vector3.Dot(offset, CityAxes.RightOf(travel)) > 1, $"{loop.Id}[{i}] drives on the left");
            }
        }
    }

    [Fact]
    public void Guard_rail_walls_leave_gaps_where_roads_pass()
    {
        foreach (var run in City.GuardRails)
            for (var i = 0; i + 1 < run.Nodes.Count; i++)
            {
                // A node's tag governs the stretch from that node to the next one, so the tag of
                // the last node has no stretch to act on here.
                if (run.Nodes[i].Tag == GuardRailTags.NoCollider) continue;
                var (a, b) = (run.Nodes[i].Position, run.Nodes[i + 1].Position);
                foreach (var road in City.Roads)
                    for (var k = 1; k < road.Path.Count; k++)
                        Assert.False(Crosses(a, b, road.Path[k - 1], road.Path[k]), $"{run.Id} stretch {i} walls off {road.Id}");
            }
    }

    [Fact]
    public void The_bridge_carries_its_road_over_the_water_on_its_deck()
    {
        var bridge = Assert.Single(City.Bridges);
        var road = City.Roads.Single(r => r.Id == bridge.Road);
        Assert.Equal(RoadKind.Bridge, road.Kind);
        // Water is recognised as the one surface that is not solid.
        var water = Assert.Single(City.Surfaces, s => !s.Solid);
        var deckTop = bridge.Deck.Center.Y + bridge.Deck.Size.Y / 2;
        // Counts the samples that were really checked. Without it, a road that misses the water
        // would skip each sample and still pass.
        var samplesOverWater = 0;
        for (var i = 1; i < road.Path.Count; i++)
            for (var t = 0f; t <= 1; t += 0.05f)
            {
                var p = Vector3.Lerp(road.Path[i - 1], road.Path[i], t);
                // Skips samples outside the water's rectangle, where the road may come down to the
                // ground. As with lots, Size.Y is the extent along z.
                if (MathF.Abs(p.X - water.Center.X) > water.Size.X / 2 || MathF.Abs(p.Z - water.Center.Z) > water.Size.Y / 2) continue;
                samplesOverWater++;
                // The 1 cm allowance absorbs float rounding where the road lies flush with the
                // deck.
                Assert.True(p.Y >= deckTop - 0.01f && p.Y > water.Center.Y, $"road at {p} dips below the deck");
                Assert.True(MathF.Abs(p.X - bridge.Deck.Center.X) <= bridge.Deck.Size.X / 2, $"no deck under {p}");
            }
        Assert.True(samplesOverWater > 0, "the bridge road does not cross the water");
    }

    [Fact]
    public void AStar_and_Dijkstra_agree_across_the_city()
    {
        var astar = new PathSearch(Graph);
        // Dijkstra uses no estimate and serves as the reference. If the A* estimate were ever
        // larger than the true remaining distance, A* could settle for a longer path and the
        // lengths would differ.
        var dijkstra = new PathSearch(Graph, PathHeuristic.None);
        var points = new List<Vector3>();
        // The fixed seed repeats the same 200 pairs on each run, so a failure can be reproduced.
        var rng = new Random(3);
        var min = City.PlayArea.Min;
        var size = City.PlayArea.Size;
        for (var i = 0; i < 200; i++)
        {
            var s = min + new Vector3((float)rng.NextDouble() * size.X, 0, (float)rng.NextDouble() * size.Z);
            var e = min + new Vector3((float)rng.NextDouble() * size.X, 0, (float)rng.NextDouble() * size.Z);
            // No snap distance is set, and each random pair has to succeed. This also shows that
            // the road network is connected between the places tried.
            Assert.Equal(PathFailure.None, astar.FindPath(s with { Y = 0 }, e with { Y = 0 }, points));
            Assert.Equal(PathFailure.None, dijkstra.FindPath(s with { Y = 0 }, e with { Y = 0 }, points));
            // Lengths are compared and not points, because two different routes can be equally
            // short.
            Assert.Equal(dijkstra.LastLength, astar.LastLength, 2);
        }
    }

    /// <summary>
    /// Tries each segment of the roads that pass the filter and keeps the closest; on a tie the
    /// earlier one stays. Direction follows the order of the path points. If no road passes the
    /// filter, the first road comes back with a zero point, so callers need a filter that matches
    /// something.
    /// </summary>
    private static (RoadSegment Road, Vector3 Point, Vector3 Direction) NearestCentreLine(Vector3 p, Func<RoadSegment, bool> which)
    {
        var best = (Road: City.Roads[0], Point: Vector3.Zero, Direction: Vector3.UnitX);
        var bestDistance = float.MaxValue;
        foreach (var road in City.Roads.Where(which))
            for (var i = 1; i < road.Path.Count; i++)
            {
                var q = ClosestOnSegment(road.Path[i - 1], road.Path[i], p);
                var d = Vector3.Distance(p, q);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = (road, q, Vector3.Normalize(road.Path[i] - road.Path[i - 1]));
            }
        return best;
    }

    /// <summary>
    /// Projects p onto the line and clamps the result to the segment, so a point beyond an end
    /// gives that end. With a = (0, 0, 0), b = (10, 0, 0) and p = (4, 0, 3), t is 0.4 and the
    /// result (4, 0, 0). The ends must differ, as their squared distance is the divisor.
    /// </summary>
    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return a + ab * t;
    }

    /// <summary>Does the box's ground footprint come within <paramref name="half"/> of the centre line a–b?</summary>
    private static bool BoxTouchesStrip(SceneryBox box, Vector3 a, Vector3 b, float half)
    {
        // Walks the line in steps of at most 0.5 m: 10.2 m gives 21 steps. The ends must differ,
        // or the division by steps below has a zero divisor.
        var steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.5f);
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(a, b, (float)s / steps);
            // Distance from the sample to the footprint along x, zero when it is level with the
            // box. A box 4 m wide centred on x = 10 is 3 m from a sample at x = 5.
            var dx = MathF.Max(0, MathF.Abs(p.X - box.Center.X) - box.Size.X / 2);
            var dz = MathF.Max(0, MathF.Abs(p.Z - box.Center.Z) - box.Size.Z / 2);
            if (dx * dx + dz * dz < half * half) return true;
        }
        return false;
    }

    /// <summary>
    /// Two rectangles overlap when their centres are closer than half the summed sizes on both
    /// axes. Sizes 8 and 12 with centres 10 apart only touch, and that does not count.
    /// </summary>
    private static bool Overlaps(SceneryBox box, CitySurface area) =>
        MathF.Abs(box.Center.X - area.Center.X) < (box.Size.X + area.Size.X) / 2 &&
        MathF.Abs(box.Center.Z - area.Center.Z) < (box.Size.Z + area.Size.Y) / 2;

    /// <summary>Do the ground projections of a–b and c–d cross?</summary>
    private static bool Crosses(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // The sign tells on which side of the line p–q the point r lies on the ground; zero means
        // on the line.
        static float Side(Vector3 p, Vector3 q, Vector3 r) => (q.X - p.X) * (r.Z - p.Z) - (q.Z - p.Z) * (r.X - p.X);
        // Each segment must have its ends on opposite sides of the other. Merely touching or lying
        // on the same line gives a zero product and is no crossing.
        return Side(a, b, c) * Side(a, b, d) < 0 && Side(c, d, a) * Side(c, d, b) < 0;
    }
}
