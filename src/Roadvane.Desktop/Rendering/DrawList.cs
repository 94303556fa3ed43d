using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Roadvane.Engine;

namespace Roadvane.Desktop.Rendering;

/// <summary>Shapes drawn together in one instanced call: same mesh, colour, picture and flags.</summary>
public readonly record struct BatchKey(MeshKey Mesh, Roadvane.Engine.Color Color, string? Texture, bool Unlit, bool Wireframe, bool TwoSided, bool Ground)
{
    /// <summary>A flat-shaded mesh (see <see cref="Roadvane.Engine.Mesh.Flat"/>).</summary>
    public bool Flat => Mesh.Custom is { Flat: true };
}

/// <summary>
/// What the camera sees this frame, without a window: every enabled <see cref="MeshRenderer"/> on an
/// active object of the running scenes (read from the host's <see cref="RendererRegistry"/>), in the
/// camera's culling mask, inside its frustum and within its layer's draw distance, grouped into
/// batches. Solid shapes are sorted near first, see-through ones far first, within each batch and
/// across the batches (<see cref="Ordered"/>).
/// </summary>
public sealed class DrawList
{
    /// <summary>Frames a batch may stay empty before it is forgotten (animated colours leave many behind).</summary>
    public const int IdleFramesKept = 120;

    /// <summary>A mesh is drawn from its far version once the two differ by less than this on screen.</summary>
    public const float FarErrorPixels = 0.5f;

    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly Dictionary<MeshKey, (Vector3 Centre, float Radius, int Triangles)> _shapeBounds = new();
    private readonly ConditionalWeakTable<Roadvane.Engine.Mesh, Box> _meshBoxes = new();

    /// <summary>An engine mesh's box in its own space (merged scenery is far from round: boxes fit it better than spheres).</summary>
    private sealed record Box(Vector3 Centre, Vector3 Extents);

    public sealed class Batch
    {
        /// <summary>Model matrices in Raylib's layout (the transpose of System.Numerics').</summary>
        public readonly List<Matrix4x4> Transforms = new();
        /// <summary>Sort keys: squared distance from the eye, negated for see-through shapes.</summary>
        public readonly List<float> Distances = new();
        public int IdleFrames;
    }

    public IReadOnlyDictionary<BatchKey, Batch> Batches => _batches;
    /// <summary>This frame's non-empty batches, solid ones by their nearest shape first, see-through ones by their farthest.</summary>
    public IReadOnlyList<KeyValuePair<BatchKey, Batch>> Ordered => _ordered;
    public int Drawn { get; private set; }
    public int Culled { get; private set; }
    /// <summary>Triangles of everything drawn this frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>
    /// Find the renderers by walking every object of the running scenes, as the drawing did before the
    /// renderer registry; kept to compare the two (the city-fps benchmark).
    /// </summary>
    public bool WalkScenes { get; set; }

    private readonly List<MeshRenderer> _walked = new();
    private readonly List<KeyValuePair<BatchKey, Batch>> _ordered = new();
    private readonly List<float> _orderKeys = new();

    // This frame's view, for the shapes added one by one.
    private Frustum _frustum;
    private Vector3 _eye;
    private float[]? _layerDistances;
    private float _pixelScale;
    private int _drawn, _culled;
    private long _triangles;

