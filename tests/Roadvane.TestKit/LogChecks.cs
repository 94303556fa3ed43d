namespace Roadvane.TestKit;

/// <summary>
/// When the log checks of the test games run and where a failed one goes.
/// <para>A game is checked when it is disposed, and every game still alive when a test method ends (a
/// test class's field, a class fixture, one the test forgot to dispose) is checked then for what it
/// logged so far, so an error line is blamed on the test during which it was logged.</para>
/// <para>While a test method runs (between <see cref="CheckGameLogsAttribute"/>'s Before and After) a
/// failed check waits and After fails the test with it: it is then shown beside any failure the test
/// method threw itself, instead of replacing it as a throw from a <c>using</c> block's Dispose would.
/// Outside a test method (a test class's or a fixture's Dispose, which xunit already reports beside
/// the test's own failure, or an assembly without the attribute) the check throws at once.</para>
/// </summary>
internal static class LogChecks
{
    private static readonly object s_gate = new();
    private static readonly List<string> s_pending = [];
    private static readonly List<TestGame> s_alive = [];
    private static bool s_inTestMethod;

    internal static void Created(TestGame game)
    {
        lock (s_gate) s_alive.Add(game);
    }

    /// <summary>Takes the disposed game's final check.</summary>
    internal static void Disposed(TestGame game, string? report)
    {
        lock (s_gate)
        {
            s_alive.Remove(game);
            if (report == null) return;
            if (s_inTestMethod) { s_pending.Add(report); return; }
        }
        throw new UnexpectedLogException(report);
    }

    internal static void TestMethodStarting()
    {
        lock (s_gate) { s_pending.Clear(); s_inTestMethod = true; }
    }

    /// <summary>The failed checks of the games disposed while the test method ran and of those still alive.</summary>
    internal static IReadOnlyList<string> TestMethodFinished()
    {
        lock (s_gate)
        {
            s_inTestMethod = false;
            var reports = s_pending.Concat(s_alive.Select(g => g.CheckLog()).OfType<string>()).ToArray();
            s_pending.Clear();
            return reports;
        }
    }
}
