using System.Numerics;
using Raylib_cs;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// The shader of the 3D view: instanced shapes with a flat colour, a directional light (Lambert)
/// plus ambient, up to <see cref="SceneLighting.MaxLocalLights"/> lamps (point and spot lights fading
/// out over their range: headlights on the road), and distance fog into the sky colour. Shapes may be drawn two-sided, so the normal
/// is turned towards the viewer before lighting. It comes in programs that differ in how normal and
/// vertex colour cross the triangle (smooth, or flat for meshes of boxes whose corners are shared
/// between faces, <see cref="Roadvane.Engine.Mesh.Flat"/>, where each triangle takes them from its
/// last corner), in whether a picture is sampled (the software rasteriser pays for every texture
/// read, so shapes without a picture skip it) and in whether they draw instances or a single mesh
/// (merged scenery and roads: a plain draw saves the instance buffer Raylib makes for every call).
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>What both stages start with: the version, the program's switches, and how the shading crosses a triangle.</summary>
    private const string Prelude = """
        #version 330
        #define MAX_LOCAL 6
        DEFINES
        #ifdef FLAT
        #define INTERPOLATION flat
        #else
        #define INTERPOLATION
        #endif
        """;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        #ifdef SINGLE
        // One shape drawn on its own: Raylib's model matrix, and the model is already in mvp.
        uniform mat4 matModel;
        #define instanceTransform matModel
        #else
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        INTERPOLATION out vec3 fragNormal;
        INTERPOLATION out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // For rotation times scale, the inverse transpose is the matrix itself with each axis
            // divided by its squared length; far cheaper per vertex than inverse().
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(scale2, vec3(1e-8)));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            #ifdef SINGLE
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            #else
            gl_Position = mvp * world;
            #endif
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        INTERPOLATION in vec3 fragNormal;
        INTERPOLATION in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        uniform int localCount;
        uniform vec3 localPosition[MAX_LOCAL];
        uniform vec3 localDirection[MAX_LOCAL];
        uniform vec3 localColor[MAX_LOCAL];
        // Range, then the cosines of the cone's outer and inner edge (a point light's lie below -1).
        uniform vec3 localShape[MAX_LOCAL];
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #else
            vec4 base = colDiffuse * fragColor;
            #endif
            vec3 toEye = viewPosition - fragPosition;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (dot(n, toEye) < 0.0) n = -n;
                float diffuse = max(dot(n, -lightDirection), 0.0);
                vec3 lamps = vec3(0.0);
                #ifdef LAMPS
                for (int i = 0; i < localCount; i++)
                {
                    vec3 toLamp = localPosition[i] - fragPosition;
                    float d = length(toLamp);
                    vec3 l = toLamp / max(d, 0.0001);
                    float fade = clamp(1.0 - d / localShape[i].x, 0.0, 1.0);
                    float cone = smoothstep(localShape[i].y, localShape[i].z, dot(-l, localDirection[i]));
                    lamps += localColor[i] * (fade * fade * cone * max(dot(n, l), 0.0));
                }
                #endif
                rgb = base.rgb * (ambientColor + lightColor * diffuse + lamps);
            }
            float fog = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    /// <summary>One compiled program with its uniform locations.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public Material Material;
        public readonly int LightDirection, LightColor, AmbientColor, ViewPosition, FogColor, FogRange, Unlit;
        public readonly int LocalCount, LocalPosition, LocalDirection, LocalColor, LocalShape;
        /// <summary>Built with the lamps' loop; the others have no lamp uniforms to set.</summary>
        public readonly bool Lamps;

        public Program(bool flat, bool textured, bool single, bool lamps)
        {
            Lamps = lamps;
            var defines = (flat ? "#define FLAT\n" : "") + (textured ? "#define TEXTURED\n" : "") + (single ? "#define SINGLE\n" : "")
                + (lamps ? "#define LAMPS\n" : "");
            var prelude = Prelude.Replace("DEFINES", defines) + "\n";
            Shader = Raylib.LoadShaderFromMemory(prelude + VertexSource, prelude + FragmentSource);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the 3D shader did not compile");
            if (!single)
                unsafe
                {
                    // Raylib hands instance transforms to the attribute in the model matrix slot.
                    Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
                }
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            AmbientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
            ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            LocalCount = Raylib.GetShaderLocation(Shader, "localCount");
            LocalPosition = Raylib.GetShaderLocation(Shader, "localPosition");
            LocalDirection = Raylib.GetShaderLocation(Shader, "localDirection");
            LocalColor = Raylib.GetShaderLocation(Shader, "localColor");
            LocalShape = Raylib.GetShaderLocation(Shader, "localShape");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    // Every kind of surface twice: with the lamps' loop, and without it for the frames no lamp is lit. The
    // software rasteriser pays for the loop on every pixel even when it runs no round, halving the frame rate.
    private readonly Program[] _programs = new Program[16];
    private bool _lampsLit;
    private readonly Vector3[] _localPosition = new Vector3[SceneLighting.MaxLocalLights];
    private readonly Vector3[] _localDirection = new Vector3[SceneLighting.MaxLocalLights];
    private readonly Vector3[] _localColor = new Vector3[SceneLighting.MaxLocalLights];
    private readonly Vector3[] _localShape = new Vector3[SceneLighting.MaxLocalLights];
    private readonly Texture2D _white;
    private Program _current;

    public LitShader()
    {
        for (int i = 0; i < _programs.Length; i++)
            _programs[i] = new Program(flat: (i & 1) != 0, textured: (i & 2) != 0, single: (i & 4) != 0, lamps: (i & 8) != 0);
        _current = _programs[0];
        unsafe { _white = _current.Material.Maps[(int)MaterialMapIndex.Albedo].Texture; }
    }

    /// <summary>Raylib's white default picture, which shapes without a picture of their own sampled before.</summary>
    public Texture2D White => _white;

    /// <summary>The material of the program chosen by the last <see cref="SetSurface"/>.</summary>
    public Material Material => _current.Material;

    public void SetScene(in SceneLighting light, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        int lamps = Math.Min(light.Local.Count, SceneLighting.MaxLocalLights);
        _lampsLit = lamps > 0;
        for (int i = 0; i < lamps; i++)
        {
            var l = light.Local[i];
            _localPosition[i] = l.Position;
            _localDirection[i] = l.Direction;
            _localColor[i] = l.Color;
            _localShape[i] = new Vector3(l.Range, l.CosOuter, l.CosInner);
        }
        foreach (var p in _programs)
        {
            if (p.Lamps) Raylib.SetShaderValue(p.Shader, p.LocalCount, lamps, ShaderUniformDataType.Int);
            if (p.Lamps && lamps > 0)
            {
                Raylib.SetShaderValueV(p.Shader, p.LocalPosition, _localPosition, ShaderUniformDataType.Vec3, lamps);
                Raylib.SetShaderValueV(p.Shader, p.LocalDirection, _localDirection, ShaderUniformDataType.Vec3, lamps);
                Raylib.SetShaderValueV(p.Shader, p.LocalColor, _localColor, ShaderUniformDataType.Vec3, lamps);
                Raylib.SetShaderValueV(p.Shader, p.LocalShape, _localShape, ShaderUniformDataType.Vec3, lamps);
            }
            Raylib.SetShaderValue(p.Shader, p.LightDirection, light.Direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.LightColor, light.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.AmbientColor, light.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.ViewPosition, viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogRange, fogRange, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>Colour, picture (null: none), lighting switch, flat shading and single draw (not instanced) of the next draw.</summary>
    public unsafe void SetSurface(Raylib_cs.Color color, Texture2D? texture, bool unlit, bool flat = false, bool single = false)
    {
        _current = _programs[(flat ? 1 : 0) | (texture != null ? 2 : 0) | (single ? 4 : 0) | (_lampsLit ? 8 : 0)];
        _current.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _current.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        Raylib.SetShaderValue(_current.Shader, _current.Unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    public unsafe void Dispose()
    {
        // Each material owns its shader; unloading it frees both. Pictures belong to the texture library.
        foreach (var p in _programs)
        {
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            Raylib.UnloadMaterial(p.Material);
        }
    }
}
