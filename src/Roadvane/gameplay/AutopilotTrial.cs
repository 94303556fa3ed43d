using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Startup;

namespace Roadvane.Gameplay;

/// <summary>How one level went under the autopilot.</summary>
public sealed record AutopilotResult(int Level, string City, int TimeLimit, float Seconds, float HealthLeft, float FuelLeft, bool Parked, string Failure)
{
    /// <summary>Delivery time left when parked, as a share of the level's time limit.</summary>
    public float MarginPercent => TimeLimit > 0 ? (TimeLimit - Seconds) / TimeLimit * 100f : 0f;

    /// <summary>Parked inside the level's time limit.</summary>
    public bool Delivered => Parked && Seconds <= TimeLimit;
}

/// <summary>
/// Plays a level headless: the game's own "ShipmentState" scene on a host without a window, stepped at the
/// fixed physics rate, with the autopilot at the wheel from the route's start to its parking box.
/// </summary>
public static class AutopilotTrial
{
    public const float FrameSeconds = 0.02f;

    /// <summary>Plays level <paramref name="level"/> on a new host, with user data in <paramref name="dataFolder"/>.</summary>
    public static AutopilotResult Play(int level, GameContent content, string dataFolder, Action<Autopilot, double>? everySecond = null)
    {
        Directory.CreateDirectory(dataFolder);
        using var host = new GameHost(new GameHostOptions { PreferencesPath = Path.Combine(dataFolder, "prefs.json") });
        return Play(host, level, content, dataFolder, everySecond);
    }

    /// <summary>
    /// Plays level <paramref name="level"/> on <paramref name="host"/> (a fresh one, nothing configured yet); gives up
    /// after twice the time limit. <paramref name="everySecond"/> hears the autopilot once a game second.
    /// </summary>
    public static AutopilotResult Play(GameHost host, int level, GameContent content, string? dataFolder, Action<Autopilot, double>? everySecond = null)
    {
        var levels = content.Levels;
        if (level < 0 || level >= levels.Count) throw new ArgumentOutOfRangeException(nameof(level), $"there are levels 0 to {levels.Count - 1}");
        var info = levels[level];
        host.Preferences.SetInt(UtilityScript.Storage.Keys.Route, level);
        var load = GameApp.Configure(host, new GameAppOptions
        {
            StartScene = "ShipmentState",
            DataFolder = dataFolder,
            Content = content,
            Autopilot = true,
        });
        for (int i = 0; i < 5000 && !load.IsDone; i++) host.Tick(FrameSeconds);
        var pilot = host.Scenes.Active.FindAll<Autopilot>().FirstOrDefault();
        if (pilot == null) return new AutopilotResult(level, info.cityName, info.deliveryTime, 0, 0, 0, false, "no autopilot in the scene");

        double start = host.Time.Time;
        double giveUp = start + Math.Max(60, info.deliveryTime * 2);
        double report = start;
        while (pilot.Now is not (Autopilot.State.Parked or Autopilot.State.Failed) && host.Time.Time < giveUp)
        {
            host.Tick(FrameSeconds);
            if (everySecond == null || host.Time.Time < report + 1) continue;
            report = host.Time.Time;
            everySecond(pilot, report - start);
        }

        var truck = pilot.vehicle!;
        var failure = pilot.Now switch
        {
            Autopilot.State.Parked => "",
            Autopilot.State.Failed => pilot.Failure,
            _ => $"not parked after {host.Time.Time - start:0} s, {pilot.DistanceLeft:0} m left",
        };
        return new AutopilotResult(level, info.cityName, info.deliveryTime, (float)(host.Time.Time - start),
            Percent(truck.Health, truck.MaxHealth), Percent(truck.FuelTank, truck.FuelTankCapacity), pilot.Now == Autopilot.State.Parked, failure);
    }

    private static float Percent(float value, float max) => max > 0 ? Math.Clamp(value / max * 100f, 0f, 100f) : 0f;
}
