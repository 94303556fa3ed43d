namespace UtilityScripts;

/// <summary>
/// The per-user folder of the game's own files (preferences, device id, local databases):
/// LocalApplicationData/Roadvane, which follows XDG_DATA_HOME on Linux.
/// </summary>
public static class UserDataFolder
{
    public static string Path
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            // Without a home folder (some service accounts) fall back to the temporary folder rather than the working directory.
            if (string.IsNullOrEmpty(root)) root = System.IO.Path.GetTempPath();
            return System.IO.Path.Combine(root, "Roadvane");
        }
    }

    /// <summary>Full path of a file in the folder; the folder is created when missing.</summary>
    public static string File(string name)
    {
        var dir = Path;
        Directory.CreateDirectory(dir);
        return System.IO.Path.Combine(dir, name);
    }
}
