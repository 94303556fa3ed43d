using Microsoft.Extensions.Logging;

namespace Roadvane.TestKit;

/// <summary>One line the game logged, with the exception it carried.</summary>
public sealed record LogLine(LogLevel Level, string Message, Exception? Exception)
{
    /// <summary>Error and Critical: the levels a test must expect (the game logs swallowed exceptions there).</summary>
    public bool IsError => Level is LogLevel.Error or LogLevel.Critical;
}
