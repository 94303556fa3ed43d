using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The air brake's hiss: once when the truck comes to a standstill from a firm stop on the brake pedal, and
/// once when the parking brake is let go.
/// </summary>
public sealed class TruckAirBrake : Component
{
    /// <summary>A stop counts from <see cref="StopFromKmh"/> on with at least <see cref="FirmBrake"/> on the pedal, and ends below <see cref="StandstillKmh"/>.</summary>
    public const float StopFromKmh = 8f, FirmBrake = 0.5f, StandstillKmh = 1f;

    public AudioSource? airSound;

    private VehicleController? _vehicle;
    private bool _stopping, _parkingBrake;

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (_vehicle is not { } v || airSound == null) return;
        bool parking = v.ParkingBrake;
        if (_parkingBrake && !parking) airSound.Play();
        _parkingBrake = parking;

        if (v.Speed > StopFromKmh && v.BrakeInput >= FirmBrake) _stopping = true;
        // Letting the brake go and driving on is no stop.
        else if (v.BrakeInput < 0.1f && v.ThrottleInput > 0.1f) _stopping = false;
        if (_stopping && v.Speed < StandstillKmh)
        {
            _stopping = false;
            airSound.Play();
        }
    }
}
