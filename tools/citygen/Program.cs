using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Roadvane.Tools.CityGen;

/// <summary>
/// Lays out the city of the delivery mission and writes it as JSON: a 6 × 6 grid of 80 m blocks with
/// rounded outer corners west of a river, a bridge over the river to a 2 × 4 block district in the east,
/// parking lots cut into blocks, start points on the lanes, traffic loops around blocks and along the
/// outer roads. The layout is worked out with +X east and +Z south (right-handed, as drawn on paper); the
/// file is written in the game's left-handed axes, +X east, +Y up, +Z north, by mirroring Z (see V).
/// Headings in the file: degrees, 0 facing +Z (north), 90 facing +X (east).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "content", "city", "shipmentstate.json");
        var city = new CityLayout(seed: 7).Build();
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        var json = city.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // One vector per line keeps the file readable and diffable.
        json = Regex.Replace(json, @"\[\s+(-?[0-9.]+),\s+(-?[0-9.]+)(,\s+(-?[0-9.]+))?\s+\]",
            m => m.Groups[3].Success ? $"[{m.Groups[1]}, {m.Groups[2]}, {m.Groups[4]}]" : $"[{m.Groups[1]}, {m.Groups[2]}]");
        File.WriteAllText(output, json + "\n");
        Console.WriteLine($"wrote {output}");
        return 0;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roadvane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run inside the repository or pass the output file");
    }
}

internal sealed class CityLayout
{
    private const float RoadWidth = 12;
    private const float HalfRoad = RoadWidth / 2;
    private const float LaneOffset = 3;          // lane centre from the road's centre line
    private const float Pavement = 5;            // kerb to building line
    private const float RailInset = 1;           // kerb to rail line; the 2 m wall then spans kerb .. kerb + 2
    private const float DrivewayWidth = 10;
    private const float LotEntranceGap = 32;     // opening in the kerb rail: a trailer's inner side swings up to 13 m off the axis
    private const float LotWidth = 22;           // also the cut in the kerb
    private const float LotSideClear = 4;        // lot edge to the buildings beside it, so a swinging trailer passes them
    private const float TurnIn = HalfRoad + GateInset; // radius of the turns in on the centre line: 11 m on the near lane, 17 m from the far one
    private const float LotDepth = 62;           // kerb .. end of the paved lot
    private const float BoxEntry = 28;           // straight run from the kerb to the near end of the box
    private const float BoxLength = 24;
    private const float BoxWidth = 6;
    private const float BoxHeight = 6;
    private const float GateInset = 8;           // kerb to barrier
    private const float RiverWest = 300, RiverEast = 340;
    private const float DeckHeight = 2.5f;

    private static readonly float[] Gx = [-240, -160, -80, 0, 80, 160, 240];
    private static readonly float[] Gz = [-240, -160, -80, 0, 80, 160, 240];
    private static readonly float[] Ex = [400, 480, 560];
    private static readonly float[] Ez = [-160, -80, 0, 80, 160];

    private static readonly string[] Facades =
        ["#C9B79C", "#A7ADB4", "#D4C48F", "#B4735F", "#8592A3", "#E3DACB", "#94786A", "#6B7C8E", "#BFA58A", "#9FB0A2"];

    private readonly Random _rng;
    private readonly Dictionary<string, Vector3> _nodes = new();
    private readonly List<string> _nodeOrder = [];
    private readonly JsonArray _roads = [];
    private readonly JsonArray _junctions = [];
    private readonly JsonArray _blocks = [];
    private readonly JsonArray _buildings = [];
    private readonly JsonArray _props = [];
    private readonly JsonArray _rails = [];
    private readonly JsonArray _surfaces = [];
    private readonly JsonArray _parking = [];
    private readonly JsonArray _starts = [];
    private readonly JsonArray _loops = [];
    private readonly List<Lot> _lots = [];
    private readonly Dictionary<string, Lot> _lotByEdge = new();
    private readonly List<(string A, string B)> _plainEdges = [];
    private int _roadCount, _buildingCount, _propCount, _railCount, _loopCount;

    public CityLayout(int seed) => _rng = new Random(seed);

    /// <summary>A parking lot cut into one side of a block; the driveway leaves the road at the side's middle.</summary>
    private sealed record Lot(int Index, string Block, Vector3 Mid, Vector3 Inward, string EdgeA, string EdgeB)
    {
        public string MidNode => $"m{Index:00}";
        public string MouthNode => $"k{Index:00}";
        public string EndNode => $"l{Index:00}";
        public string RightTurnNode => $"p{Index:00}";
        public string LeftTurnNode => $"q{Index:00}";
        public Vector3 Lateral => new(-Inward.Z, 0, Inward.X);

        /// <summary>Along the street the way a truck drives with the lot on its right (right-hand traffic).</summary>
        public Vector3 Along => new(Inward.Z, 0, -Inward.X);

        /// <summary>On the driveway's axis at the barrier: where both turns in end and the straight run to the box begins.</summary>
        public Vector3 Mouth => Mid + Inward * (HalfRoad + GateInset);
        public float Heading => HeadingOf(Inward);

