using Roadvane.Engine;
using Microsoft.Extensions.Logging;
namespace UtilityScripts;

/// <summary>
/// One running copy of the game per user data folder. Two copies on the same files would each keep
/// their own preferences in memory and overwrite the other's, and the embedded backend's database
/// guard would back up and restore under the other's feet; so the second copy is refused instead.
/// The lock is a file in the folder held open exclusively for the life of the process: the system
/// releases it when the process ends in any way, a kill included, so a stale lock never stops a start.
/// </summary>
public sealed class UserDataLock : IDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(UserDataLock));
    public const string FileName = "roadvane.lock";

    private readonly FileStream? _held;

    private UserDataLock(FileStream? held) => _held = held;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (made when missing); null with <paramref name="problem"/>
    /// saying why when another copy holds it. A folder where no lock can be made at all (no rights) is not
    /// a reason to refuse the game: the lock is then skipped and its reason logged.
    /// </summary>
    public static UserDataLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new UserDataLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"Roadvane is already running with the data in '{folder}'. Switch to that window, or close it first.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_log.LogWarning("The game's data folder '{Folder}' cannot be locked ({Reason}); a second copy of the game would not be stopped", folder, e.Message);
            return new UserDataLock(null);
        }
    }

    public void Dispose() => _held?.Dispose();
}
