using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>
/// The cab's steering-wheel animation: three states ("Left", "Right", "Idle") played at a normalised
/// time, shown by turning the wheel about its own axis (full lock at time 1).
/// </summary>
public sealed class SteeringWheelAnimator : Component
{
    public const string Left = "Left", Right = "Right", Idle = "Idle";

    /// <summary>Wheel turn at full lock, degrees.</summary>
    public float MaxAngle { get; set; } = 270f;

    public int CurrentStateHash { get; private set; } = StringToHash(Idle);
    public float NormalizedTime { get; private set; }
    /// <summary>How often a state has been started; lets a test see that "Idle" is not restarted every frame.</summary>
    public int PlayCount { get; private set; }

    private Quaternion _rest = Quaternion.Identity;
    private bool _restKnown;

    /// <summary>A stable hash of a state name (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Short name hash of the state playing on <paramref name="layer"/> (one layer: 0).</summary>
    public int GetCurrentStateHash(int layer) => CurrentStateHash;

    public void Play(int stateHash, int layer, float normalizedTime = 0f)
    {
        CurrentStateHash = stateHash;
        NormalizedTime = Math.Clamp(normalizedTime, 0f, 1f);
        PlayCount++;
        if (!_restKnown) { _rest = Transform.LocalRotation; _restKnown = true; }
        float sign = stateHash == StringToHash(Left) ? -1f : stateHash == StringToHash(Right) ? 1f : 0f;
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sign * NormalizedTime * MaxAngle * MathUtil.Deg2Rad);
    }
}
