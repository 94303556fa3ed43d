using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// The scripted driver of --drive-demo: holds the throttle key from the start, after a few seconds
/// changes into the other lane and later back (so the trailer swings), and between those keeps the
/// heading it started with, as a driver would, tapping the steering keys. At <see cref="StopFrom"/> it
/// lets go of the throttle and pulls the handbrake, before the street ends.
/// </summary>
public sealed class DriveDemo
{
    public const float LeftFrom = 4f, LeftUntil = 4.6f, RightFrom = 5.0f, RightUntil = 5.6f;
    public const float BackRightFrom = 9f, BackRightUntil = 9.6f, BackLeftFrom = 10f, BackLeftUntil = 10.6f;
    public const float StopFrom = 11.5f;
    /// <summary>Heading error, in degrees, that the driver lets pass before steering.</summary>
    public const float Deadband = 1f;

    private Vector3? _startForward;

    /// <summary>Sets the keys for <paramref name="seconds"/> since the scene started; <paramref name="vehicle"/> is the rig to keep straight.</summary>
    public void Apply(InputState input, float seconds, Transform? vehicle)
    {
        bool stopping = seconds >= StopFrom;
        input.SetKey(Key.W, !stopping);
        input.SetKey(Key.Space, stopping);
        bool left = In(seconds, LeftFrom, LeftUntil) || In(seconds, BackLeftFrom, BackLeftUntil);
        bool right = In(seconds, RightFrom, RightUntil) || In(seconds, BackRightFrom, BackRightUntil);
        bool scripted = In(seconds, LeftFrom, RightUntil + 0.4f) || In(seconds, BackRightFrom, BackLeftUntil + 0.4f);
        if (vehicle != null)
        {
            var forward = Flat(vehicle.Forward);
            _startForward ??= forward;
            if (!scripted && forward != Vector3.Zero && _startForward != Vector3.Zero)
            {
                // Turning right (towards +X from +Z) makes the cross product point up: steer left.
                var start = _startForward.Value;
                float error = MathF.Atan2(Vector3.Cross(start, forward).Y, Vector3.Dot(start, forward)) * MathUtil.Rad2Deg;
                left = error > Deadband;
                right = error < -Deadband;
            }
        }
        input.SetKey(Key.A, left);
        input.SetKey(Key.D, right);
    }

    private static bool In(float t, float from, float until) => t >= from && t < until;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