        /// <summary>Ground rectangle of the lot (x0, z0, x1, z1) grown by <paramref name="margin"/>.</summary>
        public (float X0, float Z0, float X1, float Z1) Rect(float margin)
        {
            var a = Mid + Inward * HalfRoad - Lateral * (LotWidth / 2 + margin);
            var b = Mid + Inward * (HalfRoad + LotDepth + margin) + Lateral * (LotWidth / 2 + margin);
            return (MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
        }
    }

    public JsonObject Build()
    {
        PlanLots();
        AddNodes();
        AddRoads();
        AddBlocks();
        AddParking();
        AddStartPoints();
        AddRiverAndBridge();
        AddOuterRails();
        AddTraffic();
        AddGround();

        var nodes = new JsonArray();
        foreach (var id in _nodeOrder) nodes.Add(new JsonObject { ["id"] = id, ["position"] = V(_nodes[id]) });

        return new JsonObject
        {
            ["name"] = "ShipmentState",
            ["playArea"] = new JsonObject { ["center"] = V(new Vector3(160, 30, 0)), ["size"] = Size3(new Vector3(960, 100, 640)) },
            ["surfaces"] = _surfaces,
            ["nodes"] = nodes,
            ["roads"] = _roads,
            ["junctions"] = _junctions,
            ["blocks"] = _blocks,
            ["buildings"] = _buildings,
            ["props"] = _props,
            ["guardRails"] = _rails,
            ["bridges"] = new JsonArray(Bridge()),
            ["parkingPlaces"] = _parking,
            ["startPoints"] = _starts,
            ["trafficLoops"] = _loops,
        };
    }

    // ---------------------------------------------------------------- network

    private static string G(int c, int r) => $"g{c}{r}";
    private static string E(int c, int r) => $"e{c}{r}";
    private static bool IsCorner(int c, int r) => (c == 0 || c == 6) && (r == 0 || r == 6);
    private static string EdgeKey(string a, string b) => string.CompareOrdinal(a, b) < 0 ? $"{a}|{b}" : $"{b}|{a}";

    private void PlanLots()
    {
        // (district, cell column, cell row, side of the block the driveway enters from)
        (char D, int C, int R, char Side)[] plan =
        [
            ('g', 1, 0, 'N'), ('g', 3, 0, 'N'), ('g', 5, 1, 'E'), ('g', 0, 2, 'W'), ('g', 2, 1, 'S'),
            ('g', 4, 2, 'W'), ('g', 1, 3, 'E'), ('g', 3, 4, 'N'), ('g', 5, 4, 'E'), ('g', 2, 5, 'S'),
            ('g', 4, 5, 'S'), ('g', 0, 4, 'W'), ('g', 3, 2, 'N'),
            ('e', 0, 0, 'N'), ('e', 1, 2, 'E'), ('e', 0, 3, 'S'), ('e', 1, 1, 'W'),
        ];
        foreach (var (d, c, r, side) in plan)
        {
            var xs = d == 'g' ? Gx : Ex;
            var zs = d == 'g' ? Gz : Ez;
            Func<int, int, string> id = d == 'g' ? G : E;
            var (a, b, inward) = side switch
            {
                'N' => (id(c, r), id(c + 1, r), new Vector3(0, 0, 1)),
                'S' => (id(c, r + 1), id(c + 1, r + 1), new Vector3(0, 0, -1)),
                'W' => (id(c, r), id(c, r + 1), new Vector3(1, 0, 0)),
                _ => (id(c + 1, r), id(c + 1, r + 1), new Vector3(-1, 0, 0)),
            };
            var pa = NodePos(a, xs, zs);
            var pb = NodePos(b, xs, zs);
            var lot = new Lot(_lots.Count, $"b_{d}{c}{r}", (pa + pb) / 2, inward, a, b);
            _lots.Add(lot);
            _lotByEdge.Add(EdgeKey(a, b), lot);
        }
    }

    private static Vector3 NodePos(string id, float[] xs, float[] zs) => new(xs[id[1] - '0'], 0, zs[id[2] - '0']);

    private void AddNode(string id, Vector3 p)
    {
        _nodes.Add(id, p);
        _nodeOrder.Add(id);
    }

    private void AddNodes()
    {
        for (var r = 0; r < 7; r++)
            for (var c = 0; c < 7; c++)
                if (!IsCorner(c, r)) AddNode(G(c, r), new Vector3(Gx[c], 0, Gz[r]));
        for (var r = 0; r < 5; r++)
            for (var c = 0; c < 3; c++)
                AddNode(E(c, r), new Vector3(Ex[c], 0, Ez[r]));
        foreach (var lot in _lots)
        {
            AddNode(lot.MidNode, lot.Mid);
            AddNode(lot.MouthNode, lot.Mouth);
            AddNode(lot.EndNode, lot.Mid + lot.Inward * (HalfRoad + LotDepth - 4));
            AddNode(lot.RightTurnNode, lot.Mid - lot.Along * TurnIn);
            AddNode(lot.LeftTurnNode, lot.Mid + lot.Along * TurnIn);
        }
    }

