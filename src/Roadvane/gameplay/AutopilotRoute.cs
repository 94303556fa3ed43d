using System.Numerics;
using Roadvane.World.PathFinding;

namespace Roadvane.Gameplay;

/// <summary>
/// Where the autopilot drives: the road path from the rig to the parking place's driveway, set on the
/// right-hand lane, then straight along the box's axis to the point where the truck stands when the whole
/// rig is centred in the box. A rig cannot turn on the spot, so the road path starts ahead of the truck,
/// far enough that it leads on in the truck's direction rather than back behind it.
/// </summary>
public sealed class AutopilotRoute
{
    /// <summary>Spacing of the points the route is laid out in.</summary>
    public const float Step = 2f;
    /// <summary>How far before the box the rig joins the box's axis.</summary>
    public const float Approach = 26f;
    /// <summary>Distance of the right-hand lane's centre from the road's centre line.</summary>
    public const float LaneOffset = 3f;

    private AutopilotRoute(List<Vector3> points, Vector3 stop, PathFailure failure, string error, List<Vector3>? crossings = null)
    {
        Crossings = crossings ?? [];
        Points = points;
        Stop = stop;
        Failure = failure;
        Error = error;
    }

    /// <summary>The points to drive through, ending at <see cref="Stop"/>; empty when no road leads there.</summary>
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>The road path's nodes the route passes: crossings, where cars come from the side.</summary>
    public IReadOnlyList<Vector3> Crossings { get; }

    /// <summary>Where the truck stops: the rig's box is then centred in the parking box.</summary>
    public Vector3 Stop { get; }

    public PathFailure Failure { get; }
    public string Error { get; }
    public bool IsComplete => Failure == PathFailure.None;

    /// <summary>
    /// Plans the drive from <paramref name="truck"/> (facing <paramref name="truckForward"/>) to the parking box
    /// centred at <paramref name="boxCenter"/>, <paramref name="boxLength"/> long along <paramref name="boxForward"/>
    /// (the way the rig faces when parked). <paramref name="truckAhead"/> is how far the truck's origin stands
    /// ahead of the rig's centre.
    /// </summary>
    public static AutopilotRoute Plan(IPathFinder finder, Vector3 truck, Vector3 truckForward, Vector3 boxCenter, Vector3 boxForward,
        float boxLength, float truckAhead)
    {
        boxForward = Normal(boxForward);
        truckForward = Normal(truckForward);
        truck = Flat(truck);
        var ground = Flat(boxCenter);
        var stop = ground + boxForward * truckAhead;
        var join = ground - boxForward * (boxLength / 2 + Approach);

        PathResult? road = null;
        float lead = 0;
        for (float ahead = 0; ahead <= 240; ahead += 10)
        {
            var from = truck + truckForward * ahead;
            var found = finder.FindPathNow(from, join);
            if (!found.IsComplete)
            {
                road ??= found;
                continue;
            }
            if (LeadsOn(found.Points, truck, truckForward))
            {
                road = found;
                lead = ahead;
                break;
            }
        }
        if (road is not { IsComplete: true } || lead < 0) return new AutopilotRoute([], stop, road?.Failure ?? PathFailure.Unreachable, road?.Error ?? "no path");

        // The centre line from abreast of the truck on: straight ahead to where the road path begins, then the path.
        // The path's first point is where the truck (or the point ahead of it) stands, which may be off the
        // centre line; the line back from the first node ahead is the road's.
        // The rig starts on the right-hand lane; the path's first points (where it was asked from) may lie
        // off the centre line, so the centre line begins abreast of the truck and joins the path at its
        // first point on the centre line ahead, or where the path turns off.
        var centre = new List<Vector3> { truck - RightOf(truckForward) * LaneOffset };
        int first = FirstAhead(road.Points, centre[0], truckForward);
        // A point just before it, beside the centre line, is where the path was asked from: its place on the
        // centre line is the crossing where the path turns off.
        if (first > 0 && Vector3.Dot(Flat(road.Points[first - 1]) - centre[0], truckForward) is var turnOff and > 2f)
            centre.Add(centre[0] + truckForward * turnOff);
        for (int i = first; i < road.Points.Count; i++)
        {
            var p = road.Points[i];
            var q = Flat(p);
            // The driveway from the joining point on is laid out along the box's axis below.
            float past = Vector3.Dot(q - join, boxForward);
            if (past > 0 && past < boxLength + Approach && Distance(q, join + boxForward * past) < 3f) break;
            if (Distance(q, centre[^1]) > 0.5f) centre.Add(q);
        }
        centre.Add(join);
        var points = OnTheLane(centre, join);
        for (float d = Step; d < Vector3.Distance(join, stop); d += Step) points.Add(join + boxForward * d);
        points.Add(stop);
        return new AutopilotRoute(points, stop, PathFailure.None, "", centre.GetRange(1, Math.Max(0, centre.Count - 2)));
    }

