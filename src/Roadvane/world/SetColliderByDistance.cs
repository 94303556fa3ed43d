using System.Numerics;
using Roadvane.Engine;
using Roadvane.World;

/// <summary>
/// Switches the colliders below a piece of scenery on while the player's vehicle is near it and off
/// again when it drives away, so the physics world only tests what the truck can reach.
/// Only colliders that were on when the scenery started take part: a collider authored off (a gap
/// in a guard-rail wall) stays off.
/// </summary>
public sealed class SetColliderByDistance : Component
{
    /// <summary>Distance factor on the half diagonal of <see cref="bounds"/>.</summary>
    public const float ReachFactor = 1.5f;

    public Bounds bounds;
    public bool active = true;
    public Collider[] colliders = [];

    /// <summary>The player's vehicle the distance is measured to (see <see cref="PlayerVehicle"/>).</summary>
    public Transform? target;

    protected override void Start()
    {
        colliders = GameObject.GetComponentsInChildren<Collider>().Where(c => c.Enabled).ToArray();
        if (colliders.Length == 0)
        {
            // Nothing to switch; stay out of the frame loop.
            Enabled = false;
            return;
        }
        bounds = colliders[0].Bounds;
        for (var i = 1; i < colliders.Length; i++) bounds.Encapsulate(colliders[i].Bounds);
        Switch(true);
    }

    protected override void Update()
    {
        if (!PlayerVehicle.TryGetPosition(target, out var player)) return;
        var d = Vector3.Distance(bounds.Center, player);
        var r = bounds.Extents.Length() * ReachFactor;
        if (d < r && !active) Switch(true);
        else if (d > r && active) Switch(false);
    }

    private void Switch(bool on)
    {
        foreach (var c in colliders) c.Enabled = on;
        active = on;
    }

    protected override void OnCloned() => colliders = [];
}
