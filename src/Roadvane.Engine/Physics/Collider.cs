using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Base of every collider. Trigger colliders report overlaps and push nothing.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a contact reports to <see cref="Component.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    /// <summary>Impulse magnitude of the contact, in newton-seconds.</summary>
    public float Impulse { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
