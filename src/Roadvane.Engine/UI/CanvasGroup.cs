namespace Roadvane.Engine;

/// <summary>
/// Fades and gates a whole part of a UI: every widget below multiplies its alpha by <see cref="Alpha"/>;
/// <see cref="Interactable"/> false makes the controls below ignore input (they still block the
/// pointer); <see cref="BlocksRaycasts"/> false lets the pointer pass through everything below.
/// Nested groups combine: alphas multiply, the flags must hold in every group up the chain.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The combined state of the enabled groups on <paramref name="go"/> and its ancestors.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(GameObject go)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var o = go; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                alpha *= g._alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        return (alpha, interactable, blocks);
    }
}
