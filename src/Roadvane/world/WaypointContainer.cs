using System.Numerics;
using Roadvane.Engine;

/// <summary>
/// A closed loop of waypoints: the child objects of this object, driven in order, the last followed by
/// the first again.
/// </summary>
public sealed class WaypointContainer : Component
{
    private List<Transform> _waypoints = new();

    /// <summary>The waypoints in driving order (the children, read once when first asked).</summary>
    public IReadOnlyList<Transform> Waypoints
    {
        get
        {
            if (_waypoints.Count == 0)
                foreach (var child in GameObject.Children) _waypoints.Add(child.Transform);
            return _waypoints;
        }
    }

    public int Count => Waypoints.Count;

    public Vector3 Position(int index) => Waypoints[((index % Count) + Count) % Count].Position;

    /// <summary>Adds one waypoint object at a world position.</summary>
    public Transform Add(Vector3 position)
    {
        var point = GameObject.AddChild($"Waypoint {GameObject.ChildCount}");
        point.Transform.Position = position;
        _waypoints.Clear();
        return point.Transform;
    }

    protected override void OnCloned() => _waypoints = new List<Transform>();
}
