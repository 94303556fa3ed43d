namespace Roadvane.TestKit;

/// <summary>
/// The error lines a test expects. Every Error or Critical line must contain one of the expected texts,
/// and every expected text must appear in at least one such line: a test that provokes an error on
/// purpose says so, and one that says so must really provoke it.
/// </summary>
public sealed class ErrorLineCheck
{
    private readonly List<string> _expected = [];

    public void Expect(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        _expected.Add(text);
    }

    public void Clear() => _expected.Clear();

    /// <summary>What is wrong with <paramref name="lines"/>, or null when the log is as expected.</summary>
    public string? Verify(IEnumerable<LogLine> lines)
    {
        var errors = lines.Where(l => l.IsError).ToList();
        var unexpected = errors.Where(l => !_expected.Any(t => Matches(l, t))).ToList();
        var missing = _expected.Where(t => !errors.Any(l => Matches(l, t))).Distinct().ToList();
        if (unexpected.Count == 0 && missing.Count == 0) return null;

        var report = new System.Text.StringBuilder();
        if (unexpected.Count > 0)
        {
            report.AppendLine($"The game logged {unexpected.Count} error line(s) the test did not expect " +
                "(a test that provokes one on purpose declares it with ExpectLogged(\"text\")):");
            // A failing per-frame call logs the same line every frame: show it once with its count.
            foreach (var group in unexpected.GroupBy(l => (l.Level, l.Message, Exception: l.Exception?.ToString())))
            {
                var (level, message, exception) = group.Key;
                var times = group.Count() > 1 ? $" ({group.Count()} times)" : "";
                report.AppendLine($"  [{level}] {message}{times}");
                if (exception != null) report.AppendLine("    " + exception.ReplaceLineEndings(Environment.NewLine + "    "));
            }
        }
        if (missing.Count > 0)
        {
            report.AppendLine("Expected error line(s) that were never logged:");
            foreach (var text in missing) report.AppendLine($"  \"{text}\"");
            var others = errors.Count == 0 ? "none" : string.Join(" | ", errors.Select(l => l.Message));
            report.AppendLine($"  (error lines logged: {others})");
        }
        return report.ToString().TrimEnd();
    }

    private static bool Matches(LogLine line, string text) => line.Message.Contains(text, StringComparison.Ordinal);
}
