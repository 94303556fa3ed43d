using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

/// <summary>
/// The log lines the desktop program wrote to its console ("HH:mm:ss fail: Roadvane[0] message", one
/// line each with any exception folded in), read back so a run of the program is checked like a test game.
/// </summary>
public static partial class ConsoleLogLines
{
    public static IEnumerable<LogLine> Parse(string console) =>
        console.Split('\n').Select(line => Line().Match(line.TrimEnd('\r'))).Where(m => m.Success)
            .Select(m => new LogLine(LevelOf(m.Groups["level"].Value), m.Groups["message"].Value, null));

    private static LogLevel LevelOf(string abbreviation) => abbreviation switch
    {
        "trce" => LogLevel.Trace,
        "dbug" => LogLevel.Debug,
        "info" => LogLevel.Information,
        "warn" => LogLevel.Warning,
        "fail" => LogLevel.Error,
        _ => LogLevel.Critical,
    };

    [GeneratedRegex(@"^\d\d:\d\d:\d\d (?<level>trce|dbug|info|warn|fail|crit): [^\s\[]+\[\d+\] (?<message>.*)$")]
    private static partial Regex Line();
}
