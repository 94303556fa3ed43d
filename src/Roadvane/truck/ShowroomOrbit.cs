using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>
/// Carries the showroom's viewpoint slowly round the podium, always looking at the truck, so the menu
/// shows the truck from every side with the light moving over its paint.
/// </summary>
public sealed class ShowroomOrbit : Component
{
    public Vector3 center;
    public float radius = 15f;
    public float height = 4.6f;
    /// <summary>Height above <see cref="center"/> the view looks at.</summary>
    public float lookHeight = 1.7f;
    public float degreesPerSecond = 5f;
    public float angle = 35f;

    protected override void Start() => Place();

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * Time.DeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = angle * MathUtil.Deg2Rad;
        Transform.Position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(center + Vector3.UnitY * lookHeight);
    }
}
