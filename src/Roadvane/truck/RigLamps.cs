using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The rig's lamps follow the truck's low beams: switched on, the headlamps, tail lamps and amber marker
/// lamps of the truck and its trailer glow (drawn unlit in full colour, with a halo) and the headlamps'
/// beams light the road ahead; switched off they are dim glass lit like the body. While the brake is applied
/// the tail lamps of both burn brighter (<see cref="BrakeOn"/>, with a stronger halo), whether the low beams are on or not.
/// </summary>
public sealed class RigLamps : Component
{
    public static readonly Color HeadOn = new(1f, 0.97f, 0.86f), TailOn = new(0.8f, 0.06f, 0.05f), MarkerOn = new(1f, 0.62f, 0.1f);
    /// <summary>The tail lamps while braking: brighter than <see cref="TailOn"/>, so the stop shows from behind by day too.</summary>
    public static readonly Color BrakeOn = new(1f, 0.2f, 0.14f);
    /// <summary>Brake pedal travel from which the brake lamps light.</summary>
    public const float BrakeLampFrom = 0.05f;
    public static readonly Color HeadOff = new(0.62f, 0.62f, 0.58f), TailOff = new(0.38f, 0.04f, 0.05f), MarkerOff = new(0.45f, 0.28f, 0.06f);

    /// <summary>The trailer's model root, whose lamps go with the truck's.</summary>
    public GameObject? trailer;

    public readonly List<MeshRenderer> headlamps = new(), tailLamps = new(), markerLamps = new();
    /// <summary>The see-through halos around the lamps, shown while they are on.</summary>
    public readonly List<MeshRenderer> halos = new();
    private readonly List<MeshRenderer> _tailHalos = new();
    /// <summary>The headlamps' beams.</summary>
    public readonly List<Light> beams = new();

    private VehicleController? _vehicle;

    /// <summary>Whether the lamps are showing switched on.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Whether the brake lamps are showing lit.</summary>
    public bool IsBraking { get; private set; }

    protected override void Awake()
    {
        foreach (var root in new[] { GameObject, trailer })
        {
            if (root == null) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var list = r.GameObject.Name switch
                {
                    "Headlight L" or "Headlight R" => headlamps,
                    "Tail Lamp L" or "Tail Lamp R" => tailLamps,
                    var n when n.StartsWith("Marker Lamp", StringComparison.Ordinal) => markerLamps,
                    _ => null,
                };
                if (list == null) continue;
                list.Add(r);
                if (list == markerLamps) continue;
                var halo = Halo(r, list == headlamps ? HeadOn : TailOn);
                halos.Add(halo);
                if (list == tailLamps) _tailHalos.Add(halo);
            }
            beams.AddRange(root.GetComponentsInChildren<Light>(includeInactive: true).Where(l => l.Kind == LightKind.Spot));
        }
        Apply(false);
    }

    protected override void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        if (_vehicle != null)
        {
            _vehicle.Lights.Changed += OnLightsChanged;
            Apply(_vehicle.Lights.LowBeams);
        }
    }

    protected override void OnDestroy()
    {
        if (_vehicle != null) _vehicle.Lights.Changed -= OnLightsChanged;
    }

    protected override void Update()
    {
        bool braking = _vehicle != null && _vehicle.BrakeInput >= BrakeLampFrom;
        if (braking == IsBraking) return;
        IsBraking = braking;
        Apply(IsOn);
    }

    private void OnLightsChanged(VehicleLights lights) => Apply(lights.LowBeams);

    /// <summary>Shows the lamps on or off.</summary>
    public void Apply(bool on)
    {
        IsOn = on;
        Paint(headlamps, on ? HeadOn : HeadOff, on);
        Paint(tailLamps, IsBraking ? BrakeOn : on ? TailOn : TailOff, on || IsBraking);
        Paint(markerLamps, on ? MarkerOn : MarkerOff, on);
        foreach (var h in halos) h.Enabled = on;
        foreach (var h in _tailHalos)
        {
            h.Enabled = on || IsBraking;
            h.Color = IsBraking ? BrakeOn with { A = 0.45f } : TailOn with { A = 0.3f };
        }
        foreach (var b in beams) b.Enabled = on;
    }

    private static void Paint(List<MeshRenderer> lamps, Color color, bool glowing)
    {
        foreach (var r in lamps)
        {
            r.Color = color;
            r.Unlit = glowing;
        }
    }

    /// <summary>A soft glow around a lamp: a larger, mostly see-through box of its lit colour.</summary>
    private static MeshRenderer Halo(MeshRenderer lamp, Color lit)
    {
        var halo = Shapes.Box(lamp.GameObject, "Halo", System.Numerics.Vector3.Zero, lamp.Size * 1.9f + new System.Numerics.Vector3(0.08f), lit with { A = 0.3f });
        halo.Unlit = true;
        halo.Enabled = false;
        return halo;
    }
}
