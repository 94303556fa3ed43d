/*
 * Checks the connectivity probe against a real local backend and a port that refuses connections.
 * The probe answers through the game's queue, so frames must be stepped while the request runs in
 * real time.
 */
using Roadvane.Backend.Hosting;
using Roadvane.Platform;
using Roadvane.TestKit;

namespace Roadvane.Tests;

public sealed class PlatformLayerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadvane-client-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created also raises an IOException subclass, so it is ignored
        // too.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_connectivity_probe_is_online_only_for_a_successful_answer()
    {
        using var game = new TestGame();
        await using var server = await BackendHost.StartAsync(new BackendHostOptions { DataFolder = Path.Combine(_folder, "server") });
        using var closed = new RefusingPort();

        async Task<bool> Probe(Uri address)
        {
            bool? online = null;
            new HttpConnectivityProbe(address, game.Host.Queue).Check(o => online = o);
            // Each round steps one frame and waits about a millisecond. Running out of rounds
            // throws, so silence is not mistaken for offline.
            for (int i = 0; i < 2000 && online == null; i++)
            {
                game.Step();
                await Task.Delay(1);
            }
            return online ?? throw new TimeoutException("the probe never answered");
        }

        Assert.True(await Probe(new Uri(server.BaseAddress, "health")));
        Assert.False(await Probe(new Uri(server.BaseAddress, "no-such-page"))); // HTTP error status
        Assert.False(await Probe(new Uri(closed.Address, "health"))); // network error
    }
}
