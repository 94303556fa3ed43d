using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.World;

/// <summary>
/// Puts the city of a <see cref="CityData"/> into a scene: ground, roads with their markings, blocks
/// with buildings and small scenery, guard rails, the bridge, the parking places with their gates,
/// the traffic and the light. The mission finds what it needs by name:
/// <list type="bullet">
/// <item>"Routes/Start k" and "Routes/End k" for route k (the k-th parking place and its start point);
///   "Routes/End k/Parking Zone" carries the trigger box (tag "Parking", layer 9) with the marked
///   "Box" and "Pad" below it, "Routes/End k/Gate g" the barriers (<see cref="ParkingBarrier"/>);</item>
/// <item>"City/Play Area", a box collider (kept out of the physics world) of the playable area;</item>
/// <item>"City/Traffic" with the <see cref="TrafficManager"/>.</item>
/// </list>
/// Buildings sit on layer 10, small scenery and the guard-rail pieces on 12, each block's colliders
/// are switched by distance. The road surfaces are built as one mesh, the markings as one mesh per
/// 160 m square; everything else that stands still in the blocks and along the guard rails is merged
/// into a few meshes per block when the city starts ("City/Merged Blocks", see
/// <see cref="BlockMeshMerger"/>). What moves (traffic, gates) stays shapes of the same sizes, which
/// the front end draws instanced.
/// </summary>
public sealed class CityBuilder
{
    /// <summary>Height of the drawn road surface above the ground it lies on; keeps it clear of the grass.</summary>
    public const float RoadLift = 0.06f;
    private const float JunctionLift = 0.065f;
    private const float LotLift = 0.07f;
    private const float MarkingLift = 0.08f;
    private const float KerbHeight = 0.15f;
    private const float MarkingClear = 7f;
    private const float RailPieceLength = 4f;
    private const float FloorHeight = 3.6f;
    /// <summary>Road markings are one mesh per square of this size, so the view culls what it cannot see.</summary>
    private const float MarkingCell = 160f;

    private readonly CityData _city;
    private readonly List<SetColliderByDistance> _distanceSwitches = new();

    public CityBuilder(CityData city) => _city = city;

    public GameObject? Root { get; private set; }
    public GameObject? Routes { get; private set; }
    public TrafficManager? Traffic { get; private set; }
    public BlockMeshMerger? Merger { get; private set; }
    public IReadOnlyList<SetColliderByDistance> DistanceSwitches => _distanceSwitches;

    /// <summary>Builds the city into <paramref name="scene"/>, yielding its progress (below 1) once per frame's worth of work.</summary>
    public static IEnumerable<float> Build(Scene scene, CityData city) => new CityBuilder(city).BuildInto(scene);

    /// <summary>Lets the distance switches and the traffic follow the player's vehicle.</summary>
    public void FollowPlayer(Transform? player)
    {
        foreach (var s in _distanceSwitches) s.target = player;
        if (Traffic != null) Traffic.target = player;
    }

    public IEnumerable<float> BuildInto(Scene scene)
    {
        var root = Root = scene.CreateRoot("City");
        BuildLight(root);
        BuildPlayArea(root);
        BuildGround(root);
        yield return 0.1f;
        BuildRoads(root);
        yield return 0.25f;
        var blocks = root.AddChild("Blocks");
        var byBlock = _city.Buildings.Concat(_city.Props).GroupBy(b => b.Block ?? "").ToDictionary(g => g.Key, g => g.ToList());
        for (var i = 0; i < _city.Blocks.Count; i++)
        {
            var block = _city.Blocks[i];
            BuildBlock(blocks, block, byBlock.GetValueOrDefault(block.Id) ?? []);
            if (i % 8 == 7) yield return 0.25f + 0.45f * i / _city.Blocks.Count;
        }
        if (byBlock.TryGetValue("", out var loose)) BuildScenery(blocks.AddChild("Loose Scenery"), loose);
        yield return 0.7f;
        var rails = BuildGuardRails(root);
        yield return 0.8f;
        BuildBridges(root);
        // After the rails, so that their pieces are laid when it starts.
        var merger = Merger = root.AddChild("Merged Blocks").AddComponent<BlockMeshMerger>();
        merger.roots = [blocks, rails];
        merger.blocks = _city.Blocks.ToArray();
        BuildRoutes(scene);
        yield return 0.9f;
        // No closing 1: the scene loader stops asking a builder for more once it reports done, and the
        // caller usually has its own objects to add after the city.
        BuildTraffic(root);
    }

    // ---------------- light and bounds ----------------

