using Roadvane.Platform;

namespace Roadvane.Tests;

public sealed class FixedDeviceIdentity(string id = "device-1") : IDeviceIdentity
{
    public string DeviceId { get; } = id;

    /// <summary>Set to play a device whose stored id was lost (the folder of its damaged files).</summary>
    public string? LostIdFolder { get; set; }

    public string? TakeLostIdFolder()
    {
        var folder = LostIdFolder;
        LostIdFolder = null;
        return folder;
    }
}
