/*
 * Turns the city JSON into one CityData, checking values and references as it goes. Load and Parse
 * both hand the root node to Read, which works through the sections in dependency order: nodes
 * before roads, blocks before scenery, roads before bridges, start points before parking places.
 * The Read helpers build one record each, and small checkers below them validate ids, references,
 * colours, layers and sizes. One CityIds instance is passed through a whole read, so an id clash
 * between different sections is also caught. The first broken rule throws, which abandons the
 * read.
 */
using System.Numerics;
using Roadvane.Content;
using static System.FormattableString;

namespace Roadvane.World;

/// <summary>
/// Loads and checks the city file. The file is JSON; positions are [x, y, z] in metres in a right-handed
/// frame with +Y up, +X east and +Z south (north is −Z); headings are degrees about +Y, 0 facing +Z and 90
/// facing +X (see <see cref="CityAxes"/>). A file that breaks any rule below throws a
/// <see cref="ContentException"/> naming the file and the field; nothing half-loaded is returned.
/// </summary>
public static class CityLoader
{
    /// <summary>The city file of the mission scene, relative to the game's root folder.</summary>
    public const string CityFile = "content/city/shipmentstate.json";

    /// <summary>Loads <see cref="CityFile"/> below <paramref name="rootFolder"/> (the folder that holds content/).</summary>
    public static CityData Load(string rootFolder) =>
        ContentNode.Load(Path.Combine(rootFolder, CityFile), CityFile).ReadAll(Read);

    /// <summary>Parses city JSON; <paramref name="file"/> is the name used in error messages.</summary>
    public static CityData Parse(string json, string file = CityFile) => ContentNode.Parse(json, file).ReadAll(Read);

    /// <summary>
    /// Section order matters here: a reference is checked against what has been read so far, so
    /// moving a section above the one it refers to would reject valid files as "unknown".
    /// </summary>
    private static CityData Read(ContentNode root)
    {
        var ids = new CityIds();

        // The dictionary answers reference checks and gives roads their end positions; the list
        // keeps file order for the result.
        var nodes = new Dictionary<string, RoadNode>();
        var nodeList = new List<RoadNode>();
        foreach (var n in root.Items("nodes"))
        {
            var node = new RoadNode(Id(n, "node", ids), n.Vector3("position"));
            nodes[node.Id] = node;
            nodeList.Add(node);
        }

        var roads = new Dictionary<string, RoadSegment>();
        var roadList = new List<RoadSegment>();
        foreach (var r in root.Items("roads"))
        {
            var road = ReadRoad(r, nodes, ids);
            roads[road.Id] = road;
            roadList.Add(road);
        }

        var junctions = root.OptionalItems("junctions").Select(j => new JunctionArea(
            Id(j, "junction", ids),
            NodeRef(j, "node", nodes),
            j.Vector3("center"),
            Positive2(j, "size"))).ToList();

        var blocks = new HashSet<string>();
        // Filling the block set is a side effect of this lazy Select, so ToList must run before
        // any scenery is read; without it the set would still be empty and every block reference
        // would fail.
        var blockList = root.Items("blocks").Select(b =>
        {
            var block = new CityBlock(Id(b, "block", ids), b.String("kind"), b.Vector3("center"), Positive2(b, "size"));
            blocks.Add(block.Id);
            return block;
        }).ToList();

        // The last argument is only the layer used when a box names none: 10 for buildings, 12 for
        // props, 0 for bridge decks and pillars.
        var buildings = root.Items("buildings").Select(b => ReadBox(b, ids, blocks, CityLayers.Buildings)).ToList();
        var props = root.OptionalItems("props").Select(p => ReadBox(p, ids, blocks, CityLayers.SmallScenery)).ToList();
        var surfaces = root.OptionalItems("surfaces").Select(s => ReadSurface(s, ids)).ToList();
        var rails = root.OptionalItems("guardRails").Select(g => ReadRail(g, ids)).ToList();

        var bridges = root.OptionalItems("bridges").Select(b =>
        {
            var id = Id(b, "bridge", ids);
            var roadRef = b.Member("road");
            var roadId = roadRef.AsString();
            if (!roads.ContainsKey(roadId)) throw roadRef.Error($"unknown road '{roadId}'");
            // Deck and pillars follow the same rules as other scenery, including unique ids, but
            // are kept only in their BridgeData, not in the buildings or props lists.
            var deck = ReadBox(b.Member("deck"), ids, blocks, CityLayers.Default);
            var pillars = b.OptionalItems("pillars").Select(p => ReadBox(p, ids, blocks, CityLayers.Default)).ToList();
            return new BridgeData(id, roadId, deck, pillars);
        }).ToList();

        var starts = new Dictionary<string, StartPoint>();
        var startList = new List<StartPoint>();
        foreach (var s in root.Items("startPoints"))
        {
            var start = new StartPoint(Id(s, "start point", ids), s.Vector3("position"), s.Float("heading"));
            starts[start.Id] = start;
            startList.Add(start);
        }

        var parking = root.Items("parkingPlaces").Select(p => ReadParking(p, ids, starts)).ToList();
        var loops = root.OptionalItems("trafficLoops").Select(l => ReadLoop(l, ids)).ToList();

        var playArea = root.Member("playArea");
        var bounds = new CityBox(playArea.Vector3("center"), Positive3(playArea, "size"));

        var name = root.String("name");
        if (name.Length == 0) throw root.Error("name", "empty");

        return new CityData(name, bounds, surfaces, nodeList, roadList, junctions, blockList, buildings, props, rails,
            bridges, parking, startList, loops);
    }