    /// <summary>The first path point ahead of <paramref name="centre"/> on its centre line, or off the truck's road.</summary>
    private static int FirstAhead(IReadOnlyList<Vector3> path, Vector3 centre, Vector3 forward)
    {
        for (int i = 0; i < path.Count; i++)
        {
            var to = Flat(path[i]) - centre;
            float ahead = Vector3.Dot(to, forward), aside = MathF.Abs(Vector3.Dot(to, RightOf(forward)));
            if (aside >= 8f || (ahead > 2f && aside < 0.75f)) return i;
        }
        return path.Count - 1;
    }

    /// <summary>True when the path begins in front of the truck and its first stretch does not lead back behind it.</summary>
    private static bool LeadsOn(IReadOnlyList<Vector3> path, Vector3 truck, Vector3 forward)
    {
        if (path.Count < 2) return false;
        var first = Flat(path[0]);
        if (Vector3.Dot(first - truck, forward) < -2f) return false;
        for (int i = 1; i < path.Count; i++)
        {
            var dir = Flat(path[i]) - first;
            if (dir.LengthSquared() < 4f) continue;
            // Straight on, or a turn at the crossing ahead; never back the way the truck came.
            return Vector3.Dot(Vector3.Normalize(dir), forward) > -0.3f;
        }
        return false;
    }

    /// <summary>
    /// Lays the centre line out every <see cref="Step"/> metres on the right-hand lane. A sharp corner is driven
    /// the way a truck driver takes it: swing out to the outer side of the road first, then one wide arc
    /// (radius up to <see cref="TurnRadius"/>) that keeps the trailer, which cuts inside, off the inner kerb.
    /// The last stretch into the driveway ends on its centre line.
    /// </summary>
    private static List<Vector3> OnTheLane(List<Vector3> centre, Vector3 join)
    {
        int n = centre.Count;
        var corners = new Corner?[n];
        for (int i = 1; i < n - 1; i++) corners[i] = Corner.At(centre, i, last: i == n - 2, sharpBefore: i > 1 && IsSharp(centre, i - 1));

        var points = new List<Vector3>();
        for (int k = 0; k < n - 1; k++)
        {
            var a = centre[k];
            var dir = Normal(centre[k + 1] - a);
            float len = Distance(a, centre[k + 1]);
            float s0 = corners[k] is { } from ? Vector3.Dot(from.T2 - a, dir) : 0f;
            float s1 = corners[k + 1] is { } to ? Vector3.Dot(to.T1 - a, dir) : len;
            bool final = k == n - 2;
            for (float d = s0; d < s1; d += Step)
            {
                float offset = LaneOffset;
                if (corners[k + 1] is { } next) offset = Lerp(next.OffsetIn, offset, (s1 - d) / Blend);
                if (corners[k] is { } prev && d - s0 < s1 - d) offset = Lerp(prev.OffsetOut, LaneOffset, (d - s0) / Blend);
                if (final) offset = Lerp(0f, offset, (s1 - d - 4f) / Blend);
                points.Add(a + dir * d + RightOf(dir) * offset);
            }
            if (corners[k + 1] is { } corner) corner.AddArc(points);
        }
        points.Add(join);
        return points;
    }

