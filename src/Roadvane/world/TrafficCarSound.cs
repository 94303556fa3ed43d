using System.Numerics;
using Roadvane.Engine;
using Roadvane.Services.Sound;

/// <summary>
/// A traffic car's engine hum, placed at the car: it fades with distance and pans by where the car is, and
/// rises with the car's speed. Only cars within <see cref="HearingDistance"/> of the camera play, so a city
/// full of traffic costs a handful of voices.
/// </summary>
public sealed class TrafficCarSound : Component
{
    public const string SourceName = "Engine Sound";
    /// <summary>Beyond this (m) a car is not heard; its sound stops.</summary>
    public const float HearingDistance = 70f;
    /// <summary>The engine speed of a car standing and of one at 10 m/s, rpm.</summary>
    public const float IdleRpm = 900f, CruiseRpm = 2400f;

    private AudioSource? _hum;
    private Vector3 _last;
    private float _speed;
    private bool _placed;

    /// <summary>Gives a car template its hum (a child source with the car's sound component beside it).</summary>
    public static void Attach(GameObject car)
    {
        var hum = car.AddChild(SourceName).AddComponent<AudioSource>();
        hum.Clip = GameSounds.TrafficHum;
        hum.Loop = true;
        hum.Spatial = true;
        hum.MinDistance = 6f;
        hum.MaxDistance = HearingDistance;
        hum.Volume = 0.5f;
        car.AddComponent<TrafficCarSound>();
    }

    /// <summary>Playback speed of the hum for a car moving at <paramref name="metresPerSecond"/>.</summary>
    public static float PitchFor(float metresPerSecond) =>
        (IdleRpm + (CruiseRpm - IdleRpm) * Math.Clamp(metresPerSecond / 10f, 0f, 1.5f)) / GameSounds.TrafficClipRpm;

    // A copy made from a template finds its own source; the field copy would still point at the template's.
    protected override void Awake() => _hum = GameObject.Find(SourceName)?.GetComponent<AudioSource>();

    protected override void OnEnable() => _placed = false;

    protected override void Update()
    {
        if (_hum == null) return;
        var at = Transform.Position;
        float dt = Time.DeltaTime;
        if (_placed && dt > 0f) _speed = MathUtil.Lerp(_speed, Vector3.Distance(at, _last) / dt, MathF.Min(1f, dt * 4f));
        _last = at;
        _placed = true;

        var camera = Camera.Main(Host);
        bool near = camera != null && Vector3.DistanceSquared(camera.Transform.Position, at) < HearingDistance * HearingDistance;
        if (!near)
        {
            if (_hum.IsPlaying) _hum.Stop();
            return;
        }
        _hum.Pitch = PitchFor(_speed);
        if (!_hum.IsPlaying) _hum.Play();
    }
}
