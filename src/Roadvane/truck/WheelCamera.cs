using Roadvane.Engine;
using Roadvane.Truck;

/// <summary>A fixed viewpoint for the vehicle camera (the garage's close-ups).</summary>
public sealed class WheelCamera : Component
{
    public void FixShake() => ShakeFix.Start(this);
}
