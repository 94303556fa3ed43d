using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.World;

/// <summary>
/// A barrier arm across a lot entrance, hinged at its pivot. <see cref="Blend"/> runs from 0 (down,
/// across the way) to 1 (raised); the gate logic of the lot drives it.
/// </summary>
public sealed class ParkingBarrier : Component
{
    /// <summary>How far the arm swings up when fully open, degrees.</summary>
    public const float OpenAngle = 80f;

    private float _blend;

    /// <summary>The hinge; the arm is its child and reaches along the pivot's +X.</summary>
    public Transform? pivot;

    public float Blend
    {
        get => _blend;
        set
        {
            _blend = Math.Clamp(value, 0f, 1f);
            if (pivot != null)
                pivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _blend * OpenAngle * MathUtil.Deg2Rad);
        }
    }

    public bool IsOpen => _blend >= 1f;

    public void Open() => Blend = 1f;

    public void Close() => Blend = 0f;
}
