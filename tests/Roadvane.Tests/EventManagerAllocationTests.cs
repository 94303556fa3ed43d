/*
 * Runs a typical frame of raises and an unlock on one bus, reusing one payload, and checks that it
 * allocates no memory.
 */
using UtilityScripts;

namespace Roadvane.Tests;

public class EventManagerAllocationTests
{
    [Fact]
    public void Raises_allocate_nothing()
    {
        var bus = new EventManager<GameSceneEvent>();
        var payload = new ParkTimerUpd();
        float sum = 0;
        bus.Register(GameSceneEvent.ParkTimeValue, a => sum += ((ParkTimerUpd)a!).time);
        bus.Register(GameSceneEvent.FuelOut, _ => sum++);
        void Frame()
        {
            payload.time = 1;
            bus.Raise(GameSceneEvent.ParkTimeValue, false, payload);
            bus.Raise(GameSceneEvent.FuelOut, true, null);
            bus.Raise(GameSceneEvent.FuelOut, true, null);
            bus.UnLock(GameSceneEvent.FuelOut);
            bus.Raise(GameSceneEvent.Started, false, null);
        }
        // Warms up, so that one-time costs of the first calls fall before the measurement.
        for (int i = 0; i < 100; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each frame adds 2, as the second latched FuelOut is dropped: 1100 frames give 2200.
        Assert.Equal(2200, sum);
    }
}
