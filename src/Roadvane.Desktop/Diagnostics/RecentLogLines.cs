using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting;

namespace Roadvane.Desktop.Diagnostics;

/// <summary>The last lines the game logged, rendered as in the log file, kept for a crash report.</summary>
public sealed class RecentLogLines(ITextFormatter format, int capacity) : ILogEventSink
{
    private readonly Queue<string> _lines = new(capacity);

    public int Capacity { get; } = capacity;

    public void Emit(LogEvent logEvent)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        format.Format(logEvent, text);
        lock (_lines)
        {
            if (_lines.Count == Capacity) _lines.Dequeue();
            _lines.Enqueue(text.ToString());
        }
    }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (_lines) return _lines.ToArray();
    }
}
