using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Roadvane.Engine;
using RlColor = Raylib_cs.Color;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// Draws the running scenes' shapes through the main camera. Shapes that share a mesh, colour and
/// flags are drawn as one instanced call, so a city of thousands of boxes costs a handful of draws.
/// <para>
/// The engine's world is left-handed like the vehicle code expects (+X right, +Y up, +Z forward),
/// OpenGL's is right-handed: the view matrix mirrors X, which turns the winding around, so the
/// 3D pass culls front faces in OpenGL's terms.
/// </para>
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private static readonly RlColor NoCamera = new(16, 18, 22, 255);

    private readonly LitShader _shader = new();
    private readonly TextureLibrary _textures;
    private readonly GpuMeshes _meshes = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Light> _lights = new();

    private readonly record struct BatchKey(GpuMesh Mesh, Roadvane.Engine.Color Color, string? Texture, bool Unlit, bool Wireframe, bool TwoSided, bool Ground);

    private sealed class Batch
    {
        public readonly List<Matrix4x4> Transforms = new();
        /// <summary>Squared distance of each transform's shape from the eye, for drawing near ones first.</summary>
        public readonly List<float> Distances = new();
        public int IdleFrames;
    }

    public WorldRenderer(TextureLibrary textures) => _textures = textures;

    /// <summary>Shapes drawn and shapes culled in the last frame.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }
    public int DrawCalls { get; private set; }

    public void Draw(GameHost host, int width, int height)
    {
        var camera = Roadvane.Engine.Camera.Main(host);
        if (camera == null)
        {
            Raylib.ClearBackground(NoCamera);
            return;
        }
        var sky = camera.Background with { A = 1f };
        Raylib.ClearBackground(RaylibColors.From(sky));

        var t = camera.Transform;
        var eye = t.Position;
        float near = MathF.Max(camera.Near, 0.001f), far = MathF.Max(camera.Far, near * 2f);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        float aspect = width / (float)Math.Max(height, 1);
        var view = ViewMatrix(eye, t.Forward, t.Up);
        var frustum = Frustum.From(view * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far));

        Collect(host, camera, frustum, eye);

        _lights.Clear();
        foreach (var scene in host.Scenes.RunningScenes) _lights.AddRange(scene.FindAll<Light>());
        var light = SceneLighting.From(_lights);
        _shader.SetScene(light, eye, new Vector3(sky.R, sky.G, sky.B), new Vector2(far * 0.55f, far * 0.98f));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov, aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        DrawCalls = 0;
        // Solid shapes first, outlines over them, see-through ones last without writing depth.
        // Near shapes first and the wide ground planes after them, so the rasteriser can skip
        // hidden pixels by depth instead of shading them (this is what keeps llvmpipe fast).
        DrawPass(b => !b.Wireframe && b.Color.A >= 1f && !b.Ground);
        DrawPass(b => !b.Wireframe && b.Color.A >= 1f && b.Ground);
        DrawPass(b => b.Wireframe);
        Rlgl.DisableDepthMask();
        DrawPass(b => !b.Wireframe && b.Color.A < 1f);
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        ForgetIdleBatches();
    }

    /// <summary>
    /// The view of a camera at <paramref name="eye"/> (System.Numerics row vectors): the engine's
    /// right (+X for an unturned camera) shows on the right of the screen, hence the mirrored X.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 eye, Vector3 forward, Vector3 up) =>
        Matrix4x4.CreateLookAt(eye, eye + forward, up) * Matrix4x4.CreateScale(-1f, 1f, 1f);

    private void Collect(GameHost host, Roadvane.Engine.Camera camera, Frustum frustum, Vector3 eye)
    {
        foreach (var b in _batches.Values)
        {
            b.Transforms.Clear();
            b.Distances.Clear();
        }
        int drawn = 0, culled = 0;
        // Per-layer draw distances of the vehicle camera (0: up to the far plane) keep small scenery off far away.
        var layerDistances = camera.GetComponent<Roadvane.Engine.Vehicles.VehicleCamera>()?.LayerCullDistances;
        foreach (var scene in host.Scenes.RunningScenes)
            foreach (var r in scene.FindAll<MeshRenderer>())
            {
                if (!r.Enabled || (camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
                if (!Place(r, out var gpu, out var model)) continue;
                var centre = Vector3.Transform(gpu.Centre, model);
                float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                    MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
                float radius = gpu.Radius * scale;
                if (!frustum.Intersects(centre, radius)) { culled++; continue; }
                if (layerDistances != null && layerDistances[r.GameObject.Layer & 31] is > 0 and var limit
                    && Vector3.DistanceSquared(eye, centre) > (limit + radius) * (limit + radius)) { culled++; continue; }
                var key = new BatchKey(gpu, r.Color, r.Texture, r.Unlit, r.Wireframe, TwoSided: r.Shape is MeshShape.Custom or MeshShape.Plane || r.Wireframe, Ground: r.Shape == MeshShape.Plane);
                if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch();
                // Raylib's matrices are the transpose of System.Numerics' (column vectors).
                batch.Transforms.Add(Matrix4x4.Transpose(model));
                batch.Distances.Add(Vector3.DistanceSquared(eye, centre));
                drawn++;
            }
        foreach (var b in _batches.Values)
            if (b.Transforms.Count > 1)
                CollectionsMarshal.AsSpan(b.Distances).Sort(CollectionsMarshal.AsSpan(b.Transforms));
        Drawn = drawn;
        Culled = culled;
    }

    /// <summary>The GPU mesh of a renderer and the matrix that takes it into the world.</summary>
    private bool Place(MeshRenderer r, out GpuMesh gpu, out Matrix4x4 model)
    {
        var size = r.Size;
        switch (r.Shape)
        {
            case MeshShape.Custom:
                if (r.Mesh == null) { gpu = null!; model = default; return false; }
                gpu = _meshes.Custom(r.Mesh);
                break;
            case MeshShape.Plane:
                gpu = _meshes.Shape(MeshShape.Plane);
                size.Y = 1f;
                break;
            case MeshShape.Capsule:
                int step = GpuMeshes.CapsuleStep(size);
                gpu = _meshes.Shape(MeshShape.Capsule, step);
                size.Y /= step / 10f;
                break;
            default:
                gpu = _meshes.Shape(r.Shape);
                break;
        }
        model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(r.Offset) * r.Transform.WorldMatrix;
        return true;
    }

    private unsafe void DrawPass(Func<BatchKey, bool> include)
    {
        foreach (var (key, batch) in _batches)
        {
            if (batch.Transforms.Count == 0 || !include(key)) continue;
            _shader.SetSurface(RaylibColors.From(key.Color), key.Texture != null ? _textures.Get(key.Texture) : null, key.Unlit || key.Wireframe);
            if (key.TwoSided) Rlgl.DisableBackfaceCulling();
            if (key.Wireframe) Rlgl.EnableWireMode();
            var span = CollectionsMarshal.AsSpan(batch.Transforms);
            fixed (Matrix4x4* p = span) Raylib.DrawMeshInstanced(key.Mesh.Mesh, _shader.Material, p, span.Length);
            if (key.Wireframe) Rlgl.DisableWireMode();
            if (key.TwoSided) Rlgl.EnableBackfaceCulling();
            DrawCalls++;
        }
    }

    /// <summary>Colours that were animated away would otherwise leave empty batches behind for ever.</summary>
    private void ForgetIdleBatches()
    {
        List<BatchKey>? idle = null;
        foreach (var (key, batch) in _batches)
        {
            batch.IdleFrames = batch.Transforms.Count == 0 ? batch.IdleFrames + 1 : 0;
            if (batch.IdleFrames > 120) (idle ??= new()).Add(key);
        }
        if (idle != null) foreach (var key in idle) _batches.Remove(key);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