    private void AddRoad(string from, string to, string kind, float width, IEnumerable<Vector3>? points = null,
        string? id = null, bool oneWay = false)
    {
        var road = new JsonObject
        {
            ["id"] = id ?? $"r{_roadCount++:000}",
            ["from"] = from,
            ["to"] = to,
            ["width"] = width,
            ["lanes"] = oneWay ? 1 : 2,
            ["kind"] = kind,
        };
        if (oneWay) road["oneWay"] = true;
        if (points != null) road["points"] = new JsonArray(points.Select(p => (JsonNode)V(p)).ToArray());
        _roads.Add(road);
    }

    /// <summary>A straight street, split at a lot's driveway and where the turns into it leave.</summary>
    private void AddStreet(string a, string b)
    {
        if (_lotByEdge.TryGetValue(EdgeKey(a, b), out var lot))
        {
            var aFirst = Vector3.Dot(_nodes[a] - lot.Mid, lot.Along) < 0;
            string[] chain = aFirst
                ? [a, lot.RightTurnNode, lot.MidNode, lot.LeftTurnNode, b]
                : [a, lot.LeftTurnNode, lot.MidNode, lot.RightTurnNode, b];
            for (var i = 1; i < chain.Length; i++) AddRoad(chain[i - 1], chain[i], "street", RoadWidth);
        }
        else
        {
            AddRoad(a, b, "street", RoadWidth);
            _plainEdges.Add((a, b));
        }
    }

    private void AddRoads()
    {
        for (var r = 0; r < 7; r++)
            for (var c = 0; c < 6; c++)
                if (!IsCorner(c, r) && !IsCorner(c + 1, r)) AddStreet(G(c, r), G(c + 1, r));
        for (var c = 0; c < 7; c++)
            for (var r = 0; r < 6; r++)
                if (!IsCorner(c, r) && !IsCorner(c, r + 1)) AddStreet(G(c, r), G(c, r + 1));

        // Rounded outer corners: quarter circles of 80 m about the inner corner of each corner block.
        AddRoad(G(0, 1), G(1, 0), "curve", RoadWidth, Arc(new Vector3(-160, 0, -160), 180, 270));
        AddRoad(G(5, 0), G(6, 1), "curve", RoadWidth, Arc(new Vector3(160, 0, -160), 270, 360));
        AddRoad(G(6, 5), G(5, 6), "curve", RoadWidth, Arc(new Vector3(160, 0, 160), 0, 90));
        AddRoad(G(1, 6), G(0, 5), "curve", RoadWidth, Arc(new Vector3(-160, 0, 160), 90, 180));

        for (var r = 0; r < 5; r++)
            for (var c = 0; c < 2; c++)
                AddStreet(E(c, r), E(c + 1, r));
        for (var c = 0; c < 3; c++)
            for (var r = 0; r < 4; r++)
                AddStreet(E(c, r), E(c, r + 1));

        // Over the river: level approach, ramps up to the deck, ramps down.
        AddRoad(G(6, 3), E(0, 2), "bridge", RoadWidth,
        [
            new Vector3(265, 0, 0), new Vector3(290, DeckHeight, 0), new Vector3(350, DeckHeight, 0),
            new Vector3(375, 0, 0),
        ], "r_bridge");

        foreach (var lot in _lots) AddDriveway(lot);

        foreach (var id in _nodeOrder.Where(n => n[0] is 'g' or 'e' or 'm'))
            _junctions.Add(new JsonObject
            {
                ["id"] = $"j_{id}", ["node"] = id, ["center"] = V(_nodes[id]), ["size"] = V2(RoadWidth, RoadWidth),
            });
    }

    /// <summary>
    /// The way into a lot as the path finder sees it: a one-way quarter turn from the street on each side of
    /// the driveway, both ending on the driveway's axis at the barrier, from where the driveway runs straight
    /// past the box. On the centre line the turns have a radius of 14 m; driven on the lane that is the
    /// 11 m right turn from the near lane and the 17 m left turn from the far one, which a rig with its
    /// longest trailer swings through inside the opening in the kerb rail. A short stub joins the axis to
    /// the street's centre, so the lot is also left that way.
    /// </summary>
    private void AddDriveway(Lot lot)
    {
        var axis = lot.Mid + lot.Inward * TurnIn;
        AddRoad(lot.MidNode, lot.MouthNode, "driveway", DrivewayWidth);
        AddRoad(lot.MouthNode, lot.EndNode, "driveway", DrivewayWidth);
        AddRoad(lot.RightTurnNode, lot.MouthNode, "driveway", DrivewayWidth, oneWay: true,
            points: QuarterTurn(axis - lot.Along * TurnIn, -lot.Inward, lot.Along, TurnIn));
        AddRoad(lot.LeftTurnNode, lot.MouthNode, "driveway", DrivewayWidth, oneWay: true,
            points: QuarterTurn(axis + lot.Along * TurnIn, -lot.Inward, -lot.Along, TurnIn));
    }

