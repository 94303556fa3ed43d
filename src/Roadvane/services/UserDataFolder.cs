using Microsoft.Extensions.Logging;

namespace UtilityScripts;

/// <summary>
/// The per-user folder of the game's own files (preferences, device id, local databases):
/// LocalApplicationData/Roadvane, which follows XDG_DATA_HOME on Linux.
/// </summary>
public static class UserDataFolder
{
    private static readonly ILogger s_log = Roadvane.Engine.Log.For(typeof(UserDataFolder));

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

    /// <summary>
    /// Full path of a file in the folder; the folder is created when missing. A folder that cannot be
    /// made (a file in its place, no rights) is logged, and the path still returned: each reader and
    /// writer of the file then reports its own failure and the game starts with what it has.
    /// </summary>
    public static string File(string name)
    {
        var dir = Path;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_log.LogError("The game's data folder '{Folder}' cannot be made ({Reason}); nothing can be kept in it", dir, e.Message);
        }
        return System.IO.Path.Combine(dir, name);
    }
}
