using Roadvane.Engine;

/// <summary>
/// The truck's reach into the preferences store and the scene loader: the stored chassis and trailer
/// indices (always read back clamped into their lists, so a stale or negative value never leaves the
/// mission without a truck or a trailer) and the reload of the mission scene after a change, through
/// the app's scene loader when it runs (a bare host in tests loads directly).
/// </summary>
public static class PlayerChoices
{
    /// <summary>A stored index clamped into a list of <paramref name="count"/> entries (0 when the list is empty).</summary>
    public static int ReadIndex(GameHost host, string key, int count) => ClampIndex(host.Preferences.GetInt(key, 0), count);

    public static int ClampIndex(int value, int count) => count <= 0 ? 0 : Math.Clamp(value, 0, count - 1);

    public static void StoreIndex(GameHost host, string key, int value) => host.Preferences.SetInt(key, value);

    /// <summary>Loads "ShipmentState" again so the rig is rebuilt from the stored choices.</summary>
    public static void ReloadMission(GameHost host)
    {
        if (UtilityScripts.SceneController.Instance is { } loader) loader.LoadSceneFadeOut("ShipmentState", 2, true);
        else host.Scenes.LoadAsync("ShipmentState");
    }

    /// <summary>True in the menu scene, where the truck is the garage's showroom truck.</summary>
    public static bool IsMenu() => UtilityScripts.SceneController.Is("Menu");
}

/// <summary>The point the truck's direction arrow aims at; the route guidance writes it, the truck reads it.</summary>
public static class GuidancePoint
{
    public static System.Numerics.Vector3 closestPoint;
}
