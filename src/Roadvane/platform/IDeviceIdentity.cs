namespace Roadvane.Platform;

/// <summary>The device's unique identifier, the key of the guest account.</summary>
public interface IDeviceIdentity
{
    string DeviceId { get; }
}
