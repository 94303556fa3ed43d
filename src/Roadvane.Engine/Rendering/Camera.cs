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
    /// <summary>
    /// The picture this camera draws into instead of the window: a picture id that a <see cref="UiImage.Sprite"/>
    /// can show (a rear-view mirror). Null draws the window.
    /// </summary>
    public string? TargetTexture { get; set; }
    /// <summary>Width and height of <see cref="TargetTexture"/> in pixels.</summary>
    public int TargetWidth { get; set; } = 320;
    public int TargetHeight { get; set; } = 120;
    /// <summary>Draws the view turned left for right, as a mirror shows it.</summary>
    public bool MirrorImage { get; set; }

    /// <summary>The camera that draws the window, if any: the enabled one of the highest depth without a <see cref="TargetTexture"/>.</summary>
    public static Camera? Main(GameHost host)
    {
        Camera? best = null;
        foreach (var c in host.Renderers.Cameras)
            if (c.TargetTexture == null && (best == null || c.Depth > best.Depth)) best = c;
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

/// <summary>
/// A light: directional (sun) along its object's forward, ambient fill, or a local lamp at its object's
/// place: a point light shining all round, or a spot shining a cone along its forward (headlights).
/// Local lights fade out to nothing at <see cref="Range"/>.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Metres a point or spot light reaches.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full width of a spot's cone, degrees; its edge fades over the outer fifth.</summary>
    public float SpotAngle { get; set; } = 45f;

    /// <summary>Whether this light shines from a place (point or spot) rather than over the whole scene.</summary>
    public bool IsLocal => Kind is LightKind.Point or LightKind.Spot;

    protected internal override void OnEnable() => Host.Renderers.Add(this);
    protected internal override void OnDisable() => Host.Renderers.Remove(this);
    protected internal override void OnDestroy() => Host.Renderers.Remove(this);
}

public enum LightKind { Directional, Ambient, Point, Spot }