    private static void BuildLight(GameObject root)
    {
        var sun = root.AddChild("Sun").Rotated(new Vector3(50, 30, 0)).AddComponent<Light>();
        sun.Intensity = 0.9f;
        var ambient = root.AddChild("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.45f;
    }

    private void BuildPlayArea(GameObject root)
    {
        var area = root.AddChild("Play Area").At(_city.PlayArea.Center);
        var box = area.AddComponent<BoxCollider>();
        box.Size = _city.PlayArea.Size;
        box.IsTrigger = true;
        // Only its bounds are read; kept out of the physics world so nothing overlaps it every step.
        box.Enabled = false;
    }

    // ---------------- ground ----------------

    private void BuildGround(GameObject root)
    {
        var ground = root.AddChild("Ground");
        foreach (var s in _city.Surfaces)
        {
            var go = ground.AddChild(s.Id).At(s.Center);
            var thickness = s.Solid ? 4f : 0.02f;
            var r = go.AddComponent<MeshRenderer>();
            r.Size = new Vector3(s.Size.X, thickness, s.Size.Y);
            r.Offset = new Vector3(0, -thickness / 2, 0);
            r.Color = ToColor(s.Color);
            if (!s.Solid) continue;
            var box = go.AddComponent<BoxCollider>();
            box.Size = r.Size;
            box.Center = r.Offset;
        }
    }

    // ---------------- roads ----------------

    private void BuildRoads(GameObject root)
    {
        var roads = root.AddChild("Roads");
        var asphalt = new FlatMeshBuilder();
        var markings = new SortedDictionary<(int X, int Z), FlatMeshBuilder>();
        var ramps = new FlatMeshBuilder();
        foreach (var road in _city.Roads)
        {
            asphalt.Strip(road.Path, road.Width, RoadLift);
            if (road.Kind != RoadKind.Driveway)
            {
                var (middle, _) = At(road.Path, road.Length / 2);
                var cell = ((int)MathF.Floor(middle.X / MarkingCell), (int)MathF.Floor(middle.Z / MarkingCell));
                if (!markings.TryGetValue(cell, out var into)) markings[cell] = into = new FlatMeshBuilder();
                Mark(road, into);
            }
            if (road.Path.Any(p => p.Y > 0.01f)) ramps.Skirts(road.Path, road.Width, 0f);
        }
        foreach (var j in _city.Junctions)
        {
            var c = j.Center + new Vector3(0, JunctionLift, 0);
            asphalt.Dash(c, Vector3.UnitZ, j.Size.Y, j.Size.X);
        }
        foreach (var p in _city.ParkingPlaces)
        {
            var lot = p.Lot;
            asphalt.Dash(lot.Center + new Vector3(0, LotLift - lot.Center.Y, 0), Vector3.UnitZ, lot.Size.Y, lot.Size.X);
        }
        AddMesh(roads, "Asphalt", asphalt, CityPalette.Asphalt, unlit: false);
        var marked = roads.AddChild("Markings");
        foreach (var ((x, z), mesh) in markings) AddMesh(marked, $"Cell {x} {z}", mesh, CityPalette.Marking, unlit: true);
        if (!ramps.IsEmpty) AddMesh(roads, "Ramp Sides", ramps, CityPalette.Concrete, unlit: false);

        // Flat roads lie on the ground's collider; raised ones (the bridge and its ramps) get their own surface.
        foreach (var road in _city.Roads.Where(r => r.Path.Any(p => p.Y > 0.01f)))
        {
            var surface = new FlatMeshBuilder();
            surface.Strip(road.Path, road.Width, 0f);
            roads.AddChild(road.Id + " Surface").AddComponent<MeshCollider>().Mesh = surface.ToMesh();
        }
    }

    /// <summary>A dashed centre line on two-way roads and solid edge lines, kept clear of the junctions.</summary>
    private static void Mark(RoadSegment road, FlatMeshBuilder into)
    {
        var length = road.Length;
        var lift = new Vector3(0, MarkingLift, 0);
        if (!road.OneWay)
            for (var s = MarkingClear; s + 3 <= length - MarkingClear; s += 9)
            {
                var (p, d) = At(road.Path, s + 1.5f);
                into.Dash(p + lift, d, 3f, 0.15f);
            }
        var edge = road.Width / 2 - 0.45f;
        for (var s = MarkingClear; s + 2 <= length - MarkingClear; s += 2)
        {
            var (p, d) = At(road.Path, s + 1f);
            var side = FlatMeshBuilder.Side(d);
            into.Dash(p + side * edge + lift, d, 2.02f, 0.12f);
            into.Dash(p - side * edge + lift, d, 2.02f, 0.12f);
        }
    }

    /// <summary>The point <paramref name="distance"/> along a polyline and the direction there.</summary>
    private static (Vector3 Point, Vector3 Direction) At(IReadOnlyList<Vector3> path, float distance)
    {
        for (var i = 1; i < path.Count; i++)
        {
            var seg = path[i] - path[i - 1];
            var len = seg.Length();
            if (distance <= len || i == path.Count - 1)
                return (path[i - 1] + seg * Math.Clamp(distance / len, 0, 1), seg / len);
            distance -= len;
        }
        return (path[0], Vector3.UnitZ);
    }

    // ---------------- blocks and scenery ----------------

    private void BuildBlock(GameObject parent, CityBlock block, List<SceneryBox> scenery)
    {
        var go = parent.AddChild(block.Id).At(block.Center);
        if (block.Kind == "lot" && LotIn(block) is { } lot)
            KerbAroundLot(go, block, lot);
        else
        {
            var slab = go.AddComponent<MeshRenderer>();
            var height = block.Kind == "city" ? KerbHeight : 0.04f;
            slab.Size = new Vector3(block.Size.X, height, block.Size.Y);
            slab.Offset = new Vector3(0, height / 2, 0);
            slab.Color = block.Kind == "park" ? CityPalette.Park : CityPalette.Pavement;
        }
        BuildScenery(go, scenery);
    }

    private CitySurface? LotIn(CityBlock block) => _city.ParkingPlaces.Select(p => p.Lot).FirstOrDefault(l =>
        MathF.Abs(l.Center.X - block.Center.X) < block.Size.X / 2 && MathF.Abs(l.Center.Z - block.Center.Z) < block.Size.Y / 2);

    /// <summary>
    /// A lot's block keeps its kerb all round except where the lot's paving meets the road: the kerb is cut
    /// to the lot's width, so the way in shows from the street.
    /// </summary>
    private static void KerbAroundLot(GameObject go, CityBlock block, CitySurface lot)
    {
        float bx0 = block.Center.X - block.Size.X / 2, bx1 = block.Center.X + block.Size.X / 2;
        float bz0 = block.Center.Z - block.Size.Y / 2, bz1 = block.Center.Z + block.Size.Y / 2;
        float lx0 = MathF.Max(bx0, lot.Center.X - lot.Size.X / 2), lx1 = MathF.Min(bx1, lot.Center.X + lot.Size.X / 2);
        float lz0 = MathF.Max(bz0, lot.Center.Z - lot.Size.Y / 2), lz1 = MathF.Min(bz1, lot.Center.Z + lot.Size.Y / 2);
        (float X0, float Z0, float X1, float Z1)[] pieces =
            [(bx0, bz0, lx0, bz1), (lx1, bz0, bx1, bz1), (lx0, bz0, lx1, lz0), (lx0, lz1, lx1, bz1)];
        foreach (var (x0, z0, x1, z1) in pieces)
        {
            if (x1 - x0 < 0.01f || z1 - z0 < 0.01f) continue;
            var piece = go.AddChild("Pavement").AddComponent<MeshRenderer>();
            piece.Size = new Vector3(x1 - x0, KerbHeight, z1 - z0);
            piece.Offset = new Vector3((x0 + x1) / 2 - block.Center.X, KerbHeight / 2, (z0 + z1) / 2 - block.Center.Z);
            piece.Color = CityPalette.Pavement;
        }
    }

    private void BuildScenery(GameObject parent, List<SceneryBox> scenery)
    {
        var any = false;
        foreach (var box in scenery)
        {
            var go = parent.AddChild(box.Id);
            go.Transform.Position = box.Center;
            go.Layer = box.Layer;
            var r = go.AddComponent<MeshRenderer>();
            r.Size = box.Size;
            r.Color = ToColor(box.Color);
            switch (box.Kind)
            {
                case "tree_crown":
                    r.Shape = MeshShape.Sphere;
                    break;
                case "lamp_post" or "tree_trunk":
                    r.Shape = MeshShape.Cylinder;
                    break;
                case "lamp_head":
                    r.Unlit = true;
                    break;
                case "office" or "tower":
                    Facade(go, box);
                    break;
                case "house":
                    Roof(go, box);
                    break;
            }
            if (!box.Collider) continue;
            go.AddComponent<BoxCollider>().Size = box.Size;
            any = true;
        }
        if (any) _distanceSwitches.Add(parent.AddComponent<SetColliderByDistance>());
    }

    /// <summary>Bands of windows round an office block, one per floor, and a flat roof.</summary>
    private static void Facade(GameObject building, SceneryBox box)
    {
        var floors = (int)((box.Size.Y - 2f) / FloorHeight);
        var bottom = -box.Size.Y / 2;
        for (var f = 0; f < floors; f++)
        {
            var band = building.AddChild("Windows " + f).AddComponent<MeshRenderer>();
            band.GameObject.Layer = box.Layer;
            band.Size = new Vector3(box.Size.X + 0.3f, 1.2f, box.Size.Z + 0.3f);
            band.Offset = new Vector3(0, bottom + 2.8f + f * FloorHeight, 0);
            band.Color = CityPalette.Windows;
        }
        Roof(building, box);
    }

    private static void Roof(GameObject building, SceneryBox box)
    {
        var roof = building.AddChild("Roof").AddComponent<MeshRenderer>();
        roof.GameObject.Layer = box.Layer;
        roof.Size = new Vector3(box.Size.X * 0.85f, 0.8f, box.Size.Z * 0.85f);
        roof.Offset = new Vector3(0, box.Size.Y / 2 + 0.4f, 0);
        roof.Color = CityPalette.Roof;
    }

    // ---------------- guard rails ----------------

    private GameObject BuildGuardRails(GameObject root)
    {
        var rails = root.AddChild("Guard Rails");
        // The rail pieces are small scenery (the walls that stop vehicles stay on the default layer).
        var template = rails.AddChild("Rail Piece");
        template.Layer = CityLayers.SmallScenery;
        var piece = template.AddComponent<MeshRenderer>();
        piece.Size = new Vector3(0.12f, 0.32f, RailPieceLength);
        piece.Offset = new Vector3(0, 0.62f, 0);
        piece.Color = CityPalette.Rail;
        var postGo = template.AddChild("Post");
        postGo.Layer = CityLayers.SmallScenery;
        var post = postGo.AddComponent<MeshRenderer>();
        post.Size = new Vector3(0.1f, 0.75f, 0.1f);
        post.Offset = new Vector3(0, 0.375f, -RailPieceLength / 2 + 0.05f);
        post.Color = CityPalette.Rail;
        template.SetActive(false);

        foreach (var run in _city.GuardRails)
        {
            var go = rails.AddChild(run.Id);
            var generator = go.AddComponent<NodeColliderGenerator>();
            generator.height = run.Height;
            generator.width = run.Width;
            generator.shortRailTemplate = piece;
            var nodes = new Transform[run.Nodes.Count];
            for (var i = 0; i < nodes.Length; i++)
            {
                var node = go.AddChild("Node " + i);
                node.Transform.Position = run.Nodes[i].Position;
                if (run.Nodes[i].Tag is { } tag) node.Tag = tag;
                node.AddComponent<NodeRenderer>();
                nodes[i] = node.Transform;
            }
            generator.serialization = nodes;
            generator.Generate();
            _distanceSwitches.Add(go.AddComponent<SetColliderByDistance>());
        }
        return rails;
    }

    // ---------------- bridges ----------------

    private void BuildBridges(GameObject root)
    {
        var bridges = root.AddChild("Bridges");
        foreach (var b in _city.Bridges)
        {
            var go = bridges.AddChild(b.Id);
            go.AddComponent<Bridge>();
            foreach (var part in b.Pillars.Prepend(b.Deck))
            {
                var p = go.AddChild(part.Id);
                p.Transform.Position = part.Center;
                p.Layer = part.Layer;
                var r = p.AddComponent<MeshRenderer>();
                r.Size = part.Size;
                r.Color = ToColor(part.Color);
                if (part.Collider) p.AddComponent<BoxCollider>().Size = part.Size;
            }
        }
    }

    // ---------------- routes and parking ----------------

    private void BuildRoutes(Scene scene)
    {
        var routes = Routes = scene.CreateRoot("Routes");
        for (var k = 0; k < _city.ParkingPlaces.Count; k++)
        {
            var place = _city.ParkingPlaces[k];
            var start = _city.FindStartPoint(place.StartPoint)!;
            var startGo = routes.AddChild("Start " + k);
            startGo.Transform.SetPositionAndRotation(start.Position, CityAxes.Rotation(start.Heading));

            var end = routes.AddChild("End " + k);
            end.Transform.SetPositionAndRotation(place.Position, CityAxes.Rotation(place.Heading));
            BuildParkingZone(end, place);
            for (var g = 0; g < place.Gates.Count; g++) BuildGate(end, "Gate " + g, place.Gates[g]);
        }
    }

    private static void BuildParkingZone(GameObject end, ParkingPlace place)
    {
        var size = place.BoxSize;
        var zone = end.AddChild("Parking Zone");
        zone.Tag = TrafficCar.ParkingTag;
        zone.Layer = CityLayers.TrafficSensing;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.Center = new Vector3(0, size.Y / 2, 0);
        trigger.IsTrigger = true;

        var box = zone.AddChild("Box").AddComponent<MeshRenderer>();
        box.Size = size;
        box.Offset = new Vector3(0, size.Y / 2, 0);
        box.Color = CityPalette.ParkingBox;
        box.Wireframe = true;

        var pad = zone.AddChild("Pad").AddComponent<MeshRenderer>();
        pad.Shape = MeshShape.Plane;
        pad.Size = new Vector3(size.X, 1, size.Z);
        pad.Offset = new Vector3(0, MarkingLift, 0);
        pad.Color = CityPalette.ParkingPad;
        pad.Unlit = true;

        var lines = zone.AddChild("Lines");
        const float w = 0.2f;
        Line(lines, new Vector3(-size.X / 2, 0, 0), new Vector3(w, 0.02f, size.Z + w));
        Line(lines, new Vector3(size.X / 2, 0, 0), new Vector3(w, 0.02f, size.Z + w));
        Line(lines, new Vector3(0, 0, -size.Z / 2), new Vector3(size.X + w, 0.02f, w));
        Line(lines, new Vector3(0, 0, size.Z / 2), new Vector3(size.X + w, 0.02f, w));
    }

    private static void Line(GameObject parent, Vector3 at, Vector3 size)
    {
        var r = parent.AddChild("Line").At(at + new Vector3(0, MarkingLift + 0.01f, 0)).AddComponent<MeshRenderer>();
        r.Size = size;
        r.Color = CityPalette.ParkingLine;
        r.Unlit = true;
    }

    private static void BuildGate(GameObject end, string name, BarrierGate gate)
    {
        var go = end.AddChild(name);
        go.Transform.SetPositionAndRotation(gate.Position, CityAxes.Rotation(gate.Heading));
        var half = gate.Width / 2;
        var post = go.AddChild("Post").At(new Vector3(-half - 0.3f, 0, 0)).AddComponent<MeshRenderer>();
        post.Size = new Vector3(0.4f, 1.2f, 0.4f);
        post.Offset = new Vector3(0, 0.6f, 0);
        post.Color = CityPalette.GatePost;

        var pivot = go.AddChild("Pivot").At(new Vector3(-half, 1.05f, 0));
        const int stripes = 5;
        var stripe = gate.Width / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var arm = pivot.AddChild("Arm " + i).At(new Vector3((i + 0.5f) * stripe, 0, 0)).AddComponent<MeshRenderer>();
            arm.Size = new Vector3(stripe, 0.14f, 0.14f);
            arm.Color = i % 2 == 0 ? CityPalette.GateArm : CityPalette.GateStripe;
        }
        go.AddComponent<ParkingBarrier>().pivot = pivot.Transform;

        // The volume a vehicle drives through to lift the arm.
        var volume = go.AddComponent<BoxCollider>();
        volume.Size = new Vector3(gate.Width, 4f, 8f);
        volume.Center = new Vector3(0, 2f, 0);
        volume.IsTrigger = true;
    }

