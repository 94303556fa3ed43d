using System.Numerics;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.World;
using UtilityScripts;

/// <summary>
/// The delivery mission's scene: the city of ShipmentState with its traffic and the player's rig at the
/// start point of the stored route, followed by the chase camera (free drive until the mission exists).
/// The environment variable ROADVANE_VIEW picks another camera for looking at the city:
/// "overview" (high above the western district) or "street" (low at a crossing).
/// </summary>
public sealed class ShipmentStateSceneBuilder : ISceneBuilder
{
    public const string ViewVariable = "ROADVANE_VIEW";

    public IEnumerable<float> Build(Scene scene)
    {
        CityData? city = null;
        try { city = CityLoader.Load(Path.GetDirectoryName(Path.GetFullPath(ContentRoot.Path))!); }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Error($"The city could not be loaded, driving on an empty plain: {e.Message}");
        }

        if (city != null)
        {
            var builder = new CityBuilder(city);
            foreach (var progress in builder.BuildInto(scene)) yield return progress * 0.9f;
            var rig = PlayerRigBuilder.BuildFreeDrive(scene, city, scene.Host);
            builder.FollowPlayer(rig.Truck.Transform);
        }
        else
        {
            EmptyPlain(scene);
            PlayerRigBuilder.Build(scene, new Vector3(0, 0.2f, 0), 0f);
        }

        switch (Environment.GetEnvironmentVariable(ViewVariable))
        {
            case "overview":
                // Far away and high: a nearer near plane would make the flat road layers flicker.
                LookingCamera(scene, near: 2f, new Vector3(40, 330, 420), new Vector3(40, 0, 0));
                break;
            case "street":
                LookingCamera(scene, near: 0.3f, new Vector3(-52, 5, 52), new Vector3(-80, 2, 100));
                break;
        }
        yield return 1f;
    }

    private static void EmptyPlain(Scene scene)
    {
        scene.CreateRoot("Sun").Rotated(new Vector3(45, 35, 0)).AddComponent<Light>();
        var ambient = scene.CreateRoot("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.4f;
        PlaceholderProps.Ground(scene, 2000);
        var ground = scene.CreateRoot("Ground Collider").At(new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
    }

    /// <summary>A fixed camera that draws instead of the rig's chase camera.</summary>
    private static void LookingCamera(Scene scene, float near, Vector3 at, Vector3 lookAt)
    {
        var camera = scene.CreateRoot("View Camera").AddComponent<Camera>();
        camera.Far = 1200;
        camera.Near = near;
        camera.Depth = 10;
        camera.Transform.Position = at;
        camera.Transform.LookAt(lookAt);
    }
}
