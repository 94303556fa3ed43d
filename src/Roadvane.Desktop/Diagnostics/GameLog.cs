using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Extensions.Logging;
using Serilog.Formatting.Display;

namespace Roadvane.Desktop.Diagnostics;

/// <summary>
/// The desktop game's log: the terminal (one line each, as the test kit reads it back) and a file in
/// <see cref="LogFolder"/>, "roadvane-{date}.log", rolled each day and at <see cref="FileSizeLimit"/>,
/// the newest <see cref="RetainedFiles"/> kept. The file takes Microsoft.Extensions.Logging's lines
/// through Serilog, with each area's category and the message's fields. The last lines are also kept
/// in memory for a crash report.
/// </summary>
/// <remarks>Made by <see cref="Open"/>.</remarks>
public sealed class GameLog(string folder, ILoggerFactory factory, Serilog.Core.Logger file, RecentLogLines recent, bool writesFile) : IDisposable
{
    public const string FilePrefix = "roadvane-";
    public const long FileSizeLimit = 10 * 1024 * 1024;
    public const int RetainedFiles = 10;
    public const int RecentLineCount = 100;

    private const string LineFormat = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Level:u3} {SourceContext}: {Message:l}{NewLine}{Exception}";

    public string Folder { get; } = folder;
    public ILoggerFactory Factory { get; } = factory;
    public RecentLogLines Recent { get; } = recent;

    /// <summary>False when the folder could not be made: the game then logs to the terminal only.</summary>
    public bool WritesFile { get; } = writesFile;

    /// <param name="folder">The log folder; created when missing.</param>
    /// <param name="console">Also write to the terminal.</param>
    public static GameLog Open(string folder, bool console = true)
    {
        var recent = new RecentLogLines(new MessageTemplateTextFormatter(LineFormat, System.Globalization.CultureInfo.InvariantCulture), RecentLineCount);
        var config = new LoggerConfiguration().MinimumLevel.Verbose().WriteTo.Sink(recent);
        string? problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            config = config.WriteTo.File(Path.Combine(folder, FilePrefix + ".log"), outputTemplate: LineFormat,
                formatProvider: System.Globalization.CultureInfo.InvariantCulture,
                rollingInterval: RollingInterval.Day, fileSizeLimitBytes: FileSizeLimit, rollOnFileSizeLimit: true,
                retainedFileCountLimit: RetainedFiles);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        var file = config.CreateLogger();
        var factory = LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(LogLevel.Information);
            if (console) b.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
            b.AddProvider(new SerilogLoggerProvider(file));
        });
        if (problem != null)
            factory.CreateLogger<GameLog>().LogWarning("The log folder '{Folder}' cannot be used ({Reason}); the game logs to the terminal only", folder, problem);
        return new GameLog(folder, factory, file, recent, problem == null);
    }

    public void Dispose()
    {
        Factory.Dispose();
        file.Dispose();
    }
}
