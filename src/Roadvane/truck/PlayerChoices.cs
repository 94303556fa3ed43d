using Roadvane.Engine;
using Roadvane.Services;

/// <summary>
/// The truck's reach into the stored settings and the scene loader: the stored chassis and trailer
/// indices (always read back clamped into their lists, so a stale or negative value never leaves the
/// mission without a truck or a trailer) and the reload of the mission scene after a change, through
/// the app's scene loader when it runs (a bare host in tests loads directly).
/// </summary>
public static class PlayerChoices
{
    /// <summary>A stored index clamped into a list of <paramref name="count"/> entries (0 when the list is empty).</summary>
    public static int ReadIndex(GameHost host, string key, int count) => StoredSettings.Of(host.Preferences).Int(key).Index(count);

    public static int ClampIndex(int value, int count) => IntSetting.ClampIndex(value, count);

    public static void StoreIndex(GameHost host, string key, int value) => StoredSettings.Of(host.Preferences).Int(key).Value = value;

    /// <summary>Loads "ShipmentState" again so the rig is rebuilt from the stored choices.</summary>
    public static void ReloadMission(IGameShell shell) => shell.LoadScene("ShipmentState", 2, true);

    /// <inheritdoc cref="ReloadMission(IGameShell)"/>
    public static void ReloadMission(GameHost host) => ReloadMission(new AppGameShell(host));

    /// <summary>True in the menu scene, where the truck is the garage's showroom truck.</summary>
    public static bool IsMenu(IGameShell shell) => shell.IsScene("Menu");

    /// <inheritdoc cref="IsMenu(IGameShell)"/>
    public static bool IsMenu() => GameHost.Current is { } host && IsMenu(new AppGameShell(host));
}
