/*
 * Owns one TestGame and the rig built in it, and disposes the game with itself. Construction runs
 * in a fixed order: preferences, ground, rig, extra objects, then an optional half second for the
 * suspension to settle.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

/// <summary>The player's rig on flat ground, with a wall ahead when asked for; preferences set before it is built.</summary>
public sealed class RigFixture : IDisposable
{
    public TestGame Game { get; } = new();
    public PlayerRig Rig { get; private set; } = null!;

    public RigFixture(string sceneName = "ShipmentState", Action<GameHost>? prefs = null, Action<Scene>? extra = null, bool settle = true, TruckContent? content = null)
    {
        prefs?.Invoke(Game.Host);
        Game.LoadScene(sceneName, s =>
        {
            // One metre thick and centred at -0.5, so its top lies at y 0, where the rig is
            // placed.
            var ground = s.CreateRoot("Ground").At(new Vector3(0, -0.5f, 0));
            ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);
            Rig = PlayerRigBuilder.Build(s, Vector3.Zero, 0f, content);
            // Runs after the build, so the callback can also find and alter parts of the rig.
            extra?.Invoke(s);
        });
        if (settle) Game.StepSeconds(0.5f);
    }

    public Engine.Vehicles.VehicleController Truck => Rig.Truck;

    public void Dispose() => Game.Dispose();
}