    /// <summary>Largest radius of the arc a sharp corner is driven on.</summary>
    public const float TurnRadius = 15f;
    /// <summary>Radius of a right-hand corner's arc: tighter and later, deep into the crossing, so the trailer clears the inner kerb.</summary>
    public const float RightTurnRadius = 11.5f;
    /// <summary>How far from the road's centre line the rig swings out before a sharp corner.</summary>
    public const float OuterOffset = 3.5f;
    /// <summary>
    /// Where the rig drives into a right-hand corner: just left of the centre line, as far out as it can go
    /// without a car in the other lane meeting it head on (that car would wait for the rig, and the rig for it).
    /// </summary>
    public const float RightTurnOffset = -0.5f;
    /// <summary>Length over which the rig moves between the lane and the outer side.</summary>
    public const float Blend = 20f;

    private static bool IsSharp(List<Vector3> c, int i) =>
        i > 0 && i < c.Count - 1 && Vector3.Dot(Normal(c[i] - c[i - 1]), Normal(c[i + 1] - c[i])) < 0.64f;

    /// <summary>A sharp corner of the centre line, driven as one arc between two tangent points.</summary>
    private sealed record Corner(Vector3 T1, Vector3 T2, Vector3 Centre, float Radius, float OffsetIn, float OffsetOut, bool Right)
    {
        public static Corner? At(List<Vector3> c, int i, bool last, bool sharpBefore)
        {
            if (!IsSharp(c, i)) return null;
            var a = Normal(c[i] - c[i - 1]);
            var b = Normal(c[i + 1] - c[i]);
            bool right = Vector3.Dot(b, RightOf(a)) > 0;
            float outer = right ? RightTurnOffset : OuterOffset;
            float offsetIn = outer, offsetOut = last ? 0f : outer;
            var p1 = c[i] + RightOf(a) * offsetIn;
            var p2 = c[i] + RightOf(b) * offsetOut;
            // Where the two driving lines cross.
            float cross = a.X * b.Z - a.Z * b.X;
            if (MathF.Abs(cross) < 1e-4f) return null;
            var w = p2 - p1;
            float u = (w.X * b.Z - w.Z * b.X) / cross;
            var x = p1 + a * u;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            float tanHalf = MathF.Tan(angle / 2);
            float roomIn = Distance(c[i], c[i - 1]) * (sharpBefore ? 0.5f : 1f) - 2f;
            float roomOut = Distance(c[i], c[i + 1]) * (last ? 1f : 0.5f) - 2f;
            float t = MathF.Max(1f, MathF.Min((right ? RightTurnRadius : TurnRadius) * tanHalf, MathF.Min(roomIn, roomOut)));
            float radius = t / tanHalf;
            var t1 = x - a * t;
            var t2 = x + b * t;
            var inward = right ? RightOf(a) : -RightOf(a);
            return new Corner(t1, t2, t1 + inward * radius, radius, offsetIn, offsetOut, right);
        }

        public void AddArc(List<Vector3> points)
        {
            var from = T1 - Centre;
            var to = T2 - Centre;
            float start = MathF.Atan2(from.Z, from.X);
            float sweep = MathF.Atan2(from.X * to.Z - from.Z * to.X, Vector3.Dot(from, to));
            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * Radius / Step));
            for (int j = 0; j <= steps; j++)
            {
                float ang = start + sweep * j / steps;
                points.Add(Centre + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * Radius);
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    private static Vector3 RightOf(Vector3 f) => new(f.Z, 0, -f.X);
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    private static Vector3 Normal(Vector3 v)
    {
        v = Flat(v);
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
    private static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(Flat(a), Flat(b));
}
