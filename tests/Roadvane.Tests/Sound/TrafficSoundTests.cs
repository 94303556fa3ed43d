/*
 * Sends one traffic car along a line of waypoints beside a camera and reads its hum from the mix.
 * The car is heard pulling away, then at cruising speed, and the camera is then moved out of
 * earshot and back. Time passes only through the game's steps, so each reading belongs to a known
 * moment.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services.Sound;
using Roadvane.TestKit;
using Roadvane.World;

namespace Roadvane.Tests.Sound;

/// <summary>The traffic's engine hum: placed at each car, heard near the camera only, rising with the car's speed.</summary>
public class TrafficSoundTests
{
    [Fact]
    public void A_car_near_the_camera_hums_from_where_it_is_faster_as_it_speeds_up_and_falls_silent_far_away()
    {
        using var game = new TestGame();
        Camera camera = null!;
        TrafficManager manager = null!;
        game.LoadScene("Traffic", scene =>
        {
            var go = scene.CreateRoot("Traffic");
            manager = go.AddComponent<TrafficManager>();
            manager.tCarTemplates = [TrafficCarModel.Build(go.AddChild("Templates"), "Car", TrafficCarModel.Kind.Van, Color.White)];
            var loop = go.AddChild("Loop").AddComponent<WaypointContainer>();
            // Eleven waypoints 10 units apart put the route on the z axis from 0 to 100.
            for (var i = 0; i < 11; i++) loop.GameObject.AddChild("Waypoint " + i).At(new Vector3(0, 0, i * 10f));
            manager.traffics = [new TrafficManager.Traffic { contaier = loop, carNum = 1 }];
            manager.target = scene.CreateRoot("Player").Transform;
            camera = scene.CreateRoot("Camera").At(new Vector3(-12, 2, 0)).AddComponent<Camera>();
        });
        var host = game.Host;
        game.Step(2);

        var starting = Mix.Single(host, GameSounds.TrafficHum);
        Assert.True(starting.Loop && starting.Spatial);
        Assert.True(starting.Pan > 0.3f, $"the car is to the camera's right, pan {starting.Pan:F2}");
        Assert.InRange(starting.Volume, 0.01f, 0.5f);
        // Inactive objects are counted too: a second source on the template would give cars made
        // from it a second hum.
        Assert.Single(manager.tCarTemplates[0].GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true));

        // speedBoost serves as a time in seconds here, after which the car should be near its
        // maxSpeed. The pitch below is therefore compared to one decimal only.
        game.StepSeconds(TrafficCar.speedBoost);
        var cruising = Mix.Single(host, GameSounds.TrafficHum);
        Assert.Equal(starting.Id, cruising.Id);
        Assert.True(cruising.Pitch > starting.Pitch + 0.1f, $"pitch {starting.Pitch:F2} -> {cruising.Pitch:F2}");
        Assert.Equal(TrafficCarSound.PitchFor(manager.traffics[0].cars[0].maxSpeed), cruising.Pitch, 1);

        camera.Transform.Position = new Vector3(-300, 2, 0);
        game.Step();
        Assert.False(Mix.Has(host, GameSounds.TrafficHum));
        // At z = 50 the camera is beside the middle of the route, about 51 units from either end,
        // so the car is within hearing wherever it has got to.
        camera.Transform.Position = new Vector3(-12, 2, 50);
        game.Step();
        Assert.True(Mix.Has(host, GameSounds.TrafficHum));
    }
}
