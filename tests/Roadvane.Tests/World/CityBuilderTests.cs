/*
 * Compares the built scene with the city data it came from: routes, lot kerbs, barriers, collider
 * layers, road heights, traffic, guard rails and distance switches. Objects are looked up by scene
 * path, such as Routes/End 0, so the names CityBuilder gives are part of what is tested. The scene
 * comes from BuiltCityFixture and is shared by the tests here. The barrier test closes its gate
 * again, but the distance test leaves the player where it moved it, so a test that depends on the
 * player's position should set it first.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.World;

namespace Roadvane.Tests.World;

public class CityBuilderTests(BuiltCityFixture fixture) : IClassFixture<BuiltCityFixture>
{
    private readonly CityData _city = fixture.City;
    private readonly Scene _scene = fixture.Scene;

    [Fact]
    public void Every_route_has_a_start_and_an_end_with_a_trigger_zone_on_the_traffic_layer()
    {
        // Start and End objects are numbered by the index of the parking place, so the order of
        // ParkingPlaces decides which route is which.
        for (var k = 0; k < _city.ParkingPlaces.Count; k++)
        {
            var place = _city.ParkingPlaces[k];
            var start = _scene.Find($"Routes/Start {k}");
            Assert.NotNull(start);
            var startPoint = _city.FindStartPoint(place.StartPoint)!;
            Assert.Equal(startPoint.Position, start.Transform.Position);
            // For unit vectors, a dot product above 0.999 means the two directions differ by less
            // than about 2.6 degrees.
            Assert.True(Vector3.Dot(start.Transform.Forward, startPoint.Forward) > 0.999f, $"Start {k} faces the wrong way");

            var zone = _scene.Find($"Routes/End {k}/Parking Zone");
            Assert.NotNull(zone);
            Assert.Equal(TrafficCar.ParkingTag, zone.Tag);
            Assert.Equal(CityLayers.TrafficSensing, zone.Layer);
            var trigger = zone.GetComponent<BoxCollider>()!;
            Assert.True(trigger.IsTrigger && trigger.InWorld);
            // The zone's world box is the marked place.
            var box = place.WorldBox;
            AssertNear(box.Center, trigger.Bounds.Center);
            AssertNear(box.Size, trigger.Bounds.Size);
            Assert.NotNull(zone.Find("Box")!.GetComponent<MeshRenderer>());
        }
        // One index past the last place must find nothing, so no surplus route is built.
        Assert.Null(_scene.Find($"Routes/End {_city.ParkingPlaces.Count}"));
    }

    [Fact]
    public void A_lot_block_keeps_its_kerb_except_where_the_lot_meets_the_road()
    {
        foreach (var place in _city.ParkingPlaces)
        {
            // Single fails when a place lies in no lot block or in two, so lot blocks must not
            // overlap at a parking place.
            var block = _city.Blocks.Single(b => b.Kind == "lot" && Inside(place.Position, b.Center, b.Size));
            var pieces = _scene.Find($"City/Blocks/{block.Id}")!.Children.Where(c => c.Name == "Pavement")
                .Select(c => c.GetComponent<MeshRenderer>()!).ToList();
            Assert.NotEmpty(pieces);
            // A point is raised when it lies over a pavement piece thicker than 0.1; thinner
            // paving does not count as kerb. Rotation and scale are left out of the footprint, so
            // this suits pieces aligned with the axes.
            bool Raised(Vector3 p) => pieces.Any(r =>
                Inside(p, r.Transform.Position + r.Offset, new Vector2(r.Size.X, r.Size.Z)) && r.Size.Y > 0.1f);
            var gate = place.Gates[0];
            var across = CityAxes.Right(gate.Heading);
            // 8 m in from the kerb: the gate on the paved way in, pavement beyond the lot's width.
            Assert.False(Raised(gate.Position), $"{place.Id}: kerb across the way in");
            // The lot's shorter side is taken as its width. For an 18 by 40 lot the point is 18 *
            // 0.45 = 8.1 to the side, just short of the edge at 9.
            Assert.False(Raised(gate.Position - gate.Forward * 7.5f + across * (place.Lot.Size.X < place.Lot.Size.Y ? place.Lot.Size.X : place.Lot.Size.Y) * 0.45f), $"{place.Id}: kerb at the lot's edge");
            Assert.True(Raised(gate.Position - gate.Forward * 7.5f + across * 16f), $"{place.Id}: no kerb beside the way in");
            Assert.False(Raised(place.Position), $"{place.Id}: pavement over the box");
        }
    }

    /// <summary>
    /// Ignores height and compares on the ground plane, where size.Y is the extent along Z. A point
    /// exactly on the edge is outside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 centre, Vector2 size) =>
        MathF.Abs(p.X - centre.X) < size.X / 2 && MathF.Abs(p.Z - centre.Z) < size.Y / 2;

    [Fact]
    public void Barrier_gates_raise_their_arm_when_opened()
    {
        var gate = _scene.Find("Routes/End 0/Gate 0")!.GetComponent<ParkingBarrier>()!;
        var tip = gate.GameObject.Find("Pivot/Arm 4")!.Transform;
        var down = tip.Position.Y;

        // No frame is stepped between Open and the check, so the arm has to be up when Open
        // returns.
        gate.Open();
        Assert.True(tip.Position.Y > down + 5, $"arm tip at {tip.Position.Y} after opening, {down} before");
        Assert.True(gate.IsOpen);

        // Closing must bring the tip back to its first height, to three decimals, and it also
        // leaves the shared scene with the gate down.
        gate.Close();
        Assert.Equal(down, tip.Position.Y, 3);
    }

    [Fact]
    public void Scenery_colliders_sit_on_their_layers_and_roads_on_the_default_one()
    {
        // Inactive objects are included, so that the counts can be compared with the totals in the
        // city data.
        var buildings = _scene.Find("City/Blocks")!.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        var byLayer = buildings.GroupBy(c => c.GameObject.Layer).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(_city.Buildings.Count(b => b.Collider), byLayer[CityLayers.Buildings]);
        Assert.Equal(_city.Props.Count(p => p.Collider), byLayer[CityLayers.SmallScenery]);
        // With the two counts above, this shows that no collider under the blocks lies on a third
        // layer.
        Assert.Equal(2, byLayer.Count);

        Assert.All(_scene.Find("City/Ground")!.GetComponentsInChildren<BoxCollider>(), c => Assert.Equal(CityLayers.Default, c.GameObject.Layer));
        Assert.All(_scene.Find("City/Guard Rails")!.GetComponentsInChildren<BoxCollider>(true), c => Assert.Equal(CityLayers.Default, c.GameObject.Layer));
    }

    [Theory]
    [InlineData(-80, 10, -120, 0f)]    // a street
    [InlineData(320, 10, 0, 2.5f)]     // the bridge deck over the river
    [InlineData(277.5f, 10, 0, 1.25f)] // half way up the western ramp
    public void Vehicles_find_the_road_surface_below_them(float x, float y, float z, float surface)
    {
        // The ray starts at height 10 and reaches 50 down, to -40. The mask admits the default
        // layer alone, so buildings and small scenery cannot be hit in place of the road. On the
        // ramp the expected 1.25 is half the deck's 2.5.
        Assert.True(fixture.Game.Host.Physics.Raycast(new Vector3(x, y, z), -Vector3.UnitY, 50, 1 << CityLayers.Default, out var hit));
        Assert.Equal(surface, hit.Point.Y, 1);
    }

    [Fact]
    public void The_play_area_is_a_box_outside_the_physics_world()
    {
        var area = _scene.Find("City/Play Area")!.GetComponent<BoxCollider>()!;
        // The box serves as bounds to read, so it must not be an obstacle that rays or vehicles
        // can hit.
        Assert.False(area.InWorld);
        AssertNear(_city.PlayArea.Center, area.Bounds.Center);
        AssertNear(_city.PlayArea.Size, area.Bounds.Size);
    }

    [Fact]
    public void Traffic_gets_every_car_of_every_loop_on_the_sensing_layer_with_its_own_name()
    {
        var manager = _scene.Find("City/Traffic")!.GetComponent<TrafficManager>()!;
        var cars = manager.traffics.SelectMany(t => t.cars).ToList();
        Assert.Equal(_city.TrafficCarCount, cars.Count);
        Assert.True(cars.Count >= 40);
        Assert.All(cars, c =>
        {
            Assert.Equal(TrafficCar.TrafficCarTag, c.GameObject.Tag);
            Assert.Equal(TrafficCar.SensingLayer, c.GameObject.Layer);
            Assert.StartsWith("tCar", c.GameObject.Name);
            Assert.Equal(4, c.wheels.Length);
        });
        // Numbering that restarted in each loop would give two cars the same name and fail here.
        Assert.Equal(cars.Count, cars.Select(c => c.GameObject.Name).Distinct().Count());
    }

    [Fact]
    public void Guard_rails_leave_gaps_at_tagged_nodes_and_line_the_other_stretches()
    {
        var rails = _scene.Find("City/Guard Rails")!;
        var checkedGaps = 0;
        foreach (var run in _city.GuardRails)
        {
            var go = rails.Find(run.Id)!;
            // Node i stands for the stretch from node i to node i + 1, and its tag applies to that
            // stretch. The last node starts none, so the loop stops before it.
            for (var i = 0; i + 1 < run.Nodes.Count; i++)
            {
                var node = go.Find("Node " + i)!;
                var railCount = node.Children.Count(c => c.Name == "Rail Piece");
                var wall = node.GetComponent<BoxCollider>()!;
                switch (run.Nodes[i].Tag)
                {
                    case GuardRailTags.NoCollider:
                        Assert.False(wall.Enabled);
                        Assert.Equal(0, railCount);
                        checkedGaps++;
                        break;
                    // This tag is checked for missing rail pieces only; nothing is asserted about
                    // the wall.
                    case GuardRailTags.NoBarrier:
                        Assert.Equal(0, railCount);
                        break;
                    default:
                        var length = Vector3.Distance(run.Nodes[i].Position, run.Nodes[i + 1].Position);
                        // One piece covers 4 units and the cast drops the remainder: a stretch of
                        // 18 gives 4.5, so 4 pieces.
                        Assert.Equal((int)(length / 4f), railCount);
                        break;
                }
            }
        }
        // Without a gap in the shipped city, the NoCollider case above would never have been
        // tried.
        Assert.True(checkedGaps > 0);
    }

    [Fact]
    public void Distance_switches_keep_only_the_blocks_near_the_player_colliding_and_never_revive_a_gap()
    {
        // The switches react to the player's position during a step, so move first and then step.
        fixture.Player.Transform.Position = new Vector3(-120, 0, 120);
        fixture.Game.Step();

        var near = _scene.Find("City/Blocks/b_g11")!.GetComponent<SetColliderByDistance>()!;
        // Taking the switch farthest from the player avoids relying on a block name for the far
        // case.
        var far = fixture.Builder.DistanceSwitches.MaxBy(s => Vector3.Distance(s.bounds.Center, fixture.Player.Transform.Position))!;
        Assert.True(near.active && near.colliders.All(c => c.InWorld));
        Assert.False(far.active);
        Assert.All(far.colliders, c => Assert.False(c.InWorld));

        // Driving past a gap switches its run on, but the gap's wall stays off.
        var gapRun = _city.GuardRails.First(r => r.Nodes.Any(n => n.Tag == GuardRailTags.NoCollider));
        var gapIndex = gapRun.Nodes.ToList().FindIndex(n => n.Tag == GuardRailTags.NoCollider);
        // Standing on the gap's node puts its run in range, so the wall can be off only because of
        // the tag.
        fixture.Player.Transform.Position = gapRun.Nodes[gapIndex].Position;
        fixture.Game.Step();
        var run = _scene.Find("City/Guard Rails/" + gapRun.Id)!;
        Assert.True(run.GetComponent<SetColliderByDistance>()!.active);
        Assert.False(run.Find("Node " + gapIndex)!.GetComponent<BoxCollider>()!.InWorld);
        // This needs the node after the run's first gap to start a stretch with a wall, so keep
        // that in mind when editing the rail data.
        Assert.True(run.Find("Node " + (gapIndex + 1))!.GetComponent<BoxCollider>()!.InWorld);
    }

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each axis separately.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");
}
