using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Desktop.Rendering;

/// <summary>The light of the running scenes: one sun and the sum of the ambient fills.</summary>
public readonly record struct SceneLighting(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>Without lights the world is lit from above and in front, so it is never black.</summary>
    public static readonly SceneLighting Default = new(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), new(0.8f, 0.8f, 0.8f), new(0.35f, 0.35f, 0.38f));

    /// <summary>
    /// The highest-intensity enabled directional light shines along its object's forward; ambient
    /// lights add up. Without an ambient light a soft default fill keeps shadows readable.
    /// </summary>
    public static SceneLighting From(IEnumerable<Light> lights)
    {
        Light? sun = null;
        Vector3 ambient = Vector3.Zero;
        bool anyAmbient = false;
        foreach (var l in lights)
        {
            if (!l.Enabled) continue;
            if (l.Kind == LightKind.Ambient)
            {
                ambient += ToVector(l.Color) * l.Intensity;
                anyAmbient = true;
            }
            else if (sun == null || l.Intensity > sun.Intensity) sun = l;
        }
        if (sun == null && !anyAmbient) return Default;
        return new SceneLighting(
            sun != null ? Vector3.Normalize(sun.Transform.Forward) : Default.Direction,
            sun != null ? ToVector(sun.Color) * sun.Intensity : Vector3.Zero,
            anyAmbient ? ambient : Default.Ambient);
    }

    private static Vector3 ToVector(Roadvane.Engine.Color c) => new(c.R, c.G, c.B);
}
