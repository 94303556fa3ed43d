using System.Globalization;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The outside views' one-line instruments until the mission dashboard exists: speed, gear, fuel and
/// health of the active vehicle (the cab view has its own labels).
/// </summary>
public sealed class DrivingReadout : Component
{
    public UiText? text;
    public VehicleController? vehicle;

    protected override void Update()
    {
        var v = vehicle ?? VehicleSceneManager.Instance?.ActivePlayerVehicle;
        if (text == null || v == null) return;
        // "N" while no gear drives: neutral, or the blink of a gear change; forward gears count from 1.
        var gear = v.InNeutral || v.ChangingGear ? "N" : v.Direction < 0 ? "R" : (v.CurrentGear + 1).ToString(CultureInfo.InvariantCulture);
        // Rounded as the cab labels round them (fuel to the nearest percent, health down), so the views agree.
        text.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} km/h   {1}   Fuel {2}%   Health {3}%",
            v.Speed, gear, (int)(Percent(v.FuelTank, v.FuelTankCapacity) + 0.5), (int)Percent(v.Health, v.MaxHealth));
    }

    private static double Percent(float value, float max) => max > 0 ? Math.Clamp((double)value * 100 / max, 0, 100) : 0;
}
