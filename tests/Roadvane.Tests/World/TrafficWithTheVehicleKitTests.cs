/*
 * Checks that traffic and scenery find the player through the vehicle kit when nobody assigns them
 * a target. One scene holds a truck across the lane, a loop with a single car and a distant wall
 * with a collider switch. After ten frames the truck must be the active vehicle, the loop near it
 * on, the wall far from it off, and the car waiting.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.TestKit;
using Roadvane.World;

namespace Roadvane.Tests.World;

public class TrafficWithTheVehicleKitTests
{
    [Fact]
    public void The_world_follows_the_kits_active_vehicle_and_cars_stop_for_the_rig()
    {
        using var game = new TestGame();
        TrafficManager manager = null!;
        SetColliderByDistance farWall = null!;
        VehicleController truck = null!;
        game.LoadScene("Kit", scene =>
        {
            scene.CreateRoot("Vehicle Scene Manager").AddComponent<VehicleSceneManager>();
            var ground = scene.CreateRoot("Ground").At(new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
            // One metre thick and centred at y = -0.5, so its top is at y = 0, level with the
            // waypoints.
            ground.Size = new Vector3(400, 1, 400);
            // The rig stands across the lane 14 m ahead of the car, its parts on the traffic layer.
            truck = VehicleRigBuilder.BuildTruck(scene, "Truck", new Vector3(0, 0, 16), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            // Cars ignore colliders off the sensing layer, so each part of the rig is moved onto
            // it, inactive parts included.
            foreach (var c in truck.GameObject.GetComponentsInChildren<Collider>(true)) c.GameObject.Layer = TrafficCar.SensingLayer;

            var go = scene.CreateRoot("Traffic");
            manager = go.AddComponent<TrafficManager>();
            manager.tCarTemplates = [TrafficCarModel.Build(go.AddChild("Templates"), "Car", TrafficCarModel.Kind.Van, Color.White)];
            var loop = go.AddChild("Loop").AddComponent<WaypointContainer>();
            for (var i = 0; i < 6; i++) loop.GameObject.AddChild("Waypoint " + i).At(new Vector3(0, 0, i * 10f));
            manager.traffics = [new TrafficManager.Traffic { contaier = loop, carNum = 1 }];

            // About 244 m from the truck, which must be beyond the switching distance of so small
            // a wall.
            var wall = scene.CreateRoot("Far Wall").At(new Vector3(180, 0, 180));
            wall.AddComponent<BoxCollider>();
            // No target is set here or on the manager, so both depend on the active vehicle.
            farWall = wall.AddComponent<SetColliderByDistance>();
        });
        game.Step(10);

        Assert.Same(truck, PlayerVehicle.Active);
        Assert.False(farWall.active);
        Assert.True(manager.traffics[0].active);
        var car = manager.traffics[0].cars[0];
        Assert.Equal(TrafficCar.CarState.Waiting, car.carState);
    }
}
