using System.Numerics;
using Roadvane.Content;
using Roadvane.Gameplay;
using Roadvane.TestKit;
using Roadvane.Truck;
using Roadvane.World;
using Roadvane.World.PathFinding;

namespace Roadvane.Tests.Gameplay;

public class AutopilotTests
{
    /// <summary>A road path finder that answers every request with one fixed path, remembering where it was asked from.</summary>
    private sealed class FixedPath(params Vector3[] points) : IPathFinder
    {
        public List<Vector3> AskedFrom { get; } = [];
        public int PendingRequests => 0;
        public void RequestPath(Vector3 start, Vector3 end, Action<PathResult> onComplete) => onComplete(FindPathNow(start, end));

        public PathResult FindPathNow(Vector3 start, Vector3 end)
        {
            AskedFrom.Add(start);
            var path = new List<Vector3> { start };
            path.AddRange(points);
            return PathResult.Found(path, 0);
        }
    }

    /// <summary>The shipped city with its traffic and the player's rig at route 0's start, the autopilot at the wheel.</summary>
    private static Autopilot DriveRouteZero(TestGame game)
    {
        var city = GameContent.Shipped().City!;
        game.LoadScene("ShipmentState", scene =>
        {
            var builder = new CityBuilder(city);
            foreach (var _ in builder.BuildInto(scene)) { }
            var rig = PlayerRigBuilder.BuildAtRouteStart(scene, city, scene.Host);
            builder.FollowPlayer(rig.Truck.Transform);
        });
        return Autopilot.Attach(game.Scene, city, 0)!;
    }

    [Fact]
    public void Without_a_mission_the_autopilot_parks_the_whole_rig_in_the_box_and_judges_it_itself()
    {
        using var game = new TestGame();
        var pilot = DriveRouteZero(game);

        game.StepUntil(() => pilot.Now is Autopilot.State.Parked or Autopilot.State.Failed, maxFrames: 120 * 50);

        Assert.Equal(Autopilot.State.Parked, pilot.Now);
        Assert.True(pilot.rig!.IsInside(pilot.zone!.Bounds));
        Assert.True(pilot.InsideSeconds >= Autopilot.ParkSeconds);
        Assert.Equal(1f, pilot.vehicle!.Controls.Brake); // held in the box
    }

    /// <summary>
    /// A drive is a function of its scene and its frames: no wall clock, unseeded random or state left over from
    /// an earlier game may reach it, or a test of a drive passes on one run and fails on the next. The second
    /// drive runs after the first game is gone, so whatever the first one leaves behind would show.
    /// </summary>
    [Fact]
    public void The_same_drive_twice_in_one_process_is_the_same_to_the_last_bit()
    {
        static List<string> Drive()
        {
            using var game = new TestGame();
            var pilot = DriveRouteZero(game);
            var truck = pilot.vehicle!.Transform;
            var trace = new List<string>();
            for (int frame = 0; frame < 120 * 50 && pilot.Now is not (Autopilot.State.Parked or Autopilot.State.Failed); frame++)
            {
                game.Step();
                if (frame % 25 == 0)
                    trace.Add(FormattableString.Invariant($"{frame}: {truck.Position.X:R} {truck.Position.Y:R} {truck.Position.Z:R} {truck.Rotation.Y:R} {truck.Rotation.W:R} {pilot.Now}"));
            }
            trace.Add(pilot.Now + " " + pilot.Failure);
            return trace;
        }

        var first = Drive();
        var second = Drive();

        int differs = Enumerable.Range(0, Math.Min(first.Count, second.Count)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(differs < 0 && first.Count == second.Count,
            differs < 0 ? $"{first.Count} against {second.Count} samples" : $"first: {first[differs]}\nsecond: {second[differs]}");
    }

    [Fact]
    public void A_path_that_leads_back_behind_the_truck_is_asked_for_again_from_further_ahead()
    {
        // Truck at x=40 on the north lane of an east-west street (centre z=0), facing west; the box is east.
        var truck = new Vector3(40, 0, 3);
        var finder = new FixedPath(new Vector3(80, 0, 0), new Vector3(160, 0, 0));
        var route = AutopilotRoute.Plan(finder, truck, -Vector3.UnitX, new Vector3(200, 0, 0), Vector3.UnitX, 24, 6);

        Assert.False(route.IsComplete); // every point ahead still leads east, back behind the truck
        Assert.True(finder.AskedFrom.Count > 2);
        Assert.All(finder.AskedFrom, p => Assert.True(p.X <= truck.X));
    }

    [Fact]
    public void A_route_runs_on_the_right_hand_lane_and_ends_on_the_box_axis_at_the_stop()
    {
        // Facing north on the street x=0 (truck on the east lane), turning right at (0,80) into the street
        // z=80, whose box lies ahead along +X.
        var truck = new Vector3(3, 0, 0);
        var box = new Vector3(160, 0, 80);
        var finder = new FixedPath(new Vector3(0, 0, 80), new Vector3(120, 0, 80));
        var route = AutopilotRoute.Plan(finder, truck, Vector3.UnitZ, box, Vector3.UnitX, 24, 6);

        Assert.True(route.IsComplete, route.Error);
        Assert.Equal(box + Vector3.UnitX * 6, route.Stop);
        Assert.Equal(route.Stop, route.Points[^1]);
        // Northbound, well before the corner (where it swings out): on the right (east) lane.
        Assert.All(route.Points.Where(p => p.Z > 5 && p.Z < 40), p => Assert.InRange(p.X, AutopilotRoute.LaneOffset - 0.1f, AutopilotRoute.LaneOffset + 0.1f));
        // The last stretch lies on the box's axis.
        Assert.All(route.Points.Where(p => p.X > box.X - 20), p => Assert.InRange(p.Z, box.Z - 0.1f, box.Z + 0.1f));
        // Points follow each other closely: no jump the pursuit could cut across.
        for (int i = 1; i < route.Points.Count; i++) Assert.True(Vector3.Distance(route.Points[i - 1], route.Points[i]) < 4f);
    }
}
