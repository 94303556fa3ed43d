using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Roadvane.Engine;
using RlColor = Raylib_cs.Color;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// Draws the running scenes' shapes through the main camera. Shapes that share a mesh, colour and
/// flags are drawn as one instanced call, so a city of thousands of boxes costs a handful of draws;
/// static scenery merged into meshes (see <see cref="MeshCombiner"/>) is one call per mesh.
/// <para>
/// The engine's world is left-handed like the vehicle code expects (+X right, +Y up, +Z forward),
/// OpenGL's is right-handed: the view matrix mirrors X, which turns the winding around, so the
/// 3D pass culls front faces in OpenGL's terms.
/// </para>
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    /// <summary>The frame's triangles are handed to the driver in about this many parts, none under <see cref="MinTrianglesPerFlush"/>.</summary>
    private const int FlushesPerFrame = 6;
    private const int MinTrianglesPerFlush = 20_000;
    private static readonly RlColor NoCamera = new(16, 18, 22, 255);

    private readonly LitShader _shader = new();
    private readonly TextureLibrary _textures;
    private readonly GpuMeshes _meshes = new();
    private readonly DrawList _list = new();
    private readonly List<Light> _lights = new();
    private readonly Dictionary<string, DrawList> _targetLists = new();
    /// <summary>Frames between two drawings of a camera's picture.</summary>
    private const int TargetFramesApart = 2;
    private long _frames;
    private long _flushEvery, _sinceFlush;

    public WorldRenderer(TextureLibrary textures) => _textures = textures;

    /// <summary>Shapes drawn and shapes culled in the last frame.</summary>
    public int Drawn => _list.Drawn;
    public int Culled => _list.Culled;
    public long Triangles => _list.Triangles;
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draw as the game did before the renderer registry and merged meshes, kept to compare figures
    /// (the city-fps benchmark): the camera, lights and shapes found by walking the running scenes
    /// every frame, every batch drawn instanced, every surface reading its picture (Raylib's white one
    /// without a picture of its own) and the frame handed to the driver whole. Merged scenery still
    /// draws merged unless its <see cref="MergedMeshes.Showing"/> is switched off.
    /// </summary>
    public bool OldDrawing
    {
        get => _list.WalkScenes;
        set => _list.WalkScenes = value;
    }

    public void Draw(GameHost host, int width, int height)
    {
        // Cameras that draw into pictures (a rear-view mirror) go first, so the interface can show them this
        // frame; every other frame is enough for a small picture, and halves what it costs.
        // A picture new this frame is drawn at once: the interface would otherwise look for it among the files.
        bool due = _frames++ % TargetFramesApart == 0;
        if (!OldDrawing)
            foreach (var c in host.Renderers.Cameras)
                if (c.TargetTexture is { } id && (due || !_textures.IsRenderTarget(id)))
                {
                    var target = _textures.RenderTarget(id, c.TargetWidth, c.TargetHeight);
                    if (!_targetLists.TryGetValue(id, out var list)) _targetLists[id] = list = new DrawList();
                    Raylib.BeginTextureMode(target);
                    DrawView(host, c, list, target.Texture.Width, target.Texture.Height, stats: false);
                    Raylib.EndTextureMode();
                }
        var camera = OldDrawing ? WalkForCamera(host) : Roadvane.Engine.Camera.Main(host);
        if (camera == null)
        {
            Raylib.ClearBackground(NoCamera);
            return;
        }
        DrawView(host, camera, _list, width, height, stats: true);
    }

    private void DrawView(GameHost host, Roadvane.Engine.Camera camera, DrawList list, int width, int height, bool stats)
    {
        var sky = camera.Background with { A = 1f };
        Raylib.ClearBackground(RaylibColors.From(sky));

        var t = camera.Transform;
        var eye = t.Position;
        float near = MathF.Max(camera.Near, 0.001f), far = MathF.Max(camera.Far, near * 2f);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        float aspect = width / (float)Math.Max(height, 1);
        var view = ViewMatrix(eye, t.Forward, t.Up);
        // A mirror's picture is the view turned left for right, which turns the triangles' winding back.
        if (camera.MirrorImage) view *= Matrix4x4.CreateScale(-1f, 1f, 1f);
        var frustum = Frustum.From(view * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far));

        list.Collect(host, camera, frustum, eye, height);

        _lights.Clear();
        if (OldDrawing) foreach (var scene in host.Scenes.RunningScenes) scene.FindAll(_lights);
        else _lights.AddRange(host.Renderers.Lights);
        var light = SceneLighting.From(_lights, eye);
        _shader.SetScene(light, eye, new Vector3(sky.R, sky.G, sky.B), new Vector2(far * 0.55f, far * 0.98f));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov, aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(camera.MirrorImage ? CullBack : CullFront);

        if (stats) DrawCalls = 0;
        _flushEvery = OldDrawing ? long.MaxValue : Math.Max(MinTrianglesPerFlush, list.Triangles / FlushesPerFrame);
        _sinceFlush = 0;
        // Solid shapes first, outlines over them, see-through ones last without writing depth.
        // Near shapes first and the wide ground planes after them, so the rasteriser can skip
        // hidden pixels by depth instead of shading them (this is what keeps llvmpipe fast).
        DrawPass(list, b => !b.Wireframe && b.Color.A >= 1f && !b.Ground);
        DrawPass(list, b => !b.Wireframe && b.Color.A >= 1f && b.Ground);
        DrawPass(list, b => b.Wireframe);
        Rlgl.DisableDepthMask();
        DrawPass(list, b => !b.Wireframe && b.Color.A < 1f);
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The view of a camera at <paramref name="eye"/> (System.Numerics row vectors): the engine's
    /// right (+X for an unturned camera) shows on the right of the screen, hence the mirrored X.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 eye, Vector3 forward, Vector3 up) =>
        Matrix4x4.CreateLookAt(eye, eye + forward, up) * Matrix4x4.CreateScale(-1f, 1f, 1f);

    private static Roadvane.Engine.Camera? WalkForCamera(GameHost host)
    {
        Roadvane.Engine.Camera? best = null;
        foreach (var scene in host.Scenes.RunningScenes)
            foreach (var c in scene.FindAll<Roadvane.Engine.Camera>())
                if (c.Enabled && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    private unsafe void DrawPass(DrawList list, Func<BatchKey, bool> include)
    {
        foreach (var (key, batch) in list.Ordered)
        {
            if (!include(key)) continue;
            var span = CollectionsMarshal.AsSpan(batch.Transforms);
            bool single = span.Length == 1 && !OldDrawing;
            var picture = key.Texture != null ? _textures.Get(key.Texture) : OldDrawing ? _shader.White : null;
            _shader.SetSurface(RaylibColors.From(key.Color), picture, key.Unlit || key.Wireframe, key.Flat, single);
            if (key.TwoSided) Rlgl.DisableBackfaceCulling();
            if (key.Wireframe) Rlgl.EnableWireMode();
            var gpu = key.Mesh.Custom is { } custom ? _meshes.Custom(custom) : _meshes.Shape(key.Mesh.Shape, key.Mesh.CapsuleStep);
            if (single) Raylib.DrawMesh(gpu.Mesh, _shader.Material, span[0]);
            else fixed (Matrix4x4* p = span) Raylib.DrawMeshInstanced(gpu.Mesh, _shader.Material, p, span.Length);
            if (key.Wireframe) Rlgl.DisableWireMode();
            if (key.TwoSided) Rlgl.EnableBackfaceCulling();
            DrawCalls++;
            _sinceFlush += (long)gpu.Mesh.TriangleCount * span.Length;
            if (_sinceFlush >= _flushEvery)
            {
                // Let the rasteriser's workers start on what is drawn so far (see GlFlush).
                GlFlush.Now();
                _sinceFlush = 0;
            }
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