    /// <param name="viewportHeight">Pixels from the bottom of the view to the top, to judge when a mesh's far version looks the same.</param>
    public void Collect(GameHost host, Roadvane.Engine.Camera camera, Frustum frustum, Vector3 eye, int viewportHeight = 720)
    {
        foreach (var b in _batches.Values)
        {
            b.Transforms.Clear();
            b.Distances.Clear();
        }
        _frustum = frustum;
        _eye = eye;
        _drawn = _culled = 0;
        _triangles = 0;
        // Per-layer draw distances of the vehicle camera (0: up to the far plane) keep small scenery off far away.
        _layerDistances = camera.GetComponent<Roadvane.Engine.Vehicles.VehicleCamera>()?.LayerCullDistances;
        // Pixels per metre at one metre's distance from the eye.
        _pixelScale = viewportHeight / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f));
        IReadOnlyList<MeshRenderer> renderers = host.Renderers.Meshes;
        if (WalkScenes)
        {
            _walked.Clear();
            foreach (var scene in host.Scenes.RunningScenes) scene.FindAll(_walked);
            renderers = _walked;
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || (camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r.TryPlace(out var mesh, out var model)) Add(r, mesh, model);
        }
        foreach (var b in _batches.Values)
            if (b.Transforms.Count > 1)
                CollectionsMarshal.AsSpan(b.Distances).Sort(CollectionsMarshal.AsSpan(b.Transforms));
        Drawn = _drawn;
        Culled = _culled;
        Triangles = _triangles;
        ForgetIdleBatches();
        Order();
    }

    /// <summary>A renderer's mesh placed by <paramref name="model"/>, unless it is out of sight or reach.</summary>
    private void Add(MeshRenderer r, MeshKey mesh, Matrix4x4 model)
    {
        Vector3 centre;
        float nearest;
        // Whether all of it is in view and within its layer's distance (only worked out for engine meshes).
        bool whollySeen = false;
        float limit = _layerDistances?[r.GameObject.Layer & 31] ?? 0f;
        if (mesh.Custom is { } custom)
        {
            var box = _meshBoxes.GetValue(custom, BoxAround);
            centre = Vector3.Transform(box.Centre, model);
            // The world box around the turned box: each world axis gathers the local extents along it.
            var extents = new Vector3(
                MathF.Abs(model.M11) * box.Extents.X + MathF.Abs(model.M21) * box.Extents.Y + MathF.Abs(model.M31) * box.Extents.Z,
                MathF.Abs(model.M12) * box.Extents.X + MathF.Abs(model.M22) * box.Extents.Y + MathF.Abs(model.M32) * box.Extents.Z,
                MathF.Abs(model.M13) * box.Extents.X + MathF.Abs(model.M23) * box.Extents.Y + MathF.Abs(model.M33) * box.Extents.Z);
            if (!_frustum.Intersects(centre, extents)) { _culled++; return; }
            var offset = Vector3.Abs(_eye - centre);
            nearest = Vector3.Max(offset - extents, Vector3.Zero).Length();
            whollySeen = _frustum.Contains(centre, extents) && (limit <= 0 || (offset + extents).Length() <= limit);
        }
        else
        {
            var (localCentre, localRadius, _) = Bounds(mesh);
            centre = Vector3.Transform(localCentre, model);
            float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
            float radius = localRadius * scale;
            if (!_frustum.Intersects(centre, radius)) { _culled++; return; }
            nearest = Vector3.Distance(_eye, centre) - radius;
        }
        if (limit > 0 && nearest > limit) { _culled++; return; }
        // The joined pieces only where they draw what the pieces would: every piece far, none cut off.
        if (mesh.Custom is { Pieces: { } pieces } whole && !(whollySeen && LooksAlike(whole.JoinError, nearest)))
        {
            foreach (var piece in pieces) Add(r, new MeshKey(MeshShape.Custom, 0, piece), model);
            return;
        }
        if (mesh.Custom is { Far: not null } detailed)
        {
            // The coarsest version that strays from this mesh by under half a pixel at its nearest point.
            while (detailed.Far is { } far && LooksAlike(detailed.FarError, nearest)) detailed = far;
            mesh = mesh with { Custom = detailed };
        }
        // A mirrored object (negative scale) turns its triangles inside out: draw it from both sides.
        bool mirrored = model.GetDeterminant() < 0;
        // Open meshes and planes have no inside to hide their backs.
        bool open = r.Shape == MeshShape.Plane || (mesh.Custom is { Closed: false });
        var key = new BatchKey(mesh, r.Color, r.Texture, r.Unlit, r.Wireframe,
            TwoSided: open || r.Wireframe || mirrored, Ground: r.Shape == MeshShape.Plane);
        if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch();
        batch.Transforms.Add(Matrix4x4.Transpose(model));
        // Solid shapes near first (hidden pixels skipped by depth), see-through ones far first (blending).
        float d2 = Vector3.DistanceSquared(_eye, centre);
        batch.Distances.Add(r.Color.A < 1f ? -d2 : d2);
        _drawn++;
        _triangles += mesh.Custom is { } drawnMesh ? drawnMesh.Triangles.Length / 3 : Bounds(mesh).Triangles;
    }

    /// <summary>Whether a surface <paramref name="error"/> metres off shows under <see cref="FarErrorPixels"/> at <paramref name="distance"/>.</summary>
    private bool LooksAlike(float error, float distance) => error * _pixelScale < FarErrorPixels * distance;

    /// <summary>
    /// Batches near first, so that merged meshes (a batch each) are drawn front to back like the
    /// shapes inside one batch: the rasteriser then skips the hidden pixels by depth.
    /// </summary>
    private void Order()
    {
        _ordered.Clear();
        _orderKeys.Clear();
        foreach (var pair in _batches)
        {
            var d = pair.Value.Distances;
            if (d.Count == 0) continue;
            _ordered.Add(pair);
            // Solid: the nearest (smallest); see-through (negated): the farthest comes first as well.
            _orderKeys.Add(d[0]);
        }
        CollectionsMarshal.AsSpan(_orderKeys).Sort(CollectionsMarshal.AsSpan(_ordered));
    }

    /// <summary>Bounding sphere of a built-in shape at unit size, and its triangle count.</summary>
    private (Vector3 Centre, float Radius, int Triangles) Bounds(MeshKey mesh)
    {
        if (!_shapeBounds.TryGetValue(mesh, out var bounds))
        {
            var g = ShapeGeometry.Of(mesh);
            var s = SphereAround(g.Positions);
            _shapeBounds[mesh] = bounds = (s.Item1, s.Item2, g.TriangleCount);
        }
        return bounds;
    }

    private static Box BoxAround(Roadvane.Engine.Mesh mesh)
    {
        if (mesh.Vertices.Length == 0) return new Box(Vector3.Zero, Vector3.Zero);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in mesh.Vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Box((min + max) / 2f, (max - min) / 2f);
    }

    private static Tuple<Vector3, float> SphereAround(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) return Tuple.Create(Vector3.Zero, 0f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Tuple.Create((min + max) / 2f, Vector3.Distance(min, max) / 2f);
    }

    private void ForgetIdleBatches()
    {
        List<BatchKey>? idle = null;
        foreach (var (key, batch) in _batches)
        {
            batch.IdleFrames = batch.Transforms.Count == 0 ? batch.IdleFrames + 1 : 0;
            if (batch.IdleFrames > IdleFramesKept) (idle ??= new()).Add(key);
        }
        if (idle != null) foreach (var key in idle) _batches.Remove(key);
    }
}
