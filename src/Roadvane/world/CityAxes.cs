using System.Numerics;

namespace Roadvane.World;

/// <summary>
/// The city's axes: right-handed, +Y up, +X east, +Z south, metres. A heading is a turn in degrees about
/// +Y from +Z: heading 0 faces +Z (south), 90 faces +X (east), 180 north, 270 west, the same turn that
/// <c>Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading in radians)</c> gives.
/// </summary>
public static class CityAxes
{
    public static Vector3 Forward(float headingDegrees)
    {
        var a = headingDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>The right-hand side of someone facing along the heading (forward × up).</summary>
    public static Vector3 Right(float headingDegrees)
    {
        var f = Forward(headingDegrees);
        return new Vector3(-f.Z, 0, f.X);
    }

    public static Quaternion Rotation(float headingDegrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * (MathF.PI / 180f));
}
