using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Roadvane.Engine;

/// <summary>
/// The engine log. Game code writes developer messages here at info, warning or error level; the
/// front end points <see cref="Factory"/> at its logger factory, tests at a capturing one.
/// </summary>
public static class Log
{
    private static ILoggerFactory s_factory = NullLoggerFactory.Instance;
    private static ILogger s_logger = NullLogger.Instance;

    public static ILoggerFactory Factory
    {
        get => s_factory;
        set
        {
            s_factory = value ?? NullLoggerFactory.Instance;
            s_logger = s_factory.CreateLogger("Roadvane");
        }
    }

    public static void Info(string message) => s_logger.LogInformation("{Message}", message);
    public static void Warning(string message) => s_logger.LogWarning("{Message}", message);
    public static void Error(string message) => s_logger.LogError("{Message}", message);
    public static void Error(Exception exception, string message) => s_logger.LogError(exception, "{Message}", message);
}
