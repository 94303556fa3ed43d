using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services.Sound;

namespace Roadvane.Truck;

/// <summary>
/// The engine's note: one loop played faster or slower by the engine's revolutions, and louder with
/// revolutions and throttle, so the driver hears the gears change and the engine work. Runs while the engine
/// turns, falling with it when it is switched off; a muted truck (the garage's) starts no sound at all.
/// </summary>
public sealed class TruckEngineSound : Component
{
    /// <summary>How fast the heard throttle follows the pedal, per second: a key press swells the note instead of jumping it.</summary>
    public const float ThrottleFollow = 5f;

    public AudioSource? engineSound;

    private VehicleController? _vehicle;
    private float _throttle;

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    /// <summary>Playback speed of the loop at <paramref name="rpm"/>: as recorded at <see cref="GameSounds.EngineClipRpm"/>.</summary>
    public static float PitchFor(float rpm) => Math.Clamp(rpm / GameSounds.EngineClipRpm, AudioSystem.MinPitch, AudioSystem.MaxPitch);

    /// <summary>How loud the engine sounds, 0..1: quiet at idle with the pedal up, full at the top of the revs under full throttle.</summary>
    public static float VolumeFor(float rpmShare, float throttle) =>
        Math.Clamp(0.35f + 0.3f * Math.Clamp(rpmShare, 0f, 1f) + 0.35f * Math.Clamp(throttle, 0f, 1f), 0f, 1f);

    protected override void Update()
    {
        if (_vehicle == null || engineSound == null) return;
        float rpm = _vehicle.EngineRpm;
        if (rpm < 0.5f * _vehicle.MinEngineRpm || engineSound.Mute)
        {
            if (engineSound.IsPlaying) engineSound.Stop();
            return;
        }
        _throttle = MathUtil.MoveTowards(_throttle, _vehicle.ThrottleInput, ThrottleFollow * Time.UnscaledDeltaTime);
        float share = (rpm - _vehicle.MinEngineRpm) / MathF.Max(1f, _vehicle.MaxEngineRpm - _vehicle.MinEngineRpm);
        engineSound.Pitch = PitchFor(rpm);
        engineSound.Volume = VolumeFor(share, _throttle);
        if (!engineSound.IsPlaying)
        {
            engineSound.Loop = true;
            engineSound.Play();
        }
    }
}
