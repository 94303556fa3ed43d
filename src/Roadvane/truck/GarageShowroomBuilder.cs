using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>
/// Builds the menu's showroom: a dark hall with light strips, a podium with a glowing rim, a key light
/// and the player's real rig standing on the podium (the trailer and the driving screen put away, the
/// truck held still), watched from a viewpoint that circles the podium. The garage page browses and
/// dresses this truck.
/// </summary>
public static class GarageShowroomBuilder
{
    /// <summary>The hall's walls and the camera's background: dark, so the lit truck stands out.</summary>
    public static readonly Color Hall = Color.FromHex("#1A1D23");

    public const float PodiumHeight = 0.45f;

    /// <summary>The root object of the viewpoint circling the podium (the garage's default view).</summary>
    public const string ViewName = "Showroom View";

    /// <summary>What the garage needs from the showroom.</summary>
    public sealed record Showroom(PlayerRig Rig, WheelCamera View);

    public static Showroom Build(Scene scene, TruckContent? content = null)
    {
        var sun = scene.CreateRoot("Key Light").Rotated(new Vector3(42, -38, 0)).AddComponent<Light>();
        sun.Intensity = 1.05f;
        var ambient = scene.CreateRoot("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.45f;

        var hall = scene.CreateRoot("Showroom");
        Shapes.Box(hall, "Floor", new Vector3(0, -0.05f, 0), new Vector3(90, 0.1f, 90), Color.FromHex("#2A2E35"));
        var walls = hall.AddChild("Walls");
        for (int side = 0; side < 4; side++)
        {
            var wall = walls.AddChild($"Wall {side}").Rotated(new Vector3(0, side * 90f, 0));
            Shapes.Box(wall, "Panel", new Vector3(0, 7, 30), new Vector3(60, 14, 0.4f), Hall);
            for (int row = 0; row < 2; row++)
                Shapes.Box(wall, $"Strip {row}", new Vector3(0, 3.2f + row * 4.5f, 29.7f), new Vector3(52, 0.12f, 0.1f), Color.FromHex("#FFE9C2")).Unlit = true;
            for (int col = -2; col <= 2; col++)
                Shapes.Box(wall, $"Column {col + 2}", new Vector3(col * 11f, 7, 29.7f), new Vector3(0.5f, 14, 0.3f), Color.FromHex("#262A31"));
        }
        var podium = hall.AddChild("Podium");
        var rim = Shapes.Cylinder(podium, "Rim", new Vector3(0, PodiumHeight / 2 - 0.02f, 0), 12.3f, PodiumHeight - 0.04f, Color.FromHex("#F2A541"), upright: true);
        rim.Unlit = true;
        Shapes.Cylinder(podium, "Top", new Vector3(0, PodiumHeight / 2, 0), 12f, PodiumHeight, Color.FromHex("#3B4049"), upright: true);
        Shapes.Cylinder(podium, "Inlay", new Vector3(0, PodiumHeight + 0.005f, 0), 8f, 0.01f, Color.FromHex("#333842"), upright: true);

        // The real rig, standing still on the podium: no trailer, no driving screen.
        var rig = PlayerRigBuilder.Build(scene, new Vector3(0, PodiumHeight, 0), 0f, content);
        rig.Trailer.GameObject.SetActive(false);
        rig.DrivingCanvas.SetActive(false);
        if (rig.Truck.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.Interpolation = RigidbodyInterpolation.None;
        }
        var camera = rig.Camera.GetComponent<Camera>()!;
        camera.Background = Hall;
        camera.FieldOfView = 50f;

        var view = scene.CreateRoot(ViewName);
        var orbit = view.AddComponent<ShowroomOrbit>();
        orbit.center = new Vector3(0, PodiumHeight, 0);
        var wheelCamera = view.AddComponent<WheelCamera>();
        rig.Camera.LookThrough(view.Transform);
        return new Showroom(rig, wheelCamera);
    }
}
