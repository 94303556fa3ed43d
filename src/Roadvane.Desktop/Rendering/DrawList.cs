using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Roadvane.Engine;

namespace Roadvane.Desktop.Rendering;

/// <summary>Which mesh a renderer shows: a built-in shape (capsules by height step) or an engine mesh.</summary>
public readonly record struct MeshKey(MeshShape Shape, int CapsuleStep, Roadvane.Engine.Mesh? Custom);

/// <summary>Shapes drawn together in one instanced call: same mesh, colour, picture and flags.</summary>
public readonly record struct BatchKey(MeshKey Mesh, Roadvane.Engine.Color Color, string? Texture, bool Unlit, bool Wireframe, bool TwoSided, bool Ground);

/// <summary>
/// What the camera sees this frame, without a window: every enabled <see cref="MeshRenderer"/> on an
/// active object of the running scenes (read from the host's <see cref="RendererRegistry"/>), in the
/// camera's culling mask, inside its frustum and within its layer's draw distance, grouped into
/// batches. Solid shapes are sorted near first, see-through ones far first.
/// </summary>
public sealed class DrawList
{
    /// <summary>Frames a batch may stay empty before it is forgotten (animated colours leave many behind).</summary>
    public const int IdleFramesKept = 120;

    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly Dictionary<MeshKey, (Vector3 Centre, float Radius)> _shapeBounds = new();
    private readonly ConditionalWeakTable<Roadvane.Engine.Mesh, Tuple<Vector3, float>> _meshBounds = new();

    public sealed class Batch
    {
        /// <summary>Model matrices in Raylib's layout (the transpose of System.Numerics').</summary>
        public readonly List<Matrix4x4> Transforms = new();
        /// <summary>Sort keys: squared distance from the eye, negated for see-through shapes.</summary>
        public readonly List<float> Distances = new();
        public int IdleFrames;
    }

    public IReadOnlyDictionary<BatchKey, Batch> Batches => _batches;
    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    /// <summary>
    /// Find the renderers by walking every object of the running scenes, as the drawing did before the
    /// renderer registry; kept to compare the two (the city-fps benchmark).
    /// </summary>
    public bool WalkScenes { get; set; }

    private readonly List<MeshRenderer> _walked = new();

    public void Collect(GameHost host, Roadvane.Engine.Camera camera, Frustum frustum, Vector3 eye)
    {
        foreach (var b in _batches.Values)
        {
            b.Transforms.Clear();
            b.Distances.Clear();
        }
        int drawn = 0, culled = 0;
        // Per-layer draw distances of the vehicle camera (0: up to the far plane) keep small scenery off far away.
        var layerDistances = camera.GetComponent<Roadvane.Engine.Vehicles.VehicleCamera>()?.LayerCullDistances;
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
            if (!Place(r, out var mesh, out var model)) continue;
            var (localCentre, localRadius) = Bounds(mesh);
            var centre = Vector3.Transform(localCentre, model);
            float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
            float radius = localRadius * scale;
            if (!frustum.Intersects(centre, radius)) { culled++; continue; }
            if (layerDistances != null && layerDistances[r.GameObject.Layer & 31] is > 0 and var limit
                && Vector3.DistanceSquared(eye, centre) > (limit + radius) * (limit + radius)) { culled++; continue; }
            // A mirrored object (negative scale) turns its triangles inside out: draw it from both sides.
            bool mirrored = model.GetDeterminant() < 0;
            var key = new BatchKey(mesh, r.Color, r.Texture, r.Unlit, r.Wireframe,
                TwoSided: r.Shape is MeshShape.Custom or MeshShape.Plane || r.Wireframe || mirrored, Ground: r.Shape == MeshShape.Plane);
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch();
            batch.Transforms.Add(Matrix4x4.Transpose(model));
            // Solid shapes near first (hidden pixels skipped by depth), see-through ones far first (blending).
            float d2 = Vector3.DistanceSquared(eye, centre);
            batch.Distances.Add(r.Color.A < 1f ? -d2 : d2);
            drawn++;
        }
        foreach (var b in _batches.Values)
            if (b.Transforms.Count > 1)
                CollectionsMarshal.AsSpan(b.Distances).Sort(CollectionsMarshal.AsSpan(b.Transforms));
        Drawn = drawn;
        Culled = culled;
        ForgetIdleBatches();
    }

    /// <summary>The mesh of a renderer and the matrix (System.Numerics layout) that takes it into the world.</summary>
    public static bool Place(MeshRenderer r, out MeshKey mesh, out Matrix4x4 model)
    {
        var size = r.Size;
        switch (r.Shape)
        {
            case MeshShape.Custom:
                if (r.Mesh == null) { mesh = default; model = default; return false; }
                mesh = new MeshKey(MeshShape.Custom, 0, r.Mesh);
                break;
            case MeshShape.Plane:
                mesh = new MeshKey(MeshShape.Plane, 0, null);
                size.Y = 1f;
                break;
            case MeshShape.Capsule:
                int step = GpuMeshes.CapsuleStep(size);
                mesh = new MeshKey(MeshShape.Capsule, step, null);
                size.Y /= step / 10f;
                break;
            default:
                mesh = new MeshKey(r.Shape, 0, null);
                break;
        }
        model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(r.Offset) * r.Transform.WorldMatrix;
        return true;
    }

    /// <summary>Bounding sphere of a mesh in its own space.</summary>
    private (Vector3 Centre, float Radius) Bounds(MeshKey mesh)
    {
        if (mesh.Custom is { } custom)
        {
            var b = _meshBounds.GetValue(custom, m => SphereAround(m.Vertices));
            return (b.Item1, b.Item2);
        }
        if (!_shapeBounds.TryGetValue(mesh, out var bounds))
        {
            var s = SphereAround(ShapeGeometry.Of(mesh.Shape, mesh.CapsuleStep / 10f).Positions);
            _shapeBounds[mesh] = bounds = (s.Item1, s.Item2);
        }
        return bounds;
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
