using System.Numerics;
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.Truck;
using Roadvane.World;
using Roadvane.World.PathFinding;

namespace Roadvane.Gameplay;

/// <summary>
/// Turns the built city and the rig into a delivery: the routes of the levels with their parking
/// sensors and gates, the guidance point template, the mission controller over the road graph, the
/// dashboard with its panels and, for a new player, the tutorial.
/// </summary>
public static class MissionBuilder
{
    public const string MissionObject = "Mission";
    /// <summary>Guidance points shown at most along one path.</summary>
    public const int MaxNavPoints = 40;

    public static GamePlayController Build(Scene scene, GameServices services, CityData city, CityBuilder builder, PlayerRig rig)
    {
        var mission = scene.CreateRoot(MissionObject);
        var levels = mission.AddComponent(new LevelManager { services = services });
        var (dashboard, guide) = DashboardBuilder.Build(scene, rig, services);

        var routes = builder.Routes!;
        int levelCount = services.Content.Levels.Count;
        for (int k = 0; k < city.ParkingPlaces.Count; k++)
        {
            var start = routes.Find("Start " + k)!;
            var end = routes.Find("End " + k)!;
            if (k >= levelCount)
            {
                // A parking place without a level is no destination.
                start.SetActive(false);
                end.SetActive(false);
                continue;
            }
            levels.AddRoute(start, end);
            Destination(end, city.ParkingPlaces[k], guide);
        }

        var controller = new GamePlayController
        {
            services = services,
            levelManager = levels,
            seeker = new RoadPathFinder(CityRoadGraph.Build(city), scene.Host.Queue.Post),
            gameBounds = scene.Find("City/Play Area")?.GetComponent<BoxCollider>(),
            navPointTemplate = NavPointTemplate(scene),
            maxNavPoint = MaxNavPoints,
        };
        mission.AddComponent(controller);
        TutorialBuilder.Build(scene, services, rig, dashboard);
        return controller;
    }

    /// <summary>The destination's sensor on its parking zone, its marker arrow and its gates.</summary>
    private static void Destination(GameObject end, ParkingPlace place, DashboardBuilder.Guide guide)
    {
        var zone = end.Find("Parking Zone")!;
        var box = zone.Find("Box")!;
        var changer = box.AddComponent(new ColorChanger
        {
            m_type = ColorChanger.Type.INSTANT,
            m_renderer = box.GetComponent<MeshRenderer>(),
            m_targetColor = Color.FromHex("#35D05A"),
        });

        var marker = end.AddChild("Marker Arrow").At(new Vector3(0, place.BoxSize.Y + 3f, 0));
        var cone = marker.AddChild("Head").Rotated(new Vector3(180, 0, 0)).AddComponent<MeshRenderer>();
        cone.Shape = MeshShape.Cone;
        cone.Size = new Vector3(2.2f, 2.2f, 2.6f);
        cone.Color = Color.FromHex("#FFB400");
        cone.Unlit = true;

        zone.AddComponent(new ParkSensor
        {
            colorChanger = changer,
            tfArrow = marker.Transform,
            canvas = guide.Canvas,
            parkRect = guide.ParkRect,
            vehicleRect = guide.VehicleRect,
            img = guide.Image,
            scale = 8f,
        });
        foreach (var gate in end.Children)
            if (gate.GetComponent<ParkingBarrier>() != null) gate.AddComponent<TriggerParkingGate>();
    }

    /// <summary>A flat glowing disc just above the road; the controller pools copies of it.</summary>
    private static NavigationPoint NavPointTemplate(Scene scene)
    {
        var go = scene.CreateRoot("Navigation Point Template");
        var disc = go.AddChild("Disc").AddComponent<MeshRenderer>();
        disc.Shape = MeshShape.Cylinder;
        disc.Size = new Vector3(1.4f, 0.08f, 1.4f);
        disc.Offset = new Vector3(0, -0.85f, 0);
        disc.Color = Color.FromHex("#FFB400");
        disc.Unlit = true;
        return go.AddComponent<NavigationPoint>();
    }
}
