using System.Globalization;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The cab's labels: speed ("88\nKMH"), health ("%57", truncated) and fuel ("%11", rounded) with the
/// fuel lamp red at 10 percent and below. Refreshed only while the cab's steering wheel is shown;
/// outside the cab view they keep their last texts.
/// </summary>
public sealed class TruckCabLabels : Component
{
    public UiText? txKMLabel, txHPLabel, txFuelLabel;
    public UiImage? fuelIndicator;

    private VehicleController? _vehicle;
    private TruckSteeringWheel? _wheel;

    protected override void Awake()
    {
        _vehicle = GetComponent<VehicleController>();
        _wheel = GetComponent<TruckSteeringWheel>();
    }

    protected override void Update()
    {
        if (!VehicleSceneManager.IsInitialized || _vehicle == null || _wheel is not { IsShown: true }) return;
        var active = VehicleSceneManager.Instance?.ActivePlayerVehicle ?? _vehicle;
        if (txKMLabel != null) txKMLabel.Text = SpeedText(_vehicle.Speed, SpeedUnit);
        if (txHPLabel != null) txHPLabel.Text = HealthText(active.Damage.Health, active.Damage.MaxHealth);
        double fuel = FuelPercent(active.Fuel.Tank, active.Fuel.Capacity);
        if (fuelIndicator != null) fuelIndicator.Color = FuelLampColor(fuel);
        if (txFuelLabel != null) txFuelLabel.Text = FuelText(fuel);
    }

    /// <summary>The language's unit; a rig without the game's texts (a bare test rig) keeps "KMH", as the cab's labels keep their designed texts.</summary>
    private static string SpeedUnit => UtilityScripts.Localization.Instance == null ? "KMH" : UtilityScripts.Localization.GetText("unit_kmh");

    /// <summary>km/h with no decimals and the unit below (the language's "unit_kmh").</summary>
    public static string SpeedText(float kmh, string unit = "KMH") => kmh.ToString("0", CultureInfo.InvariantCulture) + "\n" + unit;

    /// <summary>"%" and the health percent truncated toward zero (0.5 of 100 shows %0).</summary>
    public static string HealthText(float health, float maxHealth) =>
        "%" + ((int)Percent(health, maxHealth)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Worked in double so a tank at exactly a tenth reads 10, not 10.000001.</summary>
    public static double FuelPercent(float tank, float capacity) => Percent(tank, capacity);

    /// <summary>
    /// value × 100 ÷ max in double: whole figures give whole percents (53 of 100 is 53, where the float
    /// 53 ÷ 100 × 100 is 52.99…); 0 when there is no maximum. The dashboard writes its figures with it too.
    /// </summary>
    public static double Percent(float value, float max) => max > 0 ? (double)value * 100.0 / max : 0.0;

    public static Color FuelLampColor(double percent) => percent <= 10.0 ? Color.Red : Color.White;

    public static string FuelText(double percent) => "%" + ((int)(percent + 0.5)).ToString(CultureInfo.InvariantCulture);
}
