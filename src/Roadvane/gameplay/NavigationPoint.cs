using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

/// <summary>One guidance point of the trail on the road; it hides itself once the truck comes within <see cref="distance"/>.</summary>
public sealed class NavigationPoint : Component
{
    /// <summary>World units.</summary>
    public int distance = 5;

    protected override void Update()
    {
        var vehicle = VehicleSceneManager.Instance?.ActivePlayerVehicle;
        if (vehicle == null) return;
        if (System.Numerics.Vector3.Distance(vehicle.Transform.Position, Transform.Position) < distance)
            GameObject.SetActive(false);
    }
}
