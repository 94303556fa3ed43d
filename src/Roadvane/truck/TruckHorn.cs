using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>The horn's sound: a loop held for as long as the vehicle's lamps report the horn sounding.</summary>
public sealed class TruckHorn : Component
{
    public AudioSource? hornSound;

    private VehicleLights? _lights;

    protected override void Start()
    {
        _lights = GetComponent<VehicleController>()?.Lights;
        if (_lights != null) _lights.Changed += OnLightsChanged;
    }

    protected override void OnDestroy()
    {
        if (_lights != null) _lights.Changed -= OnLightsChanged;
    }

    private void OnLightsChanged(VehicleLights lights)
    {
        if (hornSound == null) return;
        if (lights.HornOn && !hornSound.IsPlaying)
        {
            hornSound.Loop = true;
            hornSound.Play();
        }
        else if (!lights.HornOn && hornSound.IsPlaying) hornSound.Stop();
    }
}
