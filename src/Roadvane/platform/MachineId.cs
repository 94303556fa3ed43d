using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32;

namespace Roadvane.Platform;

/// <summary>
/// The machine's own stable identifier, as the operating system keeps it (Linux: /etc/machine-id;
/// Windows: the MachineGuid of the cryptography key; macOS: the platform UUID). It survives the loss
/// of the game's files, so an id derived from it comes back the same after a reinstall.
/// </summary>
public static class MachineId
{
    private static readonly string[] LinuxFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>The machine's identifier; null when the system has none the game can read.</summary>
    public static string? Read()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                foreach (var file in LinuxFiles)
                    if (File.Exists(file) && Usable(File.ReadAllText(file)) is { } id) return id;
                return null;
            }
            if (OperatingSystem.IsWindows())
                return Usable(Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string);
            if (OperatingSystem.IsMacOS()) return ReadMacPlatformUuid();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or System.ComponentModel.Win32Exception)
        {
        }
        return null;
    }

    /// <summary>
    /// The game's device id for <paramref name="machineId"/> and the OS user: the SHA-256 of both in
    /// lower-case hex, so the raw machine id never leaves the device and two users of one machine
    /// have two accounts.
    /// </summary>
    public static string DeviceIdFor(string machineId, string userName)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("roadvane-device:" + machineId.Trim() + "\n" + userName));
        return Convert.ToHexStringLower(hash);
    }

    private static string? Usable(string? text)
    {
        var id = text?.Trim();
        return string.IsNullOrEmpty(id) || id.Trim('0', '-').Length == 0 ? null : id;
    }

    private static string? ReadMacPlatformUuid()
    {
        using var ioreg = Process.Start(new ProcessStartInfo("ioreg", "-rd1 -c IOPlatformExpertDevice")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        if (ioreg == null) return null;
        var output = ioreg.StandardOutput.ReadToEnd();
        ioreg.WaitForExit(5000);
        foreach (var line in output.Split('\n'))
        {
            if (!line.Contains("\"IOPlatformUUID\"", StringComparison.Ordinal)) continue;
            var parts = line.Split('"');
            return parts.Length >= 4 ? Usable(parts[3]) : null;
        }
        return null;
    }
}
