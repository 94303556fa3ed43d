using Microsoft.Extensions.Logging;
using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Roadvane.Engine;

namespace Roadvane.Platform;

/// <summary>
/// Notifications through the desktop's org.freedesktop.Notifications service on the session bus, sent
/// by a `gdbus call` started directly with every value its own argument (no shell). Without a session
/// bus, without gdbus, or when no service answers, the notifier says once in the log that it is
/// missing and tries no more in this run, so the reminders show in the game instead.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier
{
    private static readonly ILogger s_log = Log.For(typeof(DBusNotifier));
    public const string AppName = "Roadvane";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly string _gdbus;
    private readonly string? _busAddress;
    private volatile bool _present;
    private int _missingLogged;

    /// <param name="busAddress">The session bus's address (DBUS_SESSION_BUS_ADDRESS); null or empty when there is none.</param>
    /// <param name="gdbus">The gdbus program; found on the PATH unless given.</param>
    public DBusNotifier(string? busAddress, string gdbus = "gdbus")
    {
        _gdbus = gdbus;
        _busAddress = busAddress;
        _present = !string.IsNullOrEmpty(busAddress);
        if (!_present) Missing("there is no session bus");
    }

    /// <summary>The notifier of this machine: on Linux over its session bus, elsewhere none.</summary>
    public static DBusNotifier ForThisMachine() =>
        new(OperatingSystem.IsLinux() ? SessionBusAddress() : null);

    /// <summary>The session bus named by the environment, or the one at the user's runtime folder where systemd keeps it.</summary>
    private static string? SessionBusAddress()
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrEmpty(address)) return address;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus")) ? "unix:path=" + Path.Combine(runtime, "bus") : null;
    }

    public bool IsPresent => _present;

    public async Task<bool> ShowAsync(string title, string text)
    {
        if (!_present) return false;
        var start = new ProcessStartInfo(_gdbus)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DBUS_SESSION_BUS_ADDRESS"] = _busAddress },
        };
        foreach (var argument in NotifyArguments(title, text)) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return Missing("gdbus did not start");
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var wait = new CancellationTokenSource(Timeout);
            try { await process.WaitForExitAsync(wait.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                return Missing($"gdbus gave no answer in {Timeout.TotalSeconds:0} s");
            }
            await output.ConfigureAwait(false);
            if (process.ExitCode == 0) return true;
            var reason = (await errors.ConfigureAwait(false)).Trim();
            return Missing(reason.Length > 0 ? reason : "gdbus ended with " + process.ExitCode);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return Missing("gdbus cannot be started: " + e.Message);
        }
    }

    /// <summary>
    /// The arguments of the Notify call: application "Roadvane", no notification it replaces, no icon,
    /// the title and the text, no actions, no hints, the service's own display time. Each value is written
    /// with its type in GVariant's text form, which gdbus reads, so no title or text can be taken for another value.
    /// </summary>
    public static IReadOnlyList<string> NotifyArguments(string title, string text) =>
    [
        "call", "--session",
        "--dest", "org.freedesktop.Notifications",
        "--object-path", "/org/freedesktop/Notifications",
        "--method", "org.freedesktop.Notifications.Notify",
        "--",
        Quoted(AppName), "uint32 0", Quoted(""), Quoted(title), Quoted(text), "@as []", "@a{sv} {}", "int32 -1",
    ];

    /// <summary>A text as a GVariant string literal: in single quotes, with backslashes, quotes and control characters escaped.</summary>
    public static string Quoted(string value)
    {
        var quoted = new StringBuilder(value.Length + 2).Append('\'');
        foreach (char c in value)
        {
            switch (c)
            {
                case '\\': quoted.Append(@"\\"); break;
                case '\'': quoted.Append(@"\'"); break;
                case '\n': quoted.Append(@"\n"); break;
                case '\t': quoted.Append(@"\t"); break;
                case '\r': quoted.Append(@"\r"); break;
                default:
                    if (char.IsControl(c)) quoted.Append(@"\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else quoted.Append(c);
                    break;
            }
        }
        return quoted.Append('\'').ToString();
    }

    private bool Missing(string reason)
    {
        _present = false;
        if (Interlocked.Exchange(ref _missingLogged, 1) == 0)
            s_log.LogInformation("No desktop notification service ({Reason}); reminders show in the game at its next start", reason);
        return false;
    }
}