    // ---------------- traffic ----------------

    private void BuildTraffic(GameObject root)
    {
        var go = root.AddChild("Traffic");
        var manager = Traffic = go.AddComponent<TrafficManager>();
        var templates = go.AddChild("Car Templates");
        manager.tCarTemplates = CityPalette.CarPaints.Select((paint, i) => TrafficCarModel.Build(templates, "Car " + i, (TrafficCarModel.Kind)(i % 3), paint)).ToArray();
        var loops = go.AddChild("Loops");
        manager.traffics = _city.TrafficLoops.Select(loop =>
        {
            var container = loops.AddChild(loop.Id).AddComponent<WaypointContainer>();
            for (var i = 0; i < loop.Waypoints.Count; i++) container.GameObject.AddChild("Waypoint " + i).At(loop.Waypoints[i]);
            return new TrafficManager.Traffic { contaier = container, carNum = loop.CarCount };
        }).ToArray();
    }

    // ---------------- helpers ----------------

    private static void AddMesh(GameObject parent, string name, FlatMeshBuilder mesh, Color color, bool unlit)
    {
        if (mesh.IsEmpty) return;
        var r = parent.AddChild(name).AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Custom;
        r.Mesh = mesh.ToMesh();
        r.Color = color;
        r.Unlit = unlit;
    }

    internal static Color ToColor(CityColor c) => Color.FromBytes(c.R, c.G, c.B);
}
