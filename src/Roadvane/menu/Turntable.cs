using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Menu;

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 12f;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
