/*
 * Checks when analytics events get through to the backend, with the test game's fake backend
 * recording what was sent.
 */
using Roadvane.Platform;

namespace Roadvane.Tests;

public sealed class GameAnalyticsTests : IDisposable
{
    private readonly ClientTestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Events_reach_the_backend_only_once_initialised_and_signed_in()
    {
        var backend = _game.Backend;
        GameAnalytics.DesignEvent("Menu:Spin");
        GameAnalytics.Initialize(backend);
        GameAnalytics.DesignEvent("Menu:Spin");
        // Covers both events so far: one sent before Initialize, the other after it but while
        // signed out.
        Assert.Empty(backend.All(nameof(IGameBackend.SendAnalyticsEvent)));

        backend.IsSignedIn = true;
        GameAnalytics.ProgressionEvent(GameAnalytics.Start, "level3");
        GameAnalytics.DesignEvent("Menu:DailyGift");

        var sent = backend.All(nameof(IGameBackend.SendAnalyticsEvent)).Select(c => c.RequestAs<AnalyticsEvent>()).ToList();
        // Exactly two entries show that the earlier events were dropped, not held back until
        // sign-in.
        Assert.Equal([("progression", "level3", "Start"), ("design", "Menu:DailyGift", null)], sent.Select(e => (e.Kind, e.EventId, e.Status)));
    }
}
