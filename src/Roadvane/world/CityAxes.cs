using System.Numerics;

namespace Roadvane.World;

/// <summary>
/// The city's axes are the engine's: left-handed, +Y up, +X east, +Z north, metres, so someone facing +Z
/// has +X on the right hand. A heading is a turn in degrees about +Y from +Z: heading 0 faces +Z (north),
/// 90 faces +X (east), 180 south, 270 west, the same turn that
/// <c>Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading in radians)</c> gives.
/// </summary>
public static class CityAxes
{
    public static Vector3 Forward(float headingDegrees)
    {
        var a = headingDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>The right-hand side of someone facing along the heading: the engine's transform right.</summary>
    public static Vector3 Right(float headingDegrees) => RightOf(Forward(headingDegrees));

    /// <summary>The right-hand side of a level direction of travel.</summary>
    public static Vector3 RightOf(Vector3 forward) => new(forward.Z, 0, -forward.X);

    public static Quaternion Rotation(float headingDegrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * (MathF.PI / 180f));
}
