using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Platform;

/// <summary>
/// A device id made once and kept in a file of the user's data folder, so the guest account stays the
/// same across runs. The file is written to a temporary name and renamed over the old one, so a crash
/// never leaves half an id; an unreadable or empty file gets a fresh id.
/// </summary>
public sealed class DeviceIdFile : IDeviceIdentity
{
    public const string FileName = "device-id";

    private readonly string _path;
    private string? _id;

    public DeviceIdFile(string? folder = null) => _path = Path.Combine(folder ?? UserDataFolder.Path, FileName);

    public string FilePath => _path;

    public string DeviceId => _id ??= ReadOrCreate();

    private string ReadOrCreate()
    {
        try
        {
            if (File.Exists(_path))
            {
                var stored = File.ReadAllText(_path).Trim();
                if (IsValid(stored)) return stored;
                Log.Warning($"Device id file '{_path}' holds no valid id; making a new one");
            }
        }
        catch (IOException e) { Log.Warning($"Device id file '{_path}' could not be read ({e.Message}); making a new one"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"Device id file '{_path}' could not be read ({e.Message}); making a new one"); }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(_path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still usable for this run; the next run makes another guest.
            Log.Error($"Device id could not be stored in '{_path}': {e.Message}");
        }
        return id;
    }

    private static bool IsValid(string id) => id.Length is > 0 and <= 100 && id.All(char.IsAsciiLetterOrDigit);
}
