using System.Numerics;

namespace Roadvane.World;

/// <summary>
/// The authored city of the delivery mission, as loaded by <see cref="CityLoader"/>. Everything a scene
/// builder needs to put the city together from boxes and flat slabs, and everything the mission needs of
/// it: roads for the path finder, parking places, start points, traffic loops and the playable area.
/// Units are metres and degrees; axes as described on <see cref="CityLoader"/>.
/// </summary>
public sealed record CityData(
    string Name,
    CityBox PlayArea,
    IReadOnlyList<CitySurface> Surfaces,
    IReadOnlyList<RoadNode> Nodes,
    IReadOnlyList<RoadSegment> Roads,
    IReadOnlyList<JunctionArea> Junctions,
    IReadOnlyList<CityBlock> Blocks,
    IReadOnlyList<SceneryBox> Buildings,
    IReadOnlyList<SceneryBox> Props,
    IReadOnlyList<GuardRailRun> GuardRails,
    IReadOnlyList<BridgeData> Bridges,
    IReadOnlyList<ParkingPlace> ParkingPlaces,
    IReadOnlyList<StartPoint> StartPoints,
    IReadOnlyList<TrafficLoop> TrafficLoops)
{
    public StartPoint? FindStartPoint(string id) => StartPoints.FirstOrDefault(s => s.Id == id);

    public ParkingPlace? FindParkingPlace(string id) => ParkingPlaces.FirstOrDefault(p => p.Id == id);

    /// <summary>All traffic cars of the city, summed over the loops.</summary>
    public int TrafficCarCount => TrafficLoops.Sum(l => l.CarCount);
}

/// <summary>A world-aligned box given by centre and full size.</summary>
public readonly record struct CityBox(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;

    public Vector3 Max => Center + Size / 2;

    /// <summary>Points on the faces count as inside.</summary>
    public bool Contains(Vector3 p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
    }
}

/// <summary>An opaque colour, written "#RRGGBB" in the file.</summary>
public readonly record struct CityColor(byte R, byte G, byte B)
{
    public static bool TryParse(string text, out CityColor color)
    {
        color = default;
        if (text.Length != 7 || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var v)) return false;
        color = new CityColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}

/// <summary>A flat horizontal slab (grass, plaza, lot, water); its top lies at <see cref="Center"/>.Y.</summary>
/// <param name="Solid">false for water: drawn, but the truck falls through to what lies below.</param>
public sealed record CitySurface(string Id, string Kind, Vector3 Center, Vector2 Size, CityColor Color, bool Solid);

/// <summary>An end or crossing point of the road network, on the road's centre line at road height.</summary>
public sealed record RoadNode(string Id, Vector3 Position);

public enum RoadKind
{
    Street,
    Curve,
    Bridge,
    Driveway,
}

/// <summary>
/// One road between two nodes. <see cref="Path"/> is its centre line from <see cref="From"/> to
/// <see cref="To"/> including both ends; a curve carries its bends as points in between. A two-way road
/// has one lane in each direction per two lanes; traffic keeps to the right.
/// </summary>
public sealed record RoadSegment(
    string Id,
    string From,
    string To,
    float Width,
    int Lanes,
    bool OneWay,
    RoadKind Kind,
    IReadOnlyList<Vector3> Path)
{
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < Path.Count; i++) sum += Vector3.Distance(Path[i - 1], Path[i]);
            return sum;
        }
    }
}

/// <summary>The paved square where roads meet, drawn over the road ends.</summary>
public sealed record JunctionArea(string Id, string Node, Vector3 Center, Vector2 Size);

/// <summary>The ground between the roads: a city block (pavement), a park or a lot.</summary>
public sealed record CityBlock(string Id, string Kind, Vector3 Center, Vector2 Size);

/// <summary>
/// One box of scenery (a building, a tree trunk, a lamp post ...), world-aligned.
/// <see cref="Collider"/> says whether it blocks vehicles; colliders are grouped by <see cref="Block"/> for
/// switching by distance.
/// </summary>
public sealed record SceneryBox(
    string Id,
    string Kind,
    Vector3 Center,
    Vector3 Size,
    CityColor Color,
    int Layer,
    bool Collider,
    string? Block);

/// <summary>The tags a guard-rail node may carry.</summary>
public static class GuardRailTags
{
    /// <summary>No working wall and no rails on the stretch that starts at this node.</summary>
    public const string NoCollider = "NoCollider";

    /// <summary>No rails on the stretch that starts at this node; its wall stays.</summary>
    public const string NoBarrier = "NoBarrier";
}

public sealed record GuardRailNode(Vector3 Position, string? Tag);

/// <summary>A road edge as a chain of nodes: one wall and a row of rail pieces per stretch.</summary>
public sealed record GuardRailRun(string Id, float Height, float Width, IReadOnlyList<GuardRailNode> Nodes);

/// <summary>A bridge: the road it carries, the deck under that road and the pillars.</summary>
public sealed record BridgeData(string Id, string Road, SceneryBox Deck, IReadOnlyList<SceneryBox> Pillars);

/// <summary>A barrier across a lot entrance; the arm spans <see cref="Width"/> across <see cref="Heading"/>.</summary>
public sealed record BarrierGate(Vector3 Position, float Heading, float Width)
{
    public Vector3 Forward => CityAxes.Forward(Heading);
}

/// <summary>
/// A marked parking box at a route's destination. <see cref="Position"/> is the centre of the box's floor;
/// <see cref="BoxSize"/> is (width, height, length) in the box's own axes, length along
/// <see cref="Heading"/>, the way the rig faces when it has driven in. <see cref="Lot"/> is the paved area
/// around it.
/// </summary>
public sealed record ParkingPlace(
    string Id,
    string StartPoint,
    Vector3 Position,
    float Heading,
    Vector3 BoxSize,
    IReadOnlyList<BarrierGate> Gates,
    CitySurface Lot)
{
    public Vector3 Forward => CityAxes.Forward(Heading);

    /// <summary>The world-aligned box of the marked place (its volume reaches <see cref="BoxSize"/>.Y up).</summary>
    public CityBox WorldBox
    {
        get
        {
            var f = Forward;
            var r = CityAxes.Right(Heading);
            var extent = new Vector3(
                Math.Abs(f.X) * BoxSize.Z + Math.Abs(r.X) * BoxSize.X,
                BoxSize.Y,
                Math.Abs(f.Z) * BoxSize.Z + Math.Abs(r.Z) * BoxSize.X);
            return new CityBox(Position + new Vector3(0, BoxSize.Y / 2, 0), extent);
        }
    }
}

/// <summary>Where the truck is placed at the start of a route, facing along <see cref="Heading"/>.</summary>
public sealed record StartPoint(string Id, Vector3 Position, float Heading)
{
    public Vector3 Forward => CityAxes.Forward(Heading);
}

/// <summary>A closed loop of waypoints on a lane (after the last comes the first) with its number of cars.</summary>
public sealed record TrafficLoop(string Id, int CarCount, IReadOnlyList<Vector3> Waypoints);
