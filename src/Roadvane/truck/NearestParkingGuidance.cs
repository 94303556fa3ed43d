using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>In free drive the direction arrow points at the nearest parking place.</summary>
public sealed class NearestParkingGuidance : Component
{
    public Vector3[] places = Array.Empty<Vector3>();

    protected override void Update()
    {
        if (places.Length == 0) return;
        var here = Transform.Position;
        var best = places[0];
        foreach (var p in places)
            if (Vector3.DistanceSquared(p, here) < Vector3.DistanceSquared(best, here)) best = p;
        GuidancePoint.closestPoint = best;
    }
}
