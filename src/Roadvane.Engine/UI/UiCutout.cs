namespace Roadvane.Engine;

/// <summary>
/// Cuts a hole into the graphics on its object: they are drawn everywhere except over
/// <see cref="FitTarget"/>'s rectangle, and a press inside the hole passes through to what lies
/// below (the tutorial's darkening overlay that leaves one control visible and usable).
/// </summary>
public sealed class UiCutout : Component
{
    private UiRef<UiRect> _target;

    /// <summary>The rectangle left open; none leaves the graphics whole.</summary>
    public UiRect? FitTarget
    {
        get => _target.Get(this);
        set => _target.Set(this, value);
    }

    protected override void OnCloned() => _target.Rebind();
}
