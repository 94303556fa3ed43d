using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// A short red flash round the screen's edges when the truck is hit, as strong as the knock: a brush
/// with a rail barely tints the edges, a wall at speed glows red; it fades within <see cref="Seconds"/>.
/// </summary>
public sealed class ImpactFlash : Component
{
    /// <summary>Impulse (N·s) of a knock that flashes at full strength; weaker ones in proportion.</summary>
    public const float FullImpulse = 80_000f;
    public const float MaxAlpha = 0.6f;
    public const float Seconds = 0.45f;

    /// <summary>The four edge bands, drawn in <see cref="FlashColor"/> with the flash's strength as their alpha.</summary>
    public UiImage[] edges = Array.Empty<UiImage>();
    public VehicleController? vehicle;

    public static readonly Color FlashColor = new(0.9f, 0.05f, 0.05f);

    private VehicleController? _heard;

    /// <summary>The flash's current alpha (0 when none shows).</summary>
    public float Strength { get; private set; }

    protected override void Start()
    {
        Show(0);
        Listen(vehicle ?? VehicleSceneManager.Instance?.ActivePlayerVehicle);
    }

    protected override void OnDestroy() => Listen(null);

    private void Listen(VehicleController? v)
    {
        if (_heard != null && !_heard.IsDestroyed) _heard.Damage.Damaged -= OnHit;
        _heard = v;
        if (v != null) v.Damage.Damaged += OnHit;
    }

    private void OnHit(VehicleDamage _, VehicleHit hit) =>
        Show(MathF.Max(Strength, Math.Clamp(hit.Impulse / FullImpulse, 0f, 1f) * MaxAlpha));

    protected override void Update()
    {
        if (Strength <= 0) return;
        // Real time: the flash also fades when the knock pauses the game (health out).
        Show(MathF.Max(0, Strength - MaxAlpha * Time.UnscaledDeltaTime / Seconds));
    }

    private void Show(float strength)
    {
        Strength = strength;
        foreach (var e in edges)
        {
            e.Color = FlashColor with { A = strength };
            if (e.GameObject.ActiveSelf != strength > 0) e.GameObject.SetActive(strength > 0);
        }
    }
}
