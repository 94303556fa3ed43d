using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.Truck;
using Roadvane.World;

namespace Roadvane.Gameplay;

/// <summary>
/// The delivery mission's scene: the city of ShipmentState with its traffic, the player's rig at the
/// start point of the stored route followed by the chase camera, and the mission of the stored level
/// (<see cref="MissionBuilder"/>). The city and the trucks come from the run's content; without a city
/// (a broken file, logged by the content) the rig drives on an empty plain without a mission. <paramref name="view"/> may put a fixed camera in front of the rig's for looking at the city.
/// </summary>
public sealed class ShipmentStateSceneBuilder(GameServices services, CityView view = CityView.Rig) : ISceneBuilder
{
    private static readonly ILogger s_log = Log.For(typeof(ShipmentStateSceneBuilder));

    public IEnumerable<float> Build(Scene scene)
    {
        var content = services.Content;
        var city = content.City;
        if (city != null)
        {
            var builder = new CityBuilder(city);
            foreach (var progress in builder.BuildInto(scene)) yield return progress * 0.9f;
            var rig = PlayerRigBuilder.BuildAtRouteStart(scene, city, scene.Host, content.Trucks);
            builder.FollowPlayer(rig.Truck.Transform);
            MissionBuilder.Build(scene, services, city, builder, rig);
        }
        else
        {
            s_log.LogInformation("There is no city: the rig drives on an empty plain");
            EmptyPlain(scene);
            PlayerRigBuilder.Build(scene, new Vector3(0, 0.2f, 0), 0f, content.Trucks);
        }

        switch (view)
        {
            case CityView.Overview:
                // Far away and high: a nearer near plane would make the flat road layers flicker.
                LookingCamera(scene, near: 2f, new Vector3(40, 330, 420), new Vector3(40, 0, 0));
                break;
            case CityView.Street:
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
