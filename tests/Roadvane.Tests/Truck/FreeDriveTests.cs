/*
 * Starts the game at the "ShipmentState" scene through GameApp.Configure, steps frames until the
 * returned start operation is done, and then reads the live scene through its static instances.
 * One test holds a key down and watches the rig's movement; the other clicks a button and waits
 * for a new TruckSimAddon. Both end by requiring that nothing of warning level or above was
 * logged, so a warning from any part of the run fails them.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine.Vehicles;
using Roadvane.Engine;
using Roadvane.Startup;
using Roadvane.TestKit;
using Roadvane.World;
using Xunit.Abstractions;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

/// <summary>The "ShipmentState" scene as a newcomer gets it: the real city with traffic and the rig at a start point.</summary>
public class FreeDriveTests(ITestOutputHelper output)
{
    [Fact]
    public void A_scripted_drive_in_the_city_keeps_the_rig_on_the_road_and_the_trailer_coupled()
    {
        using var game = new TestGame();
        var start = GameApp.Configure(game.Host, new GameAppOptions { StartScene = "ShipmentState" });
        game.StepUntil(() => start.IsDone, maxFrames: 2000);
        game.StepSeconds(1f);
        var truck = VehicleSceneManager.Instance!.ActivePlayerVehicle!;
        var trailer = truck.Trailer!;
        // The expected start is worked out afresh from the city data; the 1.5 tolerance leaves
        // room for movement during the second stepped above.
        var first = PlayerRigBuilder.FreeDriveStart(CityLoader.Load(RepoRoot.Path), 0);
        Assert.True(Vector3.Distance(first.Position, truck.Transform.Position) < 1.5f, $"truck at {truck.Transform.Position}");

        game.Host.Input.SetKey(Key.W, true);
        for (int i = 0; i < 50 * 12; i++)
        {
            game.Step();
            if (i % 50 == 0) output.WriteLine($"t={i / 50}s pos={truck.Transform.Position} v={truck.Speed:F1} gear={truck.CurrentGear} hp={truck.Health:F0} art={trailer.Hitch?.Articulation:F1}");
        }
        Assert.True(trailer.IsAttached);
        Assert.True(truck.Speed > 20f, $"speed {truck.Speed}");
        // Up.Y is the cosine of the lean from upright, so 0.95 allows about 18 degrees.
        Assert.True(truck.Transform.Up.Y > 0.95f);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_truck_button_brings_the_next_truck_through_the_scene_loader()
    {
        using var game = new TestGame();
        // A player who has had the tutorial: its overlay would hold every other control.
        game.Host.Preferences.SetInt(UtilityScript.Storage.Keys.GameTut, 1);
        var start = GameApp.Configure(game.Host, new GameAppOptions { StartScene = "ShipmentState" });
        game.StepUntil(() => start.IsDone, maxFrames: 2000);
        game.Step();
        var first = TruckSimAddon.Instance!;
        Assert.Equal(0, first.indexChasis);

        Assert.True(game.Ui.Click("Driving Controls/Top Buttons/Btn Truck"));
        // The old instance is ruled out by reference, and index and scene name must hold in the
        // same frame.
        game.StepUntil(() => TruckSimAddon.Instance != first && TruckSimAddon.Instance is { indexChasis: 1 } && game.Scene.Name == "ShipmentState", maxFrames: 3000);

        Assert.Equal(1, game.Host.Preferences.GetInt(TruckChassis.m_sKeyChassis));
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }
}