    /// <summary>
    /// Builds the full centre line by joining the two node positions with the optional points in
    /// between, so the file never repeats the end positions.
    /// </summary>
    private static RoadSegment ReadRoad(ContentNode r, Dictionary<string, RoadNode> nodes, CityIds ids)
    {
        var id = Id(r, "road", ids);
        var from = NodeRef(r, "from", nodes);
        var to = NodeRef(r, "to", nodes);
        // Rejected even when points in between would give the road some length.
        if (from == to) throw r.Error("to", $"road starts and ends at node '{from}'");
        var width = Positive(r, "width");
        var lanes = r.Int("lanes");
        if (lanes < 1 || lanes > 8) throw r.Member("lanes").Error(Invariant($"must be 1 to 8, found {lanes}"));
        var oneWay = r.Bool("oneWay", false);
        // A two-way road splits its lanes evenly between the directions: 3 lanes pass when oneWay
        // is true and fail when it is false or left out.
        if (!oneWay && lanes % 2 != 0)
            throw r.Member("lanes").Error(Invariant($"a two-way road needs an even number of lanes, found {lanes}"));
        var kindNode = r.Member("kind");
        var kind = kindNode.AsString() switch
        {
            "street" => RoadKind.Street,
            "curve" => RoadKind.Curve,
            "bridge" => RoadKind.Bridge,
            "driveway" => RoadKind.Driveway,
            var other => throw kindNode.Error($"unknown road kind '{other}' (street, curve, bridge, driveway)"),
        };
        var path = new List<Vector3> { nodes[from].Position };
        path.AddRange(r.OptionalItems("points").Select(p => p.AsVector3()));
        path.Add(nodes[to].Position);
        for (var i = 1; i < path.Count; i++)
        {
            // The limit is a squared distance, so 1e-4 means points closer than 0.01 m. Such a
            // pair would leave a stretch with no usable direction. The check includes the node
            // ends, so a first point placed on the start node is caught too.
            if (Vector3.DistanceSquared(path[i - 1], path[i]) < 1e-4f)
                throw r.Error("points", Invariant($"two consecutive points of the centre line coincide at {path[i]}"));
        }
        return new RoadSegment(id, from, to, width, lanes, oneWay, kind, path);
    }

    /// <summary>
    /// Shared by buildings, props, decks and pillars. The block is optional, but one that is named
    /// must already be in the set; a box blocks vehicles unless the file says otherwise.
    /// </summary>
    private static SceneryBox ReadBox(ContentNode b, CityIds ids, HashSet<string> blocks, int defaultLayer)
    {
        var id = Id(b, "scenery", ids);
        var block = b.OptionalString("block");
        if (block != null && !blocks.Contains(block)) throw b.Member("block").Error($"unknown block '{block}'");
        return new SceneryBox(id, b.String("kind"), b.Vector3("center"), Positive3(b, "size"), Color(b, "color"),
            Layer(b, defaultLayer), b.Bool("collider", true), block);
    }

    /// <summary>
    /// Reads free-standing surfaces as well as the lot of a parking place; a surface is solid
    /// unless the file sets "solid" to false.
    /// </summary>
    private static CitySurface ReadSurface(ContentNode s, CityIds ids) =>
        new(Id(s, "surface", ids), s.String("kind"), s.Vector3("center"), Positive2(s, "size"), Color(s, "color"),
            s.Bool("solid", true));

    private static GuardRailRun ReadRail(ContentNode g, CityIds ids)
    {
        var id = Id(g, "guard rail", ids);
        var nodes = g.Items("nodes").Select(n =>
        {
            var tag = n.OptionalString("tag");
            // The match is exact and case-sensitive, so "nobarrier" is an error rather than a tag
            // that silently does nothing.
            if (tag is not (null or GuardRailTags.NoCollider or GuardRailTags.NoBarrier))
                throw n.Member("tag").Error($"unknown tag '{tag}' ({GuardRailTags.NoCollider}, {GuardRailTags.NoBarrier})");
            return new GuardRailNode(n.Vector3("position"), tag);
        }).ToList();
        if (nodes.Count < 2) throw g.Member("nodes").Error($"needs at least 2 nodes, found {nodes.Count}");
        // Height and width fall back to 5 and 2, the same defaults NodeColliderGenerator has.
        return new GuardRailRun(id, PositiveOr(g, "height", 5), PositiveOr(g, "width", 2), nodes);
    }

