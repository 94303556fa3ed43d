using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Where the listener of a frame's mix stands and which way it faces; how a sound at a point reaches it.</summary>
public readonly record struct AudioListenerPose(Vector3 Position, Vector3 Forward, Vector3 Right)
{
    /// <summary>
    /// Gain of a sound at <paramref name="point"/>: full within <paramref name="minDistance"/>, then
    /// falling as minDistance / distance (the inverse-distance law), silent from <paramref name="maxDistance"/> on.
    /// </summary>
    public float Attenuation(Vector3 point, float minDistance, float maxDistance)
    {
        float distance = Vector3.Distance(point, Position);
        float near = MathF.Max(minDistance, 0.01f);
        if (distance >= maxDistance) return 0f;
        return distance <= near ? 1f : near / distance;
    }

    /// <summary>-1 fully left, 1 fully right; 0 straight ahead, behind, or on top of the listener.</summary>
    public float Pan(Vector3 point)
    {
        var offset = point - Position;
        float distance = offset.Length();
        return distance < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(offset / distance, Right), -1f, 1f);
    }
}
