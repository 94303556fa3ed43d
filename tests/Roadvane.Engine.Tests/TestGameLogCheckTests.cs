using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

/// <summary>The test harness's log check: a swallowed exception fails the test unless the test expects it.</summary>
public class TestGameLogCheckTests
{
    private sealed class Broken : Component
    {
        private static string? Missing() => null;
        protected internal override void Update() => _ = Missing()!.Length;
    }

    [Fact]
    public void A_null_reference_in_Update_is_reported_once_with_its_count_and_exception()
    {
        using var game = new TestGame();
        game.LoadScene("S", s => s.CreateRoot("Truck").AddComponent<Broken>());
        game.Step(2);

        // Checked here instead of at the end of the test, which would fail this test.
        var report = game.CheckLog();

        Assert.NotNull(report);
        Assert.Contains("[Error] Broken.Update on 'Truck' failed (3 times)", report);
        Assert.Contains("System.NullReferenceException", report);
        Assert.Equal(1, report.Split("[Error] Broken.Update").Length - 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_expected_error_passes_declared_before_or_after_the_step_that_logs_it(bool before)
    {
        using var game = new TestGame();
        if (before) game.ExpectLogged("Broken.Update on 'Truck' failed");
        game.LoadScene("S", s => s.CreateRoot("Truck").AddComponent<Broken>());
        if (!before) game.ExpectLogged("Broken.Update on 'Truck' failed");

        Assert.Null(game.CheckLog());
    }

    // the one line logged (level, message; no level: nothing logged) × the expected text → what the report says (null: passes)
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData(LogLevel.Warning, "fuel low", null, null)]                       // warnings never fail
    [InlineData(LogLevel.Error, "boom", null, "did not expect")]
    [InlineData(LogLevel.Critical, "boom", null, "did not expect")]
    [InlineData(LogLevel.Error, "Purchase is failed", "is failed", null)]
    [InlineData(LogLevel.Error, "Purchase is failed", "Is Failed", "did not expect")] // texts match case by case
    [InlineData(null, null, "is failed", "never logged")]
    [InlineData(LogLevel.Warning, "Purchase is failed", "is failed", "never logged")] // an expectation is for an error line
    public void Error_lines_and_expectations_must_meet(LogLevel? level, string? message, string? expected, string? failure)
    {
        var check = new ErrorLineCheck();
        if (expected != null) check.Expect(expected);
        var lines = level == null ? [] : new[] { new LogLine(level.Value, message!, null) };

        var report = check.Verify(lines);

        if (failure == null) Assert.Null(report);
        else Assert.Contains(failure, report);
    }

    [Fact]
    public void One_expectation_covers_every_line_with_its_text()
    {
        var check = new ErrorLineCheck();
        check.Expect("unreachable");
        Assert.Null(check.Verify([new LogLine(LogLevel.Error, "Login unreachable", null), new LogLine(LogLevel.Critical, "Catalog unreachable", null)]));
    }
}
