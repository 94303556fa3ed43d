namespace Roadvane.Platform;

/// <summary>The device's unique identifier, the key of the guest account.</summary>
public interface IDeviceIdentity
{
    string DeviceId { get; }

    /// <summary>
    /// When a stored id was lost (its files damaged beyond mending), so that <see cref="DeviceId"/> may
    /// lead to a new account: the folder that holds the damaged files, handed out once; null otherwise.
    /// </summary>
    string? TakeLostIdFolder() => null;
}
