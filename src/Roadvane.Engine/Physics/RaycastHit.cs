using System.Numerics;

namespace Roadvane.Engine;

/// <summary>What a ray cast found: the point, the surface normal there, the distance from the origin and the collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider? Collider { get; internal set; }
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;
}

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> acts.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the physics step.</summary>
    Force,
    /// <summary>Metres per second squared, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Kept as data for the front end, which smooths the drawn pose between physics steps.</summary>
public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }
