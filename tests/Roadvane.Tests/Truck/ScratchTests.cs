/*
 * Prints the resting state of truck, trailer and wheels, then a line for each second of a ten
 * second full-throttle run. It has no assertions, so it fails only when building, stepping or
 * reading the rig throws.
 */
using Xunit.Abstractions;
namespace Roadvane.Tests.TruckRig;
public class ScratchTests(ITestOutputHelper o)
{
    [Fact]
    public void Builds()
    {
        using var f = new RigFixture();
        f.Game.StepSeconds(1);
        o.WriteLine($"pos {f.Truck.Transform.Position} mass {f.Truck.Body.Mass} com {f.Truck.Body.CenterOfMass} wheels {f.Truck.Wheels.Count}");
        foreach (var w in f.Truck.Wheels) o.WriteLine($"{w.GameObject.Name} {w.Transform.LocalPosition} g={w.IsGrounded} c={w.Compression:F3} f={w.SuspensionForce:F0} k={w.SpringStiffness}");
        o.WriteLine($"trailer {f.Truck.Trailer!.Transform.Position} mass {f.Truck.Trailer.Body.Mass}");
        foreach (var w in f.Truck.Trailer.Wheels) o.WriteLine($"{w.GameObject.Name} {w.Transform.LocalPosition} g={w.IsGrounded} c={w.Compression:F3} f={w.SuspensionForce:F0}");
        f.Game.Host.Input.SetKey(Roadvane.Engine.Key.W, true);
        // Each pass steps a whole second before printing, so the line t=0 shows the state after
        // one second of throttle.
        for (int i = 0; i < 10; i++) { f.Game.StepSeconds(1); o.WriteLine($"t={i} pos {f.Truck.Transform.Position} v={f.Truck.Speed:F1} g={f.Truck.CurrentGear} rpm={f.Truck.EngineRpm:F0}"); }
    }
}
