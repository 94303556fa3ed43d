using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class EventsTests
{
    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_later_ones_still_run()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        Action<int>? handlers = null;
        handlers += n => calls.Add($"first {n}");
        handlers += _ => throw new InvalidOperationException("broken subscriber");
        handlers += n => calls.Add($"third {n}");
        game.ExpectLogged("A subscriber of Damaged failed");

        Events.InvokeEach(handlers, 7, "Damaged");

        Assert.Equal(new[] { "first 7", "third 7" }, calls);
        Assert.True(game.LogLines.Contains("A subscriber of Damaged failed", LogLevel.Error));
    }

    [Fact]
    public void No_subscribers_is_no_call()
    {
        Events.InvokeEach(null, "Nothing");
        Events.InvokeEach<int>(null, 1, "Nothing");
        Events.InvokeEach<int, string>(null, 1, "x", "Nothing");
    }
}
