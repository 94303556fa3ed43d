using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Startup;
using UtilityScript;
using UtilityScripts;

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
/// Plays a level headless the way a player reaches it: the game on a host without a window signs in to the
/// backend at <c>backend</c> ("Launcher"), arrives in "Menu", stores the level and its trailer as the map
/// does and loads "ShipmentState", where the autopilot drives the rig from the route's start until the
/// mission's parking sensor completes the delivery. Stepped at the fixed physics rate.
/// </summary>
public static class AutopilotTrial
{
    public const float FrameSeconds = 0.02f;

    /// <summary>Plays level <paramref name="level"/> on a new host, with the device's data in <paramref name="dataFolder"/>.</summary>
    public static AutopilotResult Play(int level, GameContent content, Uri backend, string dataFolder, Action<Autopilot, double>? everySecond = null)
    {
        Directory.CreateDirectory(dataFolder);
        using var host = new GameHost(new GameHostOptions { PreferencesPath = Path.Combine(dataFolder, "prefs.json") });
        return Play(host, level, content, backend, dataFolder, everySecond);
    }

    /// <summary>
    /// Plays level <paramref name="level"/> on <paramref name="host"/> (a fresh one, nothing configured yet); gives up
    /// after twice the time limit. <paramref name="everySecond"/> hears the autopilot once a game second.
    /// The host is left as the delivery ended: paused on the completed mission, or where the rig gave up.
    /// </summary>
    public static AutopilotResult Play(GameHost host, int level, GameContent content, Uri backend, string? dataFolder,
        Action<Autopilot, double>? everySecond = null)
    {
        var info = LevelOf(content, level);
        var (pilot, why) = StartMission(host, level, content, backend, dataFolder);
        if (pilot == null) return Failed(level, info, why);

        double start = host.Time.Time;
        double giveUp = start + Math.Max(60, info.deliveryTime * 2);
        double report = start;
        int halted = 0;
        string? haltedWhy = null;
        while (pilot.Now is not (Autopilot.State.Parked or Autopilot.State.Failed) && host.Time.Time < giveUp)
        {
            host.Tick(FrameSeconds);
            // A paused game before the parking completed: the mission halted on fuel, health or time.
            halted = host.Time.TimeScale == 0 ? halted + 1 : 0;
            if (halted > 50)
            {
                haltedWhy = HaltReason(pilot.vehicle!, GamePlayController.Instance);
                break;
            }
            if (everySecond == null || host.Time.Time < report + 1) continue;
            report = host.Time.Time;
            everySecond(pilot, report - start);
        }

        var truck = pilot.vehicle!;
        var mission = GamePlayController.Instance;
        float taken = mission is { currentLevel: not null } ? mission.currentLevel.deliveryTime - mission.seconds : (float)(host.Time.Time - start);
        var failure = haltedWhy ?? pilot.Now switch
        {
            Autopilot.State.Parked => "",
            Autopilot.State.Failed => pilot.Failure,
            _ => $"not parked after {host.Time.Time - start:0} s, {pilot.DistanceLeft:0} m left",
        };
        return new AutopilotResult(level, info.cityName, info.deliveryTime, taken,
            Percent(truck.Health, truck.MaxHealth), Percent(truck.FuelTank, truck.FuelTankCapacity), pilot.Now == Autopilot.State.Parked, failure);
    }

    /// <summary>
    /// Signs in to <paramref name="backend"/>, goes through the menu and starts level <paramref name="level"/>'s
    /// mission with the autopilot at the wheel, as a player would reach it; the autopilot, or null and why not.
    /// </summary>
    public static (Autopilot? Pilot, string Why) StartMission(GameHost host, int level, GameContent content, Uri backend, string? dataFolder)
    {
        var info = LevelOf(content, level);
        var prefs = host.Preferences;
        prefs.SetInt(Storage.Keys.GameTut, 1); // the tutorial has been seen: it would stop the rig to explain the controls
        GameApp.Configure(host, new GameAppOptions
        {
            BackendAddress = backend,
            DataFolder = dataFolder,
            Content = content,
            Autopilot = true,
        });
        if (!RunUntil(host, () => host.Scenes.Active.Name == "Menu" && !host.Scenes.IsLoading, 120))
            return (null, "did not reach the menu (signing in to the backend)");

        // What the map page does for the chosen level.
        prefs.SetInt(Storage.Keys.Route, level);
        prefs.SetInt(Storage.Keys.Trailer, Math.Max(0, Level.DeliveryTypes.ToList().IndexOf(info.deliveryType)));
        SceneController.Instance!.LoadSceneFadeOut("ShipmentState", 1, true);
        Autopilot? pilot = null;
        if (!RunUntil(host, () => host.Scenes.Active.Name == "ShipmentState" && (pilot = host.Scenes.Active.FindFirst<Autopilot>()) != null, 60))
            return (null, "the mission did not start with the autopilot");
        return (pilot, "");
    }

    private static Level LevelOf(GameContent content, int level)
    {
        var levels = content.Levels;
        if (level < 0 || level >= levels.Count) throw new ArgumentOutOfRangeException(nameof(level), $"there are levels 0 to {levels.Count - 1}");
        return levels[level];
    }

    /// <summary>Steps the host until <paramref name="done"/>, giving the backend's answers real time to arrive; false after <paramref name="realSeconds"/>.</summary>
    public static bool RunUntil(GameHost host, Func<bool> done, double realSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) return false;
            host.Tick(FrameSeconds);
            Thread.Sleep(1);
        }
        return true;
    }

    private static string HaltReason(VehicleController truck, GamePlayController? mission) =>
        "the mission halted: " + (truck.Health <= 0 ? "no health left" : truck.FuelTank <= 0 ? "no fuel left"
            : mission is { seconds: <= 0 } ? "no time left" : "the game was paused");

    private static AutopilotResult Failed(int level, Level info, string why) =>
        new(level, info.cityName, info.deliveryTime, 0, 0, 0, false, why);

    private static float Percent(float value, float max) => max > 0 ? Math.Clamp(value / max * 100f, 0f, 100f) : 0f;
}
