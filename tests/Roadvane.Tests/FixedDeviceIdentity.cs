using Roadvane.Platform;

namespace Roadvane.Tests;

public sealed class FixedDeviceIdentity(string id = "device-1") : IDeviceIdentity
{
    public string DeviceId { get; } = id;
}
