using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Roadvane.Desktop.Diagnostics;

/// <summary>
/// Writes "crash-{UTC time}.txt" into the log folder when an exception nobody caught is about to end
/// the process: what was thrown with its stack, and the last lines the game logged before it, so a
/// player can send one file that says what happened.
/// </summary>
public sealed class CrashReport(GameLog log, TimeProvider? time = null)
{
    private readonly TimeProvider _time = time ?? TimeProvider.System;

    public void Install() => AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;

    public void Uninstall() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;

    internal void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) =>
        Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"A non-exception was thrown: {e.ExceptionObject}"));

    /// <summary>Writes the report and says where on the terminal; returns its path, or null when it could not be written.</summary>
    public string? Report(Exception exception)
    {
        try
        {
            var path = Write(exception);
            // The terminal's log is written by a thread of its own that the dying process may not wait for.
            Console.Error.WriteLine($"Roadvane crashed; the report is in {path}");
            return path;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Roadvane crashed and the report could not be written to {log.Folder} ({failure.Message}):{Environment.NewLine}{exception}");
            return null;
        }
    }

    /// <summary>Writes the report and returns its path.</summary>
    public string Write(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var now = _time.GetUtcNow();
        var lines = log.Recent.Lines();
        log.Factory.CreateLogger<CrashReport>().LogCritical(exception, "The game crashed");
        var text = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"Roadvane crashed at {now:yyyy-MM-dd HH:mm:ss} UTC ({Environment.OSVersion}, .NET {Environment.Version})")
            .AppendLine().AppendLine()
            .AppendLine(exception.ToString())
            .AppendLine()
            .AppendLine(CultureInfo.InvariantCulture, $"The last {log.Recent.Capacity} log lines at most, oldest first:");
        foreach (var line in lines) text.Append(line);
        Directory.CreateDirectory(log.Folder);
        var name = string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd'T'HHmmss'Z'}");
        var path = Path.Combine(log.Folder, name + ".txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(log.Folder, string.Create(CultureInfo.InvariantCulture, $"{name}-{n}.txt"));
        File.WriteAllText(path, text.ToString());
        return path;
    }
}
