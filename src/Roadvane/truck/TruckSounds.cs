using Roadvane.Engine;
using Roadvane.Services.Sound;

namespace Roadvane.Truck;

/// <summary>
/// Gives the player's truck its sounds, each a source on a child of its own with the part that plays it:
/// the engine's note, the horn, the air brake and the knocks. The reverse beeper is the rig builder's.
/// The sources are not placed in the world: the camera follows the truck, so it sounds the same in every view.
/// </summary>
public static class TruckSounds
{
    public static void Attach(GameObject truck)
    {
        truck.AddComponent(new TruckEngineSound { engineSound = Source(truck, "Engine Sound", GameSounds.Engine, loop: true) });
        truck.AddComponent(new TruckHorn { hornSound = Source(truck, "Horn Sound", GameSounds.Horn, loop: true) });
        truck.AddComponent(new TruckAirBrake { airSound = Source(truck, "Air Brake Sound", GameSounds.AirBrake, loop: false) });
        truck.AddComponent(new TruckImpactSound { impactSound = Source(truck, "Impact Sound", GameSounds.Impact, loop: false) });
    }

    private static AudioSource Source(GameObject truck, string name, string clip, bool loop)
    {
        var source = truck.AddChild(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }
}
