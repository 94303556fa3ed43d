using Roadvane.Engine;

namespace Roadvane.Gameplay;

/// <summary>
/// The world-aligned box around the solid box colliders of the player's rig (truck and trailer), the way
/// the parking box judges the rig: it is parked when this box lies completely inside the parking box.
/// </summary>
public sealed class RigBounds
{
    private readonly BoxCollider[] _boxes;

    public RigBounds(params GameObject[] parts) =>
        _boxes = parts.SelectMany(p => p.GetComponentsInChildren<BoxCollider>(includeInactive: false))
            .Where(b => !b.IsTrigger).ToArray();

    public int BoxCount => _boxes.Length;

    public Bounds Current
    {
        get
        {
            var b = _boxes[0].Bounds;
            for (int i = 1; i < _boxes.Length; i++) b.Encapsulate(_boxes[i].Bounds);
            return b;
        }
    }

    /// <summary>True when the rig's box lies inside <paramref name="zone"/>, its boundary counting as inside.</summary>
    public bool IsInside(Bounds zone)
    {
        var b = Current;
        return zone.Contains(b.Min) && zone.Contains(b.Max);
    }
}
