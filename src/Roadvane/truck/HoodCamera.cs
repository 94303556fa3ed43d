using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Truck;

/// <summary>
/// A driver's view mount on the truck for the vehicle camera. <see cref="bInterior"/> marks the cab
/// view, during which the truck shows its interior models.
/// </summary>
public sealed class HoodCamera : Component, IHoodCameraMount
{
    public bool bInterior;
    public float fov = 50f;
    public Color? color;

    bool IHoodCameraMount.IsInterior => bInterior;
    float IHoodCameraMount.FieldOfView => fov;

    /// <summary>Settles the jitter of a camera just attached to this moving body (see <see cref="ShakeFix"/>).</summary>
    public void FixShake() => ShakeFix.Start(this);
}
