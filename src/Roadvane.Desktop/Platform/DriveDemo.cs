using Roadvane.Engine;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// The scripted driver of --drive-demo: holds the throttle key from the start and, after a few seconds,
/// changes lane (a moment left, a moment right) so the trailer swings; then straight on.
/// </summary>
public static class DriveDemo
{
    public const float LeftFrom = 4f, LeftUntil = 4.6f, RightFrom = 5.0f, RightUntil = 5.6f;

    /// <summary>Sets the keys for <paramref name="seconds"/> of game time since the scene started.</summary>
    public static void Apply(InputState input, float seconds)
    {
        input.SetKey(Key.W, true);
        input.SetKey(Key.A, seconds >= LeftFrom && seconds < LeftUntil);
        input.SetKey(Key.D, seconds >= RightFrom && seconds < RightUntil);
    }
}
