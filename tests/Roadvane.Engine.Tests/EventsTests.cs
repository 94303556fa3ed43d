/*
 * Checks that one failing subscriber can't keep an event from the others. The first test calls
 * Events.InvokeEach directly with a handler list of its own, and the theory then raises real
 * engine events through the host, each with a throwing subscriber placed ahead of a counting one.
 * The last test covers events that nobody has subscribed to.
 */
using System.Numerics;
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
        // Delegates run in the order they were added, so the throwing one sits in the middle to
        // show both that the earlier call is kept and that the later one is reached.
        Action<int>? handlers = null;
        handlers += n => calls.Add($"first {n}");
        handlers += _ => throw new InvalidOperationException("broken subscriber");
        handlers += n => calls.Add($"third {n}");
        game.ExpectLogged("A subscriber of Damaged failed");

        Events.InvokeEach(handlers, 7, "Damaged");

        Assert.Equal(new[] { "first 7", "third 7" }, calls);
        Assert.True(game.LogLines.Contains("A subscriber of Damaged failed", LogLevel.Error));
    }

    // Each engine event: a throwing first subscriber is logged and the one after it still hears the event.
    [Theory]
    [InlineData(nameof(GameHost.Quitting))]
    [InlineData(nameof(GameHost.ApplicationPaused))]
    [InlineData(nameof(AudioSystem.ClipRequested))]
    [InlineData(nameof(SceneManager.SceneActivated))]
    [InlineData(nameof(SceneLoadOperation.Completed))]
    [InlineData(nameof(Rigidbody.Teleported))]
    public void Engine_events_reach_every_subscriber_past_a_throwing_one(string eventName)
    {
        using var game = new TestGame();
        var host = game.Host;
        game.ExpectLogged($"A subscriber of {eventName} failed");
        // The events pass different numbers of arguments, so each case wraps this in a lambda of
        // the matching shape.
        static void Throw() => throw new InvalidOperationException("broken subscriber");
        int heard = 0;
        // Only registers the scene. The two scene cases load it themselves, after the host is
        // ready to be subscribed to.
        game.AddScene("S", _ => { });
        switch (eventName)
        {
            case nameof(GameHost.Quitting):
                host.Quitting += Throw;
                host.Quitting += () => heard++;
                host.Quit();
                break;
            case nameof(GameHost.ApplicationPaused):
                host.ApplicationPaused += _ => Throw();
                host.ApplicationPaused += _ => heard++;
                host.NotifyApplicationPause(true);
                break;
            case nameof(AudioSystem.ClipRequested):
                host.Audio.ClipRequested += _ => Throw();
                host.Audio.ClipRequested += _ => heard++;
                host.Audio.Play("horn");
                break;
            case nameof(SceneManager.SceneActivated):
                host.Scenes.SceneActivated += _ => Throw();
                host.Scenes.SceneActivated += _ => heard++;
                host.Scenes.Load("S");
                break;
            case nameof(SceneLoadOperation.Completed):
                // Subscribing after LoadAsync returns is early enough, because the load completes
                // in a later step. Ten steps are the limit for it.
                var load = host.Scenes.LoadAsync("S")!;
                load.Completed += _ => Throw();
                load.Completed += _ => heard++;
                game.StepUntil(() => load.IsDone, 10);
                break;
            case nameof(Rigidbody.Teleported):
                Rigidbody body = null!;
                game.LoadScene("Crate", s =>
                {
                    var go = s.CreateRoot("Crate");
                    go.AddComponent<BoxCollider>();
                    body = go.AddComponent<Rigidbody>();
                });
                body.Teleported += (_, _, _) => Throw();
                body.Teleported += (_, _, _) => heard++;
                // No step follows, so Teleported has to be raised within the MovePosition call
                // itself.
                body.MovePosition(new Vector3(0, 5, 0));
                break;
        }

        // Exactly one call is expected: 0 would mean the exception cut the event short or the name
        // had no case above, and 2 that it was raised twice.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void No_subscribers_is_no_call()
    {
        // There is nothing to assert: the test passes if none of the three forms, with no, one or
        // two arguments, throws on a null handler.
        Events.InvokeEach(null, "Nothing");
        Events.InvokeEach<int>(null, 1, "Nothing");
        Events.InvokeEach<int, string>(null, 1, "x", "Nothing");
    }
}
