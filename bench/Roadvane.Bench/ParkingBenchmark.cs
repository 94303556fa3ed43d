using System.Diagnostics;
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Gameplay;

namespace Roadvane.Bench;

/// <summary>
/// What judging the rig in the parking box costs a physics step: a box trigger with its sensor and a rig of
/// a tractor and a trailer (each its own box volume) standing inside it, stepped with the sensor on and
/// with it off; the difference is the judgement (the trigger's stay calls, the rig's bounds and the two
/// containment checks). Without a mission the events go nowhere; one raise on the bus costs about 60 ns
/// more (event-bus). Options: [steps] (default 20000).
/// </summary>
public sealed class ParkingBenchmark : IBenchmark
{
    public string Name => "parking";

    public string Description => "the parking sensor's judgement of a parked rig: microseconds per physics step, sensor on against off";

    public Task RunAsync(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0]) : 20000;
        using var host = new GameHost(new GameHostOptions());
        ParkSensor sensor = null!;
        host.Scenes.Register("Parking", new Builder(s => sensor = Build(s)));
        host.Scenes.Load("Parking");
        for (int i = 0; i < 10; i++) host.Tick(0.02f);

        double on = 0, off = 0;
        for (int round = 0; round < 6; round++)
        {
            sensor.Enabled = round % 2 == 0;
            double us = Measure(host, steps / 6);
            if (sensor.Enabled) on += us; else off += us;
        }
        on /= 3; off /= 3;
        Console.WriteLine($"{steps} physics steps, rig parked: {on:0.00} µs a step with the sensor, {off:0.00} µs without; parked now: {sensor.bContains}");
        Console.WriteLine($"parking: judgement {on - off:0.00} µs per physics step");
        return Task.CompletedTask;
    }

    private static double Measure(GameHost host, int steps)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) host.Tick(0.02f); // one fixed step a frame
        return (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / steps;
    }

    private static ParkSensor Build(Scene scene)
    {
        var zone = scene.CreateRoot("Parking Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 6, 24);
        box.Center = new Vector3(0, 3, 0);
        box.IsTrigger = true;
        var sensor = zone.AddComponent<ParkSensor>();
        foreach (var (name, z, length) in new[] { ("Truck", 6f, 6f), ("Trailer", -3f, 12f) })
        {
            var part = scene.CreateRoot(name).At(new Vector3(0, 0.5f, z));
            part.Tag = "Player";
            var body = part.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = true;
            var shape = part.AddComponent<BoxCollider>();
            shape.Size = new Vector3(2.5f, 3f, length);
            shape.Center = new Vector3(0, 1.5f, 0);
        }
        return sensor;
    }

    private sealed class Builder(Action<Scene> build) : ISceneBuilder
    {
        public IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }
}
