using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>The reverse beeper: loops while the truck drives in reverse and stops when it drives forward again.</summary>
public sealed class TruckReverseBeeper : Component
{
    public AudioSource? reverseSound;

    private VehicleController? _vehicle;

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (!VehicleSceneManager.IsInitialized || _vehicle == null || reverseSound == null) return;
        bool reversing = _vehicle.Direction == -1;
        if (reversing && !reverseSound.IsPlaying)
        {
            reverseSound.Loop = true;
            reverseSound.Play();
        }
        else if (!reversing && reverseSound.IsPlaying) reverseSound.Stop();
    }
}
