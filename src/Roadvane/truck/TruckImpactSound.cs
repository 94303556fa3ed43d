using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The sound of every knock the truck feels (<see cref="VehicleDamage.Damaged"/>), louder and a little deeper
/// the harder the hit. The burst of contacts one knock brings does not stutter it: a quieter knock right after
/// a louder one lets the louder one ring out.
/// </summary>
public sealed class TruckImpactSound : Component
{
    /// <summary>From this contact impulse on (N·s) a knock sounds at full volume: a head-on hit at city pace.</summary>
    public const float LoudImpulse = 150000f;
    /// <summary>The volume of the lightest knock that is felt at all.</summary>
    public const float QuietVolume = 0.15f;
    /// <summary>How long a knock's sound is not cut by a quieter one, seconds.</summary>
    public const float RingSeconds = 0.15f;

    public AudioSource? impactSound;

    private VehicleController? _vehicle;
    private VehicleDamage? _damage;
    private double _lastAt = double.NegativeInfinity;
    private float _lastVolume;

    protected override void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        _damage = _vehicle?.Damage;
        if (_damage != null) _damage.Damaged += OnDamaged;
    }

    protected override void OnDestroy()
    {
        if (_damage != null) _damage.Damaged -= OnDamaged;
    }

    /// <summary>
    /// The volume of a knock of <paramref name="impulse"/>, rising with the logarithm of the impulse from
    /// <see cref="QuietVolume"/> at the lightest felt knock (<paramref name="feltFrom"/>) to 1 at <see cref="LoudImpulse"/>.
    /// </summary>
    public static float VolumeFor(float impulse, float feltFrom)
    {
        float quiet = MathF.Max(1f, feltFrom);
        float share = MathF.Log(MathF.Max(impulse, quiet) / quiet) / MathF.Log(MathF.Max(LoudImpulse, quiet * 2f) / quiet);
        return QuietVolume + (1f - QuietVolume) * Math.Clamp(share, 0f, 1f);
    }

    private void OnDamaged(VehicleDamage damage, VehicleHit hit)
    {
        if (impactSound == null) return;
        float volume = VolumeFor(hit.Impulse, _vehicle?.Tuning.Damage.ImpulseThreshold ?? 0f);
        double now = Time.UnscaledTime;
        if (impactSound.IsPlaying && now - _lastAt < RingSeconds && volume <= _lastVolume) return;
        _lastAt = now;
        _lastVolume = volume;
        impactSound.Volume = volume;
        // Heavier knocks sound deeper.
        impactSound.Pitch = 1.1f - 0.25f * (volume - QuietVolume) / (1f - QuietVolume);
        impactSound.Play();
    }
}
