using System.Numerics;

namespace Roadvane.Engine;

/// <summary>A perspective camera looking along its object's forward (+Z). The highest-depth enabled camera draws the world.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1500f;
    public int Depth { get; set; }
    public Color Background { get; set; } = new(0.55f, 0.72f, 0.9f);
    /// <summary>Only objects whose layer bit is set here are drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The drawing camera of the running scenes, if any: the enabled one of the highest depth.</summary>
    public static Camera? Main(GameHost host)
    {
        Camera? best = null;
        foreach (var c in host.Renderers.Cameras)
            if (best == null || c.Depth > best.Depth) best = c;
        return best;
    }

    protected internal override void OnEnable() => Host.Renderers.Add(this);
    protected internal override void OnDisable() => Host.Renderers.Remove(this);
    protected internal override void OnDestroy() => Host.Renderers.Remove(this);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }
}

/// <summary>A light: directional (sun) along its object's forward, or ambient fill.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => Host.Renderers.Add(this);
    protected internal override void OnDisable() => Host.Renderers.Remove(this);
    protected internal override void OnDestroy() => Host.Renderers.Remove(this);
}

public enum LightKind { Directional, Ambient }
