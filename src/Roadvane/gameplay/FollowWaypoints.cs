using System.Numerics;
using Roadvane.Engine;

/// <summary>Moves its object round a closed loop of waypoints at a steady speed, turning smoothly at the corners.</summary>
public sealed class FollowWaypoints : Component
{
    private int _next = 1;

    public IReadOnlyList<Vector3> Waypoints { get; set; } = [];
    public float Speed { get; set; } = 12f;

    protected override void Start()
    {
        if (Waypoints.Count == 0) return;
        Transform.Position = Waypoints[0];
        if (Waypoints.Count > 1) Transform.LookAt(Waypoints[1]);
    }

    protected override void Update()
    {
        if (Waypoints.Count < 2) return;
        float step = Speed * Time.DeltaTime;
        var p = Transform.Position;
        while (step > 0)
        {
            var target = Waypoints[_next];
            var d = Vector3.Distance(p, target);
            if (d > step) { p += (target - p) / d * step; break; }
            p = target;
            step -= d;
            _next = (_next + 1) % Waypoints.Count;
        }
        var ahead = Waypoints[_next] - p;
        if (ahead.LengthSquared() > 1e-4f)
        {
            // Turn smoothly towards the next waypoint rather than snapping at each corner.
            var want = MathUtil.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Min(1f, Time.DeltaTime * 4f));
        }
        Transform.Position = p;
    }
}