    /// <summary>Interior points of a quarter circle about <paramref name="centre"/> from centre + from × r to centre + to × r.</summary>
    private static IEnumerable<Vector3> QuarterTurn(Vector3 centre, Vector3 from, Vector3 to, float radius)
    {
        const int steps = 6;
        for (var i = 1; i < steps; i++)
        {
            var a = MathF.PI / 2 * i / steps;
            yield return centre + (from * MathF.Cos(a) + to * MathF.Sin(a)) * radius;
        }
    }

    /// <summary>Interior points of a circular arc of radius 80, angles in degrees measured from +X towards +Z.</summary>
    private static IEnumerable<Vector3> Arc(Vector3 centre, float fromDeg, float toDeg)
    {
        const int steps = 12;
        for (var i = 1; i < steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180;
            yield return centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 80;
        }
    }

    /// <summary>The centre line around the western grid, clockwise on the map (grid on the right).</summary>
    private List<Vector3> MainPerimeter()
    {
        var p = new List<Vector3>();
        for (var c = 1; c <= 5; c++) p.Add(new Vector3(Gx[c], 0, -240));
        p.AddRange(Arc(new Vector3(160, 0, -160), 270, 360));
        for (var r = 1; r <= 5; r++) p.Add(new Vector3(240, 0, Gz[r]));
        p.AddRange(Arc(new Vector3(160, 0, 160), 0, 90));
        for (var c = 5; c >= 1; c--) p.Add(new Vector3(Gx[c], 0, 240));
        p.AddRange(Arc(new Vector3(-160, 0, 160), 90, 180));
        for (var r = 5; r >= 1; r--) p.Add(new Vector3(-240, 0, Gz[r]));
        p.AddRange(Arc(new Vector3(-160, 0, -160), 180, 270));
        return p;
    }

    private static List<Vector3> Rectangle(float x0, float z0, float x1, float z1) =>
        [new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1)];

    // ---------------------------------------------------------------- blocks, buildings, props, kerb rails

