using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;
using Roadvane.World;

namespace Roadvane.Truck;

/// <summary>
/// Builds the player's rig into a scene: the kit's scene manager and input mapper, the truck with every
/// chassis variant of the content (the add-on builds the stored one), the trailer with its five models
/// (the stored one is shown), the chase camera, the cab's labels and the on-screen driving controls.
/// </summary>
public static class PlayerRigBuilder
{
    /// <summary>Clip id of the reverse beeper.</summary>
    public const string ReverseClip = Roadvane.Services.Sound.GameSounds.ReverseBeep;

    /// <summary>Builds the rig standing at <paramref name="position"/>, facing along <paramref name="heading"/> (degrees, see <see cref="CityAxes"/>).</summary>
    public static PlayerRig Build(Scene scene, Vector3 position, float heading, TruckContent? content = null)
    {
        content ??= TruckContent.Shipped;
        var rotation = CityAxes.Rotation(heading);

        var kit = scene.CreateRoot("Vehicle Kit");
        var manager = kit.AddComponent<VehicleSceneManager>();
        var mapper = kit.AddComponent<VehicleInputMapper>();
        var settings = StoredSettings.Of(scene.Host.Preferences);
        mapper.Bindings = () => settings.KeyBindings.Value;

        // The truck: chassis variants below one body; the controller calls the add-on before it builds wheels.
        var truck = scene.CreateRoot("Truck");
        truck.Transform.SetPositionAndRotation(position, rotation);
        truck.Tag = TrafficCar.PlayerTag;
        var body = truck.AddComponent<Rigidbody>();
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        truck.AddChild("Wheel Colliders");
        var parts = new List<ChassisModelBuilder.Parts>();
        for (int i = 0; i < content.Chassis.Count; i++) parts.Add(ChassisModelBuilder.Build(truck, i, content.Chassis[i], content.Accessories));
        var vehicle = VehicleRigBuilder.AddVehicle(truck);
        var addon = truck.AddComponent<TruckSimAddon>();
        truck.AddComponent<TruckChassisSelector>().truckChasses = parts.Select(p => p.Chassis).ToArray();
        var cab = truck.AddComponent<TruckCabView>();
        cab.interiors = parts.SelectMany(p => p.Interiors).ToArray();
        cab.exteriors = parts.SelectMany(p => p.Exteriors).ToArray();
        cab.goMirror = parts[0].Mirror;

        var arrowRoot = truck.AddChild("Direction Arrow").At(new Vector3(0, 6.5f, 0));
        var arrow = arrowRoot.AddChild("Arrow");
        var shaft = Shapes.Box(arrow, "Shaft", new Vector3(0, 0, -0.4f), new Vector3(0.35f, 0.2f, 1.6f), Color.FromHex("#FFB400"));
        shaft.Unlit = true;
        var head = arrow.AddChild("Head").At(new Vector3(0, 0, 0.8f)).Rotated(new Vector3(90, 0, 0)).AddComponent<MeshRenderer>();
        head.Shape = MeshShape.Cone;
        head.Size = new Vector3(1.1f, 1.1f, 0.3f);
        head.Color = Color.FromHex("#FFB400");
        head.Unlit = true;
        var direction = truck.AddComponent<TruckDirectionArrow>();
        direction.goArrow = arrowRoot;
        direction.arrow = arrow.Transform;

        var beeper = truck.AddChild("Reverse Beeper").AddComponent<AudioSource>();
        beeper.Clip = ReverseClip;
        truck.AddComponent<TruckReverseBeeper>().reverseSound = beeper;
        TruckSounds.Attach(truck);
        // The chosen chassis hands its steering wheel over when it is built.
        truck.AddComponent<TruckSteeringWheel>();
        var labels = truck.AddComponent<TruckCabLabels>();

        // The trailer: five models below one body, the stored one shown; it couples when it starts.
        var trailerGo = scene.CreateRoot("Trailer");
        trailerGo.Tag = TrafficCar.PlayerTag;
        var firstHitch = parts[0].Chassis.hitchPoint;
        var pinAt = truck.Transform.TransformPoint(firstHitch);
        trailerGo.Transform.SetPositionAndRotation(pinAt - Vector3.Transform(TrailerModelBuilder.KingPin, rotation), rotation);
        var trailerBody = trailerGo.AddComponent<Rigidbody>();
        trailerBody.Interpolation = RigidbodyInterpolation.Interpolate;
        var models = new List<TrailerCustomization.Trailer>();
        for (int i = 0; i < content.Trailers.Count; i++) models.Add(TrailerModelBuilder.Build(trailerGo, i, content.Trailers[i]));
        var trailer = trailerGo.AddComponent<VehicleTrailer>();
        trailer.HitchPoint = TrailerModelBuilder.KingPin;
        trailer.AttachOnStart = vehicle;
        var customization = trailerGo.AddComponent<TrailerCustomization>();
        customization.trailers = models.ToArray();

        SetLayer(truck, CityLayers.TrafficSensing);
        SetLayer(trailerGo, CityLayers.TrafficSensing);

        // Chase camera, far enough back to see the trailer swing.
        var camGo = scene.CreateRoot("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        // The chosen graphics quality sets how far the chase camera draws.
        cam.Far = GraphicsQuality.Stored(scene.Host.Preferences).ViewDistance;
        cam.Near = 0.2f;
        var vehicleCamera = camGo.AddComponent<VehicleCamera>();
        vehicleCamera.Target = vehicle;
        vehicleCamera.ChaseDistance = 24f;
        vehicleCamera.ChaseHeight = 9.5f;
        vehicleCamera.ChaseDamping = 3f;
        vehicleCamera.ObstacleMask = 1 << Roadvane.World.CityLayers.Buildings;
        vehicleCamera.SetLayerCullDistances(CityLayers.CameraCullDistances());
        camGo.Transform.SetPositionAndRotation(position - CityAxes.Forward(heading) * 24f + Vector3.UnitY * 9.5f, rotation);
        camGo.Transform.LookAt(position + Vector3.UnitY * 1.5f);
        manager.ActivePlayerCamera = vehicleCamera;
        manager.ActivePlayerVehicle = vehicle;
        cab.vehicleCamera = vehicleCamera;
        mapper.Vehicle = vehicle;
        mapper.Camera = vehicleCamera;

        var cabCanvas = CabLabels(scene, labels);
        cab.interiors = cab.interiors.Append(cabCanvas).ToArray();
        var (canvas, controls) = DrivingControlsBuilder.Build(scene, mapper);
        truck.AddComponent(new RearViewMirror { cab = cab, picture = controls.goMirrorPicture });
        truck.AddComponent(new RigLamps { trailer = trailerGo });
        manager.ActivePlayerCanvas = canvas;
        // Outside view first: the cab models hide until the camera enters the cab.
        foreach (var go in cab.interiors) go.SetActive(false);
        return new PlayerRig(manager, vehicle, addon, trailer, customization, vehicleCamera, mapper, controls, canvas);
    }

    /// <summary>The rig in the city at the start point of the stored route (the mission places it there again at set-up).</summary>
    public static PlayerRig BuildAtRouteStart(Scene scene, CityData city, GameHost host, TruckContent? content = null)
    {
        var start = FreeDriveStart(city, Roadvane.Services.StoredSettings.Of(host.Preferences).Route.Value);
        return Build(scene, start.Position, start.Heading, content);
    }

    /// <summary>The start point of route <paramref name="route"/> (clamped into the routes), else the first start point.</summary>
    public static StartPoint FreeDriveStart(CityData city, int route)
    {
        if (city.ParkingPlaces.Count > 0)
        {
            var place = city.ParkingPlaces[PlayerChoices.ClampIndex(route, city.ParkingPlaces.Count)];
            if (city.FindStartPoint(place.StartPoint) is { } s) return s;
        }
        return city.StartPoints.Count > 0 ? city.StartPoints[0] : new StartPoint("origin", Vector3.Zero, 0f);
    }

    private static GameObject CabLabels(Scene scene, TruckCabLabels labels)
    {
        var canvas = Ui.Canvas(scene, "Cab Canvas", sortOrder: 5);
        var panel = Ui.Panel(canvas, "Img Gauges", UiLayout.At(UiAnchor.Bottom, 0, 16, 420, 96), new Color(0.05f, 0.06f, 0.08f, 0.75f));
        panel.CornerRadius = 12f;
        labels.txKMLabel = Ui.Text(panel, "Tx Speed", "0\nKMH", UiLayout.At(UiAnchor.Left, 20, 0, 120, 84), 28, color: Color.White);
        labels.txHPLabel = Ui.Text(panel, "Tx Health", "%100", UiLayout.At(UiAnchor.Center, 0, 0, 120, 84), 28, color: Color.White);
        labels.fuelIndicator = Ui.Image(panel, "Img Fuel", UiLayout.At(UiAnchor.Right, -130, 0, 28, 28), color: Color.White);
        labels.fuelIndicator.CornerRadius = 14f;
        labels.txFuelLabel = Ui.Text(panel, "Tx Fuel", "%100", UiLayout.At(UiAnchor.Right, -20, 0, 100, 84), 28, color: Color.White);
        return canvas.GameObject;
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Children) SetLayer(child, layer);
    }
}
