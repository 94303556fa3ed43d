using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>
/// Opens web addresses in the system's browser: the desktop's opener program ("xdg-open" on Linux,
/// "open" on macOS, "explorer.exe" on Windows) started directly with the address as its one argument,
/// never through a shell, so no character of an address can be read as a command. Only http and https
/// addresses are opened.
/// </summary>
public sealed class SystemBrowserLinks : ILinkOpener
{
    private static readonly ILogger s_log = Log.For(typeof(SystemBrowserLinks));

    public static readonly SystemBrowserLinks Instance = new();

    /// <summary>The opener program of this system.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>How the opener is started for <paramref name="address"/>; null for an address that is not plain http or https.</summary>
    public static ProcessStartInfo? StartInfo(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return null;
        var info = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public bool Open(string address)
    {
        var info = StartInfo(address);
        if (info == null)
        {
            s_log.LogWarning("Link '{Address}' is not an http or https address; not opened", address);
            return false;
        }
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            s_log.LogWarning("Could not open {Address} with {FileName}: {Message}", info.ArgumentList[0], info.FileName, e.Message);
            return false;
        }
    }
}
