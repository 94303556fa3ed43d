namespace Roadvane.Platform;

/// <summary>
/// The per-user data folder of the game (LocalApplicationData/Roadvane, which follows XDG on Linux):
/// the device id, the preferences file and the embedded backend's database live here.
/// </summary>
public static class UserDataFolder
{
    public static string Path =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Roadvane");
}
