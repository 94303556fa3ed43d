using System.Numerics;

namespace Roadvane.Engine.Vehicles;

/// <summary>An ordered, closed loop of waypoints (after the last comes the first); the children of its object unless set.</summary>
public sealed class WaypointContainer : Component
{
    private List<Transform>? _waypoints;

    public List<Transform> Waypoints
    {
        get => _waypoints ??= GameObject.Children.Select(c => c.Transform).ToList();
        set => _waypoints = value;
    }

    public int Count => Waypoints.Count;

    public Vector3 Position(int index)
    {
        var list = Waypoints;
        return list[((index % list.Count) + list.Count) % list.Count].Position;
    }

    protected override void OnCloned() => _waypoints = null;
}
