using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.TestKit;
using Roadvane.Truck;
using Roadvane.World;
using Roadvane.World.PathFinding;
using Xunit.Abstractions;

namespace Roadvane.Tests.World;

/// <summary>
/// The heaviest truck (the least steering lock) with a 13 m trailer drives the guidance path from a lane
/// into a lot on its right-hand lane, as a player following the arrow would, turning in from the near lane and across from the far one: it
/// passes the opening and reaches its box without touching a rail, a kerb post or a building.
/// </summary>
public class DrivewayTurnInTests(ITestOutputHelper output)
{
    private const float Lane = 3f;

    // place, from the near (right turn) or the far lane (left turn), trailer: the reefer's axles sit farthest back, the low-loader is the heaviest
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(5, true, 3)]
    [InlineData(13, false, 3)]
    [InlineData(16, true, 0)]
    public void A_rig_with_a_long_trailer_turns_in_without_touching_anything(int placeIndex, bool nearLane, int trailer)
    {
        var city = CityLoader.Load(RepoRoot.Path);
        var place = city.ParkingPlaces[placeIndex];
        var graph = CityRoadGraph.Build(city);
        var mouth = graph.Position(graph.FindNode($"k{placeIndex:00}"));
        var turn = graph.Position(graph.FindNode(nearLane ? $"p{placeIndex:00}" : $"q{placeIndex:00}"));
        var middle = graph.Position(graph.FindNode($"m{placeIndex:00}"));
        var along = Vector3.Normalize(middle - turn);
        var right = new Vector3(along.Z, 0, -along.X);
        var start = turn - along * 40f + right * Lane;

        var points = new List<Vector3>();
        Assert.Equal(PathFailure.None, new PathSearch(graph).FindPath(start, place.Position, points));
        var line = LanePath(points, mouth);

        using var game = new TestGame();
        game.Host.Preferences.SetInt(TruckChassis.m_sKeyChassis, 3);
        game.Host.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, trailer);
        PlayerRig rig = null!;
        game.LoadScene("ShipmentState", s =>
        {
            var builder = new CityBuilder(city);
            foreach (var _ in builder.BuildInto(s)) { }
            s.Find("City/Traffic")!.SetActive(false); // only the rig and the city
            rig = PlayerRigBuilder.Build(s, start + new Vector3(0, 0.2f, 0), MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg);
            builder.FollowPlayer(rig.Truck.Transform);
        });
        var truck = rig.Truck;
        var knocks = new List<VehicleHit>();
        truck.Damage.Damaged += (_, h) => knocks.Add(h);
        var touched = new List<string>();
        truck.GameObject.AddComponent<Touches>().seen = touched;
        rig.Trailer.GameObject.AddComponent<Touches>().seen = touched;
        game.StepSeconds(0.5f);

        var stopAt = place.Position + place.Forward * 8f;
        float time = 0, widest = 0;
        while (Vector3.Dot(stopAt - truck.Transform.Position, place.Forward) > 0 && time < 90f)
        {
            Pursue(truck, line);
            game.Step();
            time += TestGame.FrameDelta;
            widest = MathF.Max(widest, MathF.Abs(rig.Trailer.Hitch!.Articulation));
        }
        truck.Controls.Throttle = 0;
        truck.Controls.Brake = 1;
        game.StepSeconds(2f);
        var across = CityAxes.Right(place.Heading);
        float off(Transform t) => Vector3.Dot(t.Position - place.Position, across);
        output.WriteLine($"place {placeIndex} {(nearLane ? "near" : "far")} lane, trailer {trailer}: {time:F1} s, widest articulation {widest:F0} deg, knocks {string.Join(", ", knocks.Select(k => $"{k.Impulse:F0}"))} {string.Join("; ", touched)}, truck {off(truck.Transform):F2} m and trailer {off(rig.Trailer.Transform):F2} m off the box's axis");

        Assert.True(time < 90f, "reached the box");
        Assert.Empty(touched);
        Assert.Empty(knocks);
        Assert.True(rig.Trailer.IsAttached);
        Assert.True(widest > 25f, "a real turn in, the trailer swinging");
        Assert.InRange(off(truck.Transform), -1f, 1f);
        Assert.InRange(off(rig.Trailer.Transform), -1.5f, 1.5f);
    }

    private sealed class Touches : Component
    {
        public List<string> seen = [];
        protected override void OnCollisionEnter(Collision collision) => seen.Add($"{GameObject.Name} touched {collision.Collider.GameObject.GetPath()} at {collision.Point} ({collision.Impulse:F0} N·s)");
    }

    /// <summary>The centre-line path moved onto the right-hand lane up to the barrier, on the axis after it.</summary>
    private static List<Vector3> LanePath(List<Vector3> points, Vector3 mouth)
    {
        var k = points.FindIndex(p => Vector3.Distance(p, mouth) < 0.1f);
        Assert.True(k > 0, "the path runs through the barrier");
        var lane = new List<Vector3>();
        for (int i = 0; i < points.Count; i++)
        {
            if (i >= k) { lane.Add(points[i]); continue; }
            var before = Vector3.Normalize(points[i] - points[Math.Max(0, i - 1)] + (i == 0 ? points[1] - points[0] : Vector3.Zero));
            var after = Vector3.Normalize(points[i + 1] - points[i]);
            var d = Vector3.Normalize(before + after);
            lane.Add(points[i] + new Vector3(d.Z, 0, -d.X) * Lane);
        }
        return lane;
    }

    /// <summary>Pure pursuit of a point 7 m ahead on the line at walking pace; the truck's rear axle steers it.</summary>
    private static void Pursue(VehicleController truck, List<Vector3> line)
    {
        const float ahead = 7f, wheelbase = 4.6f, kmh = 8f;
        var t = truck.Transform;
        var rear = t.Position - t.Forward * 1.5f;
        int best = 0; float bestD = float.MaxValue, bestT = 0;
        for (int i = 1; i < line.Count; i++)
        {
            var ab = line[i] - line[i - 1];
            var u = Math.Clamp(Vector3.Dot(rear - line[i - 1], ab) / ab.LengthSquared(), 0, 1);
            var d = Vector3.DistanceSquared(line[i - 1] + ab * u, rear);
            if (d < bestD) { bestD = d; best = i; bestT = u; }
        }
        var left = ahead;
        var from = line[best - 1] + (line[best] - line[best - 1]) * bestT;
        var target = line[^1] + (line[^1] - line[^2]) * 10f;
        for (int i = best; i < line.Count; i++)
        {
            var step = Vector3.Distance(from, line[i]);
            if (step >= left) { target = from + (line[i] - from) * (left / step); break; }
            left -= step;
            from = line[i];
        }
        var to = target - rear;
        var alpha = MathF.Atan2(Vector3.Dot(to, t.Right), Vector3.Dot(to, t.Forward));
        var steer = MathF.Atan(2 * wheelbase * MathF.Sin(alpha) / ahead) * MathUtil.Rad2Deg;
        truck.Controls.Steer = Math.Clamp(steer / MathF.Max(1f, truck.MaxSteerAngleNow), -1f, 1f);
        truck.Controls.Throttle = Math.Clamp((kmh - truck.Speed) * 0.3f, 0f, 1f);
        truck.Controls.Brake = truck.Speed > kmh + 2f ? 0.3f : 0f;
    }
}
