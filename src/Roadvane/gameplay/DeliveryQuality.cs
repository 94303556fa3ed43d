using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;

namespace Roadvane.Gameplay;

/// <summary>
/// Puts a graphics quality chosen during a delivery into the running drive at once: the chase camera's
/// view distance and each traffic manager's share of cars. Outside a delivery (the menu) there is nothing to change.
/// </summary>
public static class DeliveryQuality
{
    public static void Apply(Scene scene, GraphicsQuality quality)
    {
        foreach (var chase in scene.FindAll<VehicleCamera>(includeInactive: true))
            if (chase.GetComponent<Camera>() is { } camera) camera.Far = quality.ViewDistance;
        foreach (var traffic in scene.FindAll<TrafficManager>(includeInactive: true)) traffic.ApplyQuality(quality);
    }
}
