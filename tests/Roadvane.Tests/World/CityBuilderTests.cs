using System.Numerics;
using Roadvane.Engine;
using Roadvane.World;

namespace Roadvane.Tests.World;

public class CityBuilderTests(BuiltCityFixture fixture) : IClassFixture<BuiltCityFixture>
{
    private readonly CityData _city = fixture.City;
    private readonly Scene _scene = fixture.Scene;

    [Fact]
    public void EveryRouteHasAStartAndAnEndWithATriggerZoneOnTheTrafficLayer()
    {
        for (var k = 0; k < _city.ParkingPlaces.Count; k++)
        {
            var place = _city.ParkingPlaces[k];
            var start = _scene.Find($"Routes/Start {k}");
            Assert.NotNull(start);
            var startPoint = _city.FindStartPoint(place.StartPoint)!;
            Assert.Equal(startPoint.Position, start.Transform.Position);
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
        Assert.Null(_scene.Find($"Routes/End {_city.ParkingPlaces.Count}"));
    }

    [Fact]
    public void BarrierGatesRaiseTheirArmWhenOpened()
    {
        var gate = _scene.Find("Routes/End 0/Gate 0")!.GetComponent<ParkingBarrier>()!;
        var tip = gate.GameObject.Find("Pivot/Arm 4")!.Transform;
        var down = tip.Position.Y;

        gate.Open();
        Assert.True(tip.Position.Y > down + 5, $"arm tip at {tip.Position.Y} after opening, {down} before");
        Assert.True(gate.IsOpen);

        gate.Close();
        Assert.Equal(down, tip.Position.Y, 3);
    }

    [Fact]
    public void SceneryCollidersSitOnTheirLayersAndRoadsOnTheDefaultOne()
    {
        var buildings = _scene.Find("City/Blocks")!.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        var byLayer = buildings.GroupBy(c => c.GameObject.Layer).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(_city.Buildings.Count(b => b.Collider), byLayer[CityLayers.Buildings]);
        Assert.Equal(_city.Props.Count(p => p.Collider), byLayer[CityLayers.SmallScenery]);
        Assert.Equal(2, byLayer.Count);

        Assert.All(_scene.Find("City/Ground")!.GetComponentsInChildren<BoxCollider>(), c => Assert.Equal(CityLayers.Default, c.GameObject.Layer));
        Assert.All(_scene.Find("City/Guard Rails")!.GetComponentsInChildren<BoxCollider>(true), c => Assert.Equal(CityLayers.Default, c.GameObject.Layer));
    }

    [Theory]
    [InlineData(-80, 10, -120, 0f)]    // a street
    [InlineData(320, 10, 0, 2.5f)]     // the bridge deck over the river
    [InlineData(277.5f, 10, 0, 1.25f)] // half way up the western ramp
    public void VehiclesFindTheRoadSurfaceBelowThem(float x, float y, float z, float surface)
    {
        Assert.True(fixture.Game.Host.Physics.Raycast(new Vector3(x, y, z), -Vector3.UnitY, 50, 1 << CityLayers.Default, out var hit));
        Assert.Equal(surface, hit.Point.Y, 1);
    }

    [Fact]
    public void ThePlayAreaIsABoxOutsideThePhysicsWorld()
    {
        var area = _scene.Find("City/Play Area")!.GetComponent<BoxCollider>()!;
        Assert.False(area.InWorld);
        AssertNear(_city.PlayArea.Center, area.Bounds.Center);
        AssertNear(_city.PlayArea.Size, area.Bounds.Size);
    }

    [Fact]
    public void TrafficGetsEveryCarOfEveryLoopOnTheSensingLayerWithItsOwnName()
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
        Assert.Equal(cars.Count, cars.Select(c => c.GameObject.Name).Distinct().Count());
    }

    [Fact]
    public void GuardRailsLeaveGapsAtTaggedNodesAndLineTheOtherStretches()
    {
        var rails = _scene.Find("City/Guard Rails")!;
        var checkedGaps = 0;
        foreach (var run in _city.GuardRails)
        {
            var go = rails.Find(run.Id)!;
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
                    case GuardRailTags.NoBarrier:
                        Assert.Equal(0, railCount);
                        break;
                    default:
                        var length = Vector3.Distance(run.Nodes[i].Position, run.Nodes[i + 1].Position);
                        Assert.Equal((int)(length / 4f), railCount);
                        break;
                }
            }
        }
        Assert.True(checkedGaps > 0);
    }

    [Fact]
    public void DistanceSwitchesKeepOnlyTheBlocksNearThePlayerCollidingAndNeverReviveAGap()
    {
        fixture.Player.Transform.Position = new Vector3(-120, 0, 120);
        fixture.Game.Step();

        var near = _scene.Find("City/Blocks/b_g11")!.GetComponent<SetColliderByDistance>()!;
        var far = fixture.Builder.DistanceSwitches.MaxBy(s => Vector3.Distance(s.bounds.Center, fixture.Player.Transform.Position))!;
        Assert.True(near.active && near.colliders.All(c => c.InWorld));
        Assert.False(far.active);
        Assert.All(far.colliders, c => Assert.False(c.InWorld));

        // Driving past a gap switches its run on, but the gap's wall stays off.
        var gapRun = _city.GuardRails.First(r => r.Nodes.Any(n => n.Tag == GuardRailTags.NoCollider));
        var gapIndex = gapRun.Nodes.ToList().FindIndex(n => n.Tag == GuardRailTags.NoCollider);
        fixture.Player.Transform.Position = gapRun.Nodes[gapIndex].Position;
        fixture.Game.Step();
        var run = _scene.Find("City/Guard Rails/" + gapRun.Id)!;
        Assert.True(run.GetComponent<SetColliderByDistance>()!.active);
        Assert.False(run.Find("Node " + gapIndex)!.GetComponent<BoxCollider>()!.InWorld);
        Assert.True(run.Find("Node " + (gapIndex + 1))!.GetComponent<BoxCollider>()!.InWorld);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");
}
