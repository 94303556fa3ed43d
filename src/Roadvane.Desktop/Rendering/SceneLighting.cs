using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Desktop.Rendering;

/// <summary>One point or spot light as the shader takes it: cone cosines of 1 and below -1 make a point light.</summary>
public readonly record struct LocalLight(Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float CosOuter, float CosInner);

/// <summary>The light of the running scenes: one sun, the sum of the ambient fills and the lamps nearest the eye.</summary>
public readonly record struct SceneLighting(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>Most lamps the shader adds up per pixel; the nearest ones to the eye are kept.</summary>
    public const int MaxLocalLights = 6;

    /// <summary>Without lights the world is lit from above and in front, so it is never black.</summary>
    public static readonly SceneLighting Default = new(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), new(0.8f, 0.8f, 0.8f), new(0.35f, 0.35f, 0.38f));

    /// <summary>The lamps (point and spot lights) that shine this frame, nearest the eye first.</summary>
    public IReadOnlyList<LocalLight> Local { get; init; } = [];

    /// <summary>
    /// The highest-intensity enabled directional light shines along its object's forward; ambient
    /// lights add up. Without an ambient light a soft default fill keeps shadows readable. Of the point
    /// and spot lights the <see cref="MaxLocalLights"/> nearest to <paramref name="eye"/> shine; they
    /// never stand in for the sun, so a scene of lamps alone still gets the default light.
    /// </summary>
    public static SceneLighting From(IEnumerable<Light> lights, Vector3 eye = default)
    {
        Light? sun = null;
        Vector3 ambient = Vector3.Zero;
        bool anyAmbient = false;
        List<LocalLight>? local = null;
        foreach (var l in lights)
        {
            if (!l.Enabled) continue;
            if (l.IsLocal)
            {
                if (l.Range > 0 && l.Intensity > 0) (local ??= new()).Add(ToLocal(l));
            }
            else if (l.Kind == LightKind.Ambient)
            {
                ambient += ToVector(l.Color) * l.Intensity;
                anyAmbient = true;
            }
            else if (sun == null || l.Intensity > sun.Intensity) sun = l;
        }
        IReadOnlyList<LocalLight> lamps = local == null ? [] : local
            .OrderBy(x => Vector3.DistanceSquared(x.Position, eye))
            .Take(MaxLocalLights)
            .ToArray();
        if (sun == null && !anyAmbient) return Default with { Local = lamps };
        return new SceneLighting(
            sun != null ? Vector3.Normalize(sun.Transform.Forward) : Default.Direction,
            sun != null ? ToVector(sun.Color) * sun.Intensity : Vector3.Zero,
            anyAmbient ? ambient : Default.Ambient)
        { Local = lamps };
    }

    private static LocalLight ToLocal(Light l)
    {
        float cosOuter = -2f, cosInner = -1.5f;
        if (l.Kind == LightKind.Spot)
        {
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
            cosOuter = MathF.Cos(half);
            cosInner = MathF.Cos(half * 0.8f);
        }
        return new LocalLight(l.Transform.Position, Vector3.Normalize(l.Transform.Forward), ToVector(l.Color) * l.Intensity, l.Range, cosOuter, cosInner);
    }

    private static Vector3 ToVector(Roadvane.Engine.Color c) => new(c.R, c.G, c.B);
}
