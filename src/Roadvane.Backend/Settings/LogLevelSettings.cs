namespace Roadvane.Backend.Settings;

/// <summary>
/// The "Logging" section's levels ("Logging:LogLevel:Default", "Logging:Console:LogLevel:..."), checked
/// before the host is built: the framework reads them while building and would end the process with a
/// stack trace on a level it does not know.
/// </summary>
public static class LogLevelSettings
{
    public static List<string> Problems(IConfiguration configuration)
    {
        var logging = configuration.GetSection("Logging");
        var levels = logging.GetSection("LogLevel").GetChildren()
            .Concat(logging.GetChildren().SelectMany(provider => provider.GetSection("LogLevel").GetChildren()));
        return levels
            .Where(level => !string.IsNullOrEmpty(level.Value) && !Enum.TryParse<LogLevel>(level.Value, ignoreCase: true, out _))
            .Select(level => $"{level.Path} must be one of {string.Join(", ", Enum.GetNames<LogLevel>())}; \"{level.Value}\" is not.")
            .ToList();
    }
}