    /// <summary>
    /// Start points must be read first, as the place has to name a known one.
    /// </summary>
    private static ParkingPlace ReadParking(ContentNode p, CityIds ids, Dictionary<string, StartPoint> starts)
    {
        var id = Id(p, "parking place", ids);
        var startRef = p.Member("startPoint");
        var start = startRef.AsString();
        if (!starts.ContainsKey(start)) throw startRef.Error($"unknown start point '{start}'");
        var gates = p.Items("gates").Select(g => new BarrierGate(g.Vector3("position"), g.Float("heading"), Positive(g, "width")))
            .ToList();
        // The lot's id joins the file-wide set, but the surface itself stays with the parking
        // place and is not added to the city's surfaces.
        var lot = ReadSurface(p.Member("lot"), ids);
        return new ParkingPlace(id, start, p.Vector3("position"), p.Float("heading"), Positive3(p, "boxSize"), gates, lot);
    }

    private static TrafficLoop ReadLoop(ContentNode l, CityIds ids)
    {
        var id = Id(l, "traffic loop", ids);
        var cars = l.Int("carCount");
        // Zero is allowed and gives a loop without cars.
        if (cars < 0) throw l.Member("carCount").Error(Invariant($"must not be negative, found {cars}"));
        var waypoints = l.Items("waypoints").Select(w => w.AsVector3()).ToList();
        if (waypoints.Count < 2) throw l.Member("waypoints").Error($"a loop needs at least 2 waypoints, found {waypoints.Count}");
        return new TrafficLoop(id, cars, waypoints);
    }

    /// <summary>
    /// Reads and registers an id in one step, so call it once per object; a second call for the
    /// same object would report it as its own duplicate. The word in what only serves the error
    /// message.
    /// </summary>
    private static string Id(ContentNode item, string what, CityIds ids)
    {
        var idNode = item.Member("id");
        var id = idNode.AsString();
        if (id.Length == 0) throw idNode.Error("empty id");
        if (!ids.Add(id, idNode.Path)) throw idNode.Error($"{what} id '{id}' is already used at {ids.Where(id)}");
        return id;
    }

    /// <summary>
    /// Returns the id rather than the node, since the records link to each other by id.
    /// </summary>
    private static string NodeRef(ContentNode item, string member, Dictionary<string, RoadNode> nodes)
    {
        var refNode = item.Member(member);
        var id = refNode.AsString();
        if (!nodes.ContainsKey(id)) throw refNode.Error($"unknown node '{id}'");
        return id;
    }

    private static CityColor Color(ContentNode item, string member)
    {
        var node = item.Member(member);
        var text = node.AsString();
        if (!CityColor.TryParse(text, out var color)) throw node.Error($"expected a colour \"#RRGGBB\", found \"{text}\"");
        return color;
    }

    /// <summary>
    /// Limits the layer to the 32 slots, 0 to 31, that CityLayers.CameraCullDistances fills.
    /// </summary>
    private static int Layer(ContentNode item, int fallback)
    {
        var layer = item.Int("layer", fallback);
        if (layer is < 0 or > 31) throw item.Member("layer").Error(Invariant($"a layer is 0 to 31, found {layer}"));
        return layer;
    }

    private static float Positive(ContentNode item, string member)
    {
        var node = item.Member(member);
        var v = node.AsFloat();
        if (v <= 0) throw node.Error(Invariant($"must be greater than 0, found {v}"));
        return v;
    }

    /// <summary>
    /// Only a missing member gets the fallback; one that is present but zero or negative still
    /// throws.
    /// </summary>
    private static float PositiveOr(ContentNode item, string member, float fallback) =>
        item.TryMember(member, out _) ? Positive(item, member) : fallback;

    private static Vector2 Positive2(ContentNode item, string member)
    {
        var node = item.Member(member);
        var v = node.AsVector2();
        if (v.X <= 0 || v.Y <= 0) throw node.Error(Invariant($"every size must be greater than 0, found {v}"));
        return v;
    }

    /// <summary>
    /// Each axis is tested by itself, so (4, 0, 2) fails although two of its sizes are fine.
    /// </summary>
    private static Vector3 Positive3(ContentNode item, string member)
    {
        var node = item.Member(member);
        var v = node.AsVector3();
        if (v.X <= 0 || v.Y <= 0 || v.Z <= 0) throw node.Error(Invariant($"every size must be greater than 0, found {v}"));
        return v;
    }

    /// <summary>Ids are unique across the whole file, so any reference names exactly one thing.</summary>
    private sealed class CityIds
    {
        /// <summary>
        /// Maps each id to the path of the node that first used it.
        /// </summary>
        private readonly Dictionary<string, string> _where = new();

        /// <summary>
        /// TryAdd leaves the existing entry alone on a clash, so the error can point to the first
        /// use.
        /// </summary>
        public bool Add(string id, string path) => _where.TryAdd(id, path);

        /// <summary>
        /// Throws for an id that was never added; Id calls it only after Add has returned false.
        /// </summary>
        public string Where(string id) => _where[id];
    }
}
