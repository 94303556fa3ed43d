using System.Numerics;
using Roadvane.Gameplay;
using Roadvane.World;
using Roadvane.World.PathFinding;

namespace Roadvane.Tests.World;

/// <summary>
/// The way into every parking place of the shipped city, as the route guidance leads a player: from the
/// start point of every level's route, the road-graph path to a place ends on that place's driveway, having
/// turned in off a street through the opening in the kerb rail, and no stretch of it runs through a wall.
/// </summary>
public class ParkingApproachTests
{
    private static readonly CityData City = CityLoader.Load(RepoRoot.Path);
    private static readonly RoadGraph Graph = CityRoadGraph.Build(City);
    private const float WallHalfWidth = 1f;

    /// <summary>Level k starts at the start point of place k; the city's other places' start points are taken too.</summary>
    private static IReadOnlyList<StartPoint> RouteStarts()
    {
        var levels = LevelCatalog.LoadDefault();
        Assert.InRange(levels.Count, 1, City.ParkingPlaces.Count);
        return City.ParkingPlaces.Select(p => City.FindStartPoint(p.StartPoint)!).ToList();
    }

    public static TheoryData<int> Places()
    {
        var data = new TheoryData<int>();
        for (var k = 0; k < City.ParkingPlaces.Count; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void From_every_route_start_the_path_turns_in_through_the_gap_in_the_rail_and_ends_in_the_box(int place)
    {
        var target = City.ParkingPlaces[place];
        var search = new PathSearch(Graph) { MaxSnapDistance = 10 };
        var points = new List<Vector3>();
        var gaps = Gaps().Where(g => Vector3.Distance((g.A + g.B) / 2, target.Gates[0].Position) < 20).ToList();
        Assert.Single(gaps);
        Assert.True(Vector3.Distance(gaps[0].A, gaps[0].B) >= 24f, $"{target.Id}: the opening is {Vector3.Distance(gaps[0].A, gaps[0].B):0.0} m wide");

        foreach (var start in RouteStarts())
        {
            var route = $"{start.Id} to {target.Id}";
            Assert.Equal(PathFailure.None, search.FindPath(start.Position, target.Position, points));
            Assert.True(Vector3.Distance(points[^1], target.Position) < 0.5f, $"{route} ends at {points[^1]}");

            // Every point after the turn-in lies on this place's driveway; the one before it on a street.
            var inside = points.Count - 1;
            while (inside > 0 && OnRoadOf(points[inside - 1], RoadKind.Driveway, target)) inside--;
            Assert.True(inside > 0, $"{route} never leaves the driveway");
            Assert.True(OnRoadOf(points[inside - 1], RoadKind.Street, null), $"{route}: the driveway is entered from {points[inside - 1]}, not from a street");

            for (var i = 1; i < points.Count; i++)
                foreach (var (run, stretch, a, b) in Walls())
                    Assert.False(SegmentDistance(points[i - 1], points[i], a, b) < WallHalfWidth,
                        $"{route}: path stretch {i} ({points[i - 1]} .. {points[i]}) runs through wall {run} stretch {stretch}");
            Assert.True(Enumerable.Range(1, points.Count - 1).Any(i => SegmentDistance(points[i - 1], points[i], gaps[0].A, gaps[0].B) < 0.01f),
                $"{route} does not pass the opening in the rail");

            // The turn in is wide enough to swing a trailer through: 14 m on the centre line, 11 m on the near lane.
            for (var i = inside; i + 1 < points.Count; i++)
                Assert.True(TurnRadius(points[i - 1], points[i], points[i + 1]) >= 13.5f, $"{route}: a turn of {TurnRadius(points[i - 1], points[i], points[i + 1]):0.0} m at {points[i]}");
        }
    }

    /// <summary>Is the point on the centre line of a road of this kind (of the given place's block, for a driveway)?</summary>
    private static bool OnRoadOf(Vector3 p, RoadKind kind, ParkingPlace? place) =>
        City.Roads.Where(r => r.Kind == kind).Any(r =>
        {
            for (var i = 1; i < r.Path.Count; i++)
                if (SegmentDistance(p, p, r.Path[i - 1], r.Path[i]) < 0.05f)
                    return place == null || Vector3.Distance(r.Path[^1], place.Position) < 80 && Vector3.Distance(r.Path[0], place.Position) < 80;
            return false;
        });

    private static IEnumerable<(string Run, int Stretch, Vector3 A, Vector3 B)> Walls() =>
        City.GuardRails.SelectMany(run => Enumerable.Range(0, run.Nodes.Count - 1)
            .Where(i => run.Nodes[i].Tag != GuardRailTags.NoCollider)
            .Select(i => (run.Id, i, run.Nodes[i].Position, run.Nodes[i + 1].Position)));

    private static IEnumerable<(Vector3 A, Vector3 B)> Gaps() =>
        City.GuardRails.SelectMany(run => Enumerable.Range(0, run.Nodes.Count - 1)
            .Where(i => run.Nodes[i].Tag == GuardRailTags.NoCollider)
            .Select(i => (run.Nodes[i].Position, run.Nodes[i + 1].Position)));

    private static float TurnRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = Flat(b - a);
        var bc = Flat(c - b);
        var cross = MathF.Abs(ab.X * bc.Y - ab.Y * bc.X);
        if (cross < 1e-4f * ab.Length() * bc.Length()) return float.PositiveInfinity; // straight on
        // Circumradius of the three points.
        var ca = Flat(a - c);
        return ab.Length() * bc.Length() * ca.Length() / (2 * cross);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool Crosses(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        static float Side(Vector3 p, Vector3 q, Vector3 r) => (q.X - p.X) * (r.Z - p.Z) - (q.Z - p.Z) * (r.X - p.X);
        return Side(a, b, c) * Side(a, b, d) < 0 && Side(c, d, a) * Side(c, d, b) < 0;
    }

    /// <summary>Distance between two stretches on the ground plane.</summary>
    private static float SegmentDistance(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (Crosses(a, b, c, d)) return 0;
        return MathF.Min(MathF.Min(PointDistance(a, c, d), PointDistance(b, c, d)), MathF.Min(PointDistance(c, a, b), PointDistance(d, a, b)));
    }

    private static float PointDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        var t = ab.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0, 1);
        return (ap - ab * t).Length();
    }
}