    private void AddBlocks()
    {
        var parks = new HashSet<string> { "b_g33", "b_e01" };
        for (var r = 0; r < 6; r++)
            for (var c = 0; c < 6; c++)
            {
                var corner = (c == 0 || c == 5) && (r == 0 || r == 5);
                float x0 = Gx[c] + HalfRoad, x1 = Gx[c + 1] - HalfRoad, z0 = Gz[r] + HalfRoad, z1 = Gz[r + 1] - HalfRoad;
                if (corner)
                {
                    // The rounded corner leaves a 44 m square at the inner corner; the rest is verge.
                    const float s = 44;
                    if (c == 0) x0 = x1 - s; else x1 = x0 + s;
                    if (r == 0) z0 = z1 - s; else z1 = z0 + s;
                }
                var id = $"b_g{c}{r}";
                AddBlock(id, parks.Contains(id) ? "park" : "city", x0, z0, x1, z1);
            }
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 2; c++)
            {
                var id = $"b_e{c}{r}";
                AddBlock(id, parks.Contains(id) ? "park" : "city",
                    Ex[c] + HalfRoad, Ez[r] + HalfRoad, Ex[c + 1] - HalfRoad, Ez[r + 1] - HalfRoad);
            }
    }

    private void AddBlock(string id, string kind, float x0, float z0, float x1, float z1)
    {
        var lot = _lots.FirstOrDefault(l => l.Block == id);
        _blocks.Add(new JsonObject
        {
            ["id"] = id,
            ["kind"] = lot != null ? "lot" : kind,
            ["center"] = V(new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2)),
            ["size"] = V2(x1 - x0, z1 - z0),
        });

        if (kind == "park") AddPark(id, x0, z0, x1, z1);
        else AddBuildings(id, lot, x0, z0, x1, z1);
        AddStreetFurniture(id, lot, x0, z0, x1, z1);
        AddKerbRail(lot, x0, z0, x1, z1);
    }

    private void AddBuildings(string block, Lot? lot, float x0, float z0, float x1, float z1)
    {
        float ax0 = x0 + Pavement, ax1 = x1 - Pavement, az0 = z0 + Pavement, az1 = z1 - Pavement;
        var centre = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        // Taller towers towards the middle of the western grid.
        var downtown = MathF.Max(0, 1 - new Vector2(centre.X, centre.Z).Length() / 260);
        foreach (var (px0, pz0, px1, pz1) in Plots(lot, ax0, az0, ax1, az1))
        {
            var inset = 0.8f + (float)_rng.NextDouble() * 1.5f;
            var w = px1 - px0 - 2 * inset;
            var d = pz1 - pz0 - 2 * inset;
            var h = 9 + (float)_rng.NextDouble() * 16 + downtown * (float)_rng.NextDouble() * 45;
            var kind = h > 40 ? "tower" : h > 18 ? "office" : "house";
            AddBox(_buildings, $"bld_{_buildingCount++:0000}", kind, new Vector3((px0 + px1) / 2, h / 2, (pz0 + pz1) / 2),
                new Vector3(w, h, d), Facades[_rng.Next(Facades.Length)], 10, true, block);
        }
    }

    /// <summary>
    /// Building plots of a block: a 3 × 3 grid (2 × 2 for the small corner blocks) with a courtyard now and
    /// then, or, beside a lot, a row of three plots on each side of it.
    /// </summary>
    private IEnumerable<(float X0, float Z0, float X1, float Z1)> Plots(Lot? lot, float ax0, float az0, float ax1, float az1)
    {
        if (lot == null)
        {
            var n = ax1 - ax0 > 50 ? 3 : 2;
            var pw = (ax1 - ax0) / n;
            var pd = (az1 - az0) / n;
            for (var i = 0; i < n; i++)
                for (var j = 0; j < n; j++)
                {
                    if (n == 3 && i == 1 && j == 1 && _rng.NextDouble() < 0.6) continue; // courtyard
                    yield return (ax0 + i * pw, az0 + j * pd, ax0 + (i + 1) * pw, az0 + (j + 1) * pd);
                }
            yield break;
        }
        var r = lot.Rect(LotSideClear);
        var alongX = MathF.Abs(lot.Inward.X) > 0.5f; // the lot runs along x, so its sides lie north and south
        var strips = alongX
            ? new[] { (ax0, az0, ax1, r.Z0), (ax0, r.Z1, ax1, az1) }
            : new[] { (ax0, az0, r.X0, az1), (r.X1, az0, ax1, az1) };
        foreach (var (sx0, sz0, sx1, sz1) in strips)
            for (var k = 0; k < 3; k++)
                yield return alongX
                    ? (sx0 + k * (sx1 - sx0) / 3, sz0, sx0 + (k + 1) * (sx1 - sx0) / 3, sz1)
                    : (sx0, sz0 + k * (sz1 - sz0) / 3, sx1, sz0 + (k + 1) * (sz1 - sz0) / 3);
    }

    private void AddPark(string block, float x0, float z0, float x1, float z1)
    {
        var c = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        AddBox(_props, NextProp(), "fountain", c + new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6), "#9EA3A8", 12, true, block);
        for (var x = x0 + 8; x < x1 - 6; x += 9)
            for (var z = z0 + 8; z < z1 - 6; z += 9)
            {
                if (MathF.Abs(x - c.X) < 6 || MathF.Abs(z - c.Z) < 6) continue; // the two footpaths
                var jitter = new Vector3((float)_rng.NextDouble() * 3 - 1.5f, 0, (float)_rng.NextDouble() * 3 - 1.5f);
                AddTree(new Vector3(x, 0, z) + jitter, block);
            }
        foreach (var offset in new[] { new Vector3(0, 0, -10), new Vector3(0, 0, 10), new Vector3(-10, 0, 0), new Vector3(10, 0, 0) })
        {
            var along = offset.X == 0 ? new Vector3(2, 0.5f, 0.6f) : new Vector3(0.6f, 0.5f, 2);
            var side = offset.X == 0 ? new Vector3(4, 0.25f, 0) : new Vector3(0, 0.25f, 4);
            AddBox(_props, NextProp(), "bench", c + offset + side, along, "#7A5230", 12, true, block);
        }
    }

    /// <summary>Lamp posts and trees along the pavement, kept clear of a lot's entrance.</summary>
    private void AddStreetFurniture(string block, Lot? lot, float x0, float z0, float x1, float z1)
    {
        const float fromKerb = 3;
        var sides = new (Vector3 A, Vector3 B)[]
        {
            (new(x0, 0, z0 + fromKerb), new(x1, 0, z0 + fromKerb)),
            (new(x1 - fromKerb, 0, z0), new(x1 - fromKerb, 0, z1)),
            (new(x1, 0, z1 - fromKerb), new(x0, 0, z1 - fromKerb)),
            (new(x0 + fromKerb, 0, z1), new(x0 + fromKerb, 0, z0)),
        };
        foreach (var (a, b) in sides)
        {
            var len = Vector3.Distance(a, b);
            var dir = (b - a) / len;
            var k = 0;
            for (var s = 7f; s < len - 6; s += 11, k++)
            {
                var p = a + dir * s;
                if (lot != null && Inside(lot.Rect(LotEntranceGap / 2 - LotWidth / 2 + 1), p)) continue;
                if (k % 2 == 0) AddLamp(p, block);
                else AddTree(p, block);
            }
        }
    }

    private void AddTree(Vector3 p, string block)
    {
        AddBox(_props, NextProp(), "tree_trunk", p + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 0.5f), "#6B4A2F", 12, true, block);
        var crown = 2.6f + (float)_rng.NextDouble() * 1.2f;
        AddBox(_props, NextProp(), "tree_crown", p + new Vector3(0, 3 + crown / 2, 0), new Vector3(crown, crown, crown),
            _rng.Next(2) == 0 ? "#3F7A3A" : "#4E8C3F", 12, false, block);
    }

    private void AddLamp(Vector3 p, string block)
    {
        AddBox(_props, NextProp(), "lamp_post", p + new Vector3(0, 3, 0), new Vector3(0.25f, 6, 0.25f), "#3C3F44", 12, true, block);
        AddBox(_props, NextProp(), "lamp_head", p + new Vector3(0, 6.1f, 0), new Vector3(0.8f, 0.25f, 0.8f), "#F2E2A0", 12, false, block);
    }

    private string NextProp() => $"prop_{_propCount++:0000}";

    /// <summary>One closed rail run around the kerb of a block, open across a lot's entrance.</summary>
    private void AddKerbRail(Lot? lot, float x0, float z0, float x1, float z1)
    {
        float rx0 = x0 + RailInset, rx1 = x1 - RailInset, rz0 = z0 + RailInset, rz1 = z1 - RailInset;
        var corners = new[] { new Vector3(rx0, 0, rz0), new Vector3(rx1, 0, rz0), new Vector3(rx1, 0, rz1), new Vector3(rx0, 0, rz1) };
        var nodes = new JsonArray();
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            nodes.Add(RailNode(a, null));
            if (lot == null) continue;
            // Is this the side the driveway comes in through?
            var mid = lot.Mid + lot.Inward * (HalfRoad + RailInset);
            var dir = Vector3.Normalize(b - a);
            var t = Vector3.Dot(mid - a, dir);
            var off = Vector3.Distance(a + dir * t, mid);
            if (off > 0.5f || t <= 0 || t >= Vector3.Distance(a, b)) continue;
            nodes.Add(RailNode(mid - dir * (LotEntranceGap / 2), "NoCollider"));
            nodes.Add(RailNode(mid + dir * (LotEntranceGap / 2), null));
        }
        nodes.Add(RailNode(corners[0], null));
        AddRail(nodes, 5);
    }

    private static JsonObject RailNode(Vector3 p, string? tag)
    {
        var node = new JsonObject { ["position"] = V(p) };
        if (tag != null) node["tag"] = tag;
        return node;
    }

    private void AddRail(JsonArray nodes, float height) =>
        _rails.Add(new JsonObject { ["id"] = $"rail_{_railCount++:000}", ["height"] = height, ["width"] = 2, ["nodes"] = nodes });

    // ---------------------------------------------------------------- parking and start points

    private void AddParking()
    {
        foreach (var lot in _lots)
        {
            var boxCentre = lot.Mid + lot.Inward * (HalfRoad + BoxEntry + BoxLength / 2);
            var lotCentre = lot.Mid + lot.Inward * (HalfRoad + LotDepth / 2);
            var lotSize = MathF.Abs(lot.Inward.X) > 0.5f ? V2(LotDepth, LotWidth) : V2(LotWidth, LotDepth);
            _parking.Add(new JsonObject
            {
                ["id"] = $"park_{lot.Index:00}",
                ["startPoint"] = $"start_{lot.Index:00}",
                ["position"] = V(boxCentre),
                ["heading"] = lot.Heading,
                ["boxSize"] = Size3(new Vector3(BoxWidth, BoxHeight, BoxLength)),
                ["gates"] = new JsonArray(new JsonObject
                {
                    ["position"] = V(lot.Mid + lot.Inward * (HalfRoad + GateInset)),
                    ["heading"] = lot.Heading,
                    ["width"] = DrivewayWidth,
                }),
                ["lot"] = new JsonObject
                {
                    ["id"] = $"lot_{lot.Index:00}", ["kind"] = "lot", ["center"] = V(lotCentre + new Vector3(0, 0.02f, 0)),
                    ["size"] = lotSize, ["color"] = "#55575C",
                },
            });
        }
    }

    /// <summary>
    /// Each route starts mid-block on a plain street well away from its lot, on a right-hand lane that no
    /// traffic loop uses, so the truck never appears on top of a car.
    /// </summary>
    private void AddStartPoints()
    {
        var lanes = new List<(Vector3 Position, Vector3 Direction)>();
        foreach (var (a, b) in _plainEdges)
            foreach (var (from, to) in new[] { (_nodes[a], _nodes[b]), (_nodes[b], _nodes[a]) })
            {
                var dir = Vector3.Normalize(to - from);
                var right = new Vector3(-dir.Z, 0, dir.X);
                var mid = (from + to) / 2;
                if (!HasTraffic(mid + right * 20)) lanes.Add((mid + right * LaneOffset, dir));
            }
        var used = new HashSet<int>();
        foreach (var lot in _lots)
        {
            var candidates = Enumerable.Range(0, lanes.Count)
                .Where(i => !used.Contains(i) && Vector3.Distance(lanes[i].Position, lot.Mid) is > 220 and < 520)
                .ToList();
            var index = candidates[_rng.Next(candidates.Count)];
            used.Add(index);
            _starts.Add(new JsonObject
            {
                ["id"] = $"start_{lot.Index:00}",
                ["position"] = V(lanes[index].Position),
                ["heading"] = HeadingOf(lanes[index].Direction),
            });
        }
    }

    /// <summary>
    /// Is the lane beside this point (a point inside the block on the lane's right) driven by a loop? Loops
    /// run round the blocks of <see cref="IsLoopBlock"/>, and round the outside of both districts.
    /// </summary>
    private static bool HasTraffic(Vector3 besideLane)
    {
        var mc = (int)MathF.Floor((besideLane.X - Gx[0]) / 80);
        var mr = (int)MathF.Floor((besideLane.Z - Gz[0]) / 80);
        if (besideLane.X < Gx[6] && mc is >= 0 and < 6 && mr is >= 0 and < 6) return IsLoopBlock(mc, mr, main: true);
        var ec = (int)MathF.Floor((besideLane.X - Ex[0]) / 80);
        var er = (int)MathF.Floor((besideLane.Z - Ez[0]) / 80);
        if (besideLane.X > Ex[0] && ec is >= 0 and < 2 && er is >= 0 and < 4) return IsLoopBlock(ec, er, main: false);
        return true; // the outer lane of an outside road
    }

    private static bool IsLoopBlock(int c, int r, bool main) =>
        (c + r) % 2 == 0 && !(main && ((c == 0 && r == 0) || (c == 5 && r == 5)));

    private static float HeadingOf(Vector3 dir)
    {
        var deg = MathF.Atan2(dir.X, -dir.Z) * 180 / MathF.PI; // of the mirrored direction, as V writes it
        return MathF.Round((deg + 360) % 360, 2);
    }

    // ---------------------------------------------------------------- river, bridge, outer rails, ground

    private void AddRiverAndBridge()
    {
        var river = (RiverWest + RiverEast) / 2;
        _surfaces.Add(Surface("riverbed", "riverbed", new Vector3(river, -4, 0), V2(RiverEast - RiverWest, 640), "#4B4234", true));
        _surfaces.Add(Surface("river", "water", new Vector3(river, -1, 0), V2(RiverEast - RiverWest, 640), "#3A6EA5", false));

        // Bank rails keep trucks out of the water; the bridge passes over the gap left at its crossing.
        foreach (var x in new[] { RiverWest - 2, RiverEast + 2 })
            AddRail(new JsonArray(
                RailNode(new Vector3(x, 0, -320), null), RailNode(new Vector3(x, 0, -9), "NoCollider"),
                RailNode(new Vector3(x, 0, 9), null), RailNode(new Vector3(x, 0, 320), null)), 5);

        // Deck rails, following the ramps, from the western rail line to the eastern one.
        foreach (var z in new[] { -7.5f, 7.5f })
        {
            var xs = new (float X, float Y)[] { (248, 0), (265, 0), (290, DeckHeight), (350, DeckHeight), (375, 0), (392, 0) };
            var nodes = new JsonArray();
            foreach (var (x, y) in z < 0 ? xs : xs.Reverse())
                nodes.Add(RailNode(new Vector3(x, y, z), null));
            AddRail(nodes, 3);
        }
    }

    private static JsonObject Bridge()
    {
        const float span = RiverEast - RiverWest + 20;
        var deck = new JsonObject
        {
            ["id"] = "bridge_deck", ["kind"] = "deck",
            ["center"] = V(new Vector3((RiverWest + RiverEast) / 2, DeckHeight - 0.6f, 0)),
            ["size"] = Size3(new Vector3(span, 1.2f, 17)), ["color"] = "#8C8C88", ["layer"] = 0,
        };
        var pillars = new JsonArray();
        var i = 0;
        foreach (var x in new[] { RiverWest + 12, RiverEast - 12 })
        {
            var bottom = -4f;
            var top = DeckHeight - 1.2f;
            pillars.Add(new JsonObject
            {
                ["id"] = $"bridge_pillar_{i++}", ["kind"] = "pillar",
                ["center"] = V(new Vector3(x, (bottom + top) / 2, 0)), ["size"] = Size3(new Vector3(2.5f, top - bottom, 12)),
                ["color"] = "#7A7A76", ["layer"] = 0,
            });
        }
        return new JsonObject { ["id"] = "bridge_main", ["road"] = "r_bridge", ["deck"] = deck, ["pillars"] = pillars };
    }

    /// <summary>Rails along the outside of both districts, open where the bridge road leaves them.</summary>
    private void AddOuterRails()
    {
        var gaps = new[] { new Vector3(240 + HalfRoad + RailInset, 0, 0), new Vector3(Ex[0] - HalfRoad - RailInset, 0, 0) };
        var main = MainPerimeter();
        main.Insert(main.IndexOf(new Vector3(240, 0, 0)), new Vector3(240, 0, -9));
        main.Insert(main.IndexOf(new Vector3(240, 0, 0)) + 1, new Vector3(240, 0, 9));
        main.Remove(new Vector3(240, 0, 0));
        var east = Rectangle(Ex[0], Ez[0], Ex[2], Ez[4]);
        east.Insert(3 + 1, new Vector3(Ex[0], 0, 9));
        east.Add(new Vector3(Ex[0], 0, -9));
        foreach (var ring in new[] { main, east })
        {
            // Clockwise rings: the outside is on the left, so the rail line is offset to the left.
            var line = Offset(ring, -(HalfRoad + RailInset));
            line.Add(line[0]);
            var nodes = new JsonArray();
            for (var i = 0; i < line.Count; i++)
            {
                var crossesGap = i + 1 < line.Count && gaps.Any(g => Vector3.Distance((line[i] + line[i + 1]) / 2, g) < 1);
                nodes.Add(RailNode(line[i], crossesGap ? "NoCollider" : null));
            }
            AddRail(nodes, 5);
        }
    }

    private void AddGround()
    {
        _surfaces.Insert(0, Surface("ground_west", "grass", new Vector3(-10, 0, 0), V2(620, 640), "#5E8C4A", true));
        _surfaces.Insert(1, Surface("ground_east", "grass", new Vector3(490, 0, 0), V2(300, 640), "#5E8C4A", true));
    }

    private static JsonObject Surface(string id, string kind, Vector3 centre, JsonArray size, string color, bool solid) => new()
    {
        ["id"] = id, ["kind"] = kind, ["center"] = V(centre), ["size"] = size, ["color"] = color, ["solid"] = solid,
    };

    // ---------------------------------------------------------------- traffic

    private void AddTraffic()
    {
        for (var r = 0; r < 6; r++)
            for (var c = 0; c < 6; c++)
            {
                if (!IsLoopBlock(c, r, main: true)) continue;
                AddLoop(Rectangle(Gx[c], Gz[r], Gx[c + 1], Gz[r + 1]), LaneOffset, 2 + (c * 7 + r) % 3 / 2);
            }
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 2; c++)
                if (IsLoopBlock(c, r, main: false)) AddLoop(Rectangle(Ex[c], Ez[r], Ex[c + 1], Ez[r + 1]), LaneOffset, 2);

        // The outer roads, driven the other way round on their outer lane.
        var main = MainPerimeter();
        main.Reverse();
        AddLoop(main, LaneOffset, 8);
        var east = Rectangle(Ex[0], Ez[0], Ex[2], Ez[4]);
        east.Reverse();
        AddLoop(east, LaneOffset, 4);
    }

    /// <summary>A loop on the lane to the right of a closed centre line, with a waypoint every 10 m or less.</summary>
    private void AddLoop(List<Vector3> centreLine, float offset, int cars)
    {
        var lane = Offset(centreLine, offset);
        var waypoints = new JsonArray();
        for (var i = 0; i < lane.Count; i++)
        {
            var a = lane[i];
            var b = lane[(i + 1) % lane.Count];
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 10));
            for (var s = 0; s < steps; s++) waypoints.Add(V(Vector3.Lerp(a, b, (float)s / steps)));
        }
        _loops.Add(new JsonObject { ["id"] = $"loop_{_loopCount++:00}", ["carCount"] = cars, ["waypoints"] = waypoints });
    }

    /// <summary>Offsets a closed polyline to the right of its direction of travel (mitred corners).</summary>
    private static List<Vector3> Offset(List<Vector3> ring, float distance)
    {
        var result = new List<Vector3>(ring.Count);
        for (var i = 0; i < ring.Count; i++)
        {
            var prev = ring[(i + ring.Count - 1) % ring.Count];
            var cur = ring[i];
            var next = ring[(i + 1) % ring.Count];
            var n0 = RightOf(Vector3.Normalize(cur - prev));
            var n1 = RightOf(Vector3.Normalize(next - cur));
            var m = Vector3.Normalize(n0 + n1);
            result.Add(cur + m * (distance / Vector3.Dot(m, n0)));
        }
        return result;
    }

    private static Vector3 RightOf(Vector3 d) => new(-d.Z, 0, d.X);

    // ---------------------------------------------------------------- helpers

    private static void AddBox(JsonArray list, string id, string kind, Vector3 centre, Vector3 size, string color, int layer,
        bool collider, string? block)
    {
        var box = new JsonObject
        {
            ["id"] = id, ["kind"] = kind, ["center"] = V(centre), ["size"] = Size3(size), ["color"] = color, ["layer"] = layer,
        };
        if (!collider) box["collider"] = false;
        if (block != null) box["block"] = block;
        list.Add(box);
    }

    private static bool Overlaps((float X0, float Z0, float X1, float Z1) r, float x0, float z0, float x1, float z1) =>
        r.X0 < x1 && x0 < r.X1 && r.Z0 < z1 && z0 < r.Z1;

    private static bool Inside((float X0, float Z0, float X1, float Z1) r, Vector3 p) =>
        p.X > r.X0 && p.X < r.X1 && p.Z > r.Z0 && p.Z < r.Z1;

    private static float R(float v) => MathF.Round(v, 2) + 0f; // + 0 turns -0 into 0

    // The layout is drawn in right-handed map coordinates (+Z south); the game is left-handed (+Z north),
    // so every point is mirrored in Z on the way out and keeps right-hand traffic on the driver's right.
    private static JsonArray V(Vector3 v) => new(R(v.X), R(v.Y), R(-v.Z));

    private static JsonArray V2(float x, float z) => new(R(x), R(z));

    /// <summary>An extent, not a point: written as it is.</summary>
    private static JsonArray Size3(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));
}
