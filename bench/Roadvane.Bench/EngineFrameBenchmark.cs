using System.Diagnostics;
using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Bench;

/// <summary>
/// A frame of the engine under load: 10,000 active objects (in groups of ten under 1,000 parents),
/// each with a per-frame component that moves its transform, then every world position read as a
/// front end would. Prints the median and 99th percentile of GameHost.Tick and the bytes allocated per frame.
/// Options: [objects] [frames].
/// </summary>
public sealed class EngineFrameBenchmark : IBenchmark
{
    public string Name => "engine-frame";
    public string Description => "GameHost.Tick with 10,000 moving objects: median/p99 ms and bytes allocated per frame";

    private sealed class Mover : Component
    {
        public float Phase;
        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(Phase), 0, MathF.Cos(Phase));
        }
    }

    private sealed class Builder(int count, List<Transform> transforms, bool withUi) : ISceneBuilder
    {
        public IEnumerable<float> Build(Scene scene)
        {
            if (withUi)
            {
                // A menu page's worth of UI: a list of 200 rows with a button and two texts each.
                var canvas = Ui.Canvas(scene);
                var list = Ui.ScrollView(canvas, "List", UiLayout.Stretch(100, 100, 100, 100), spacing: 4);
                for (int i = 0; i < 200; i++)
                {
                    var row = Ui.Button(list.Content!, $"Row {i}", $"Row {i}", UiLayout.Item(0, 60));
                    Ui.Text(row, "Tx Price", "1,000$", UiLayout.RightStrip(150));
                }
            }
            GameObject? group = null;
            for (int i = 0; i < count; i++)
            {
                if (i % 10 == 0) group = scene.CreateRoot($"Group {i / 10}");
                var go = group!.AddChild($"Mover {i}");
                go.AddComponent(new Mover { Phase = i * 0.01f });
                transforms.Add(go.Transform);
            }
            yield return 1f;
        }
    }

    public Task RunAsync(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1000;
        bool withUi = args.Contains("--ui");
        using var host = new GameHost();
        var transforms = new List<Transform>(count);
        host.Scenes.Register("Bench", new Builder(count, transforms, withUi));
        host.Scenes.Load("Bench");

        const float dt = 1f / 60f;
        Vector3 sink = default;
        for (int i = 0; i < 100; i++) { host.Tick(dt); foreach (var t in transforms) sink += t.Position; }

        var samples = new List<double>(frames);
        long allocated = 0;
        GC.Collect();
        for (int i = 0; i < frames; i++)
        {
            if (withUi) host.Input.SetPointerPosition(new Vector2(640, 200 + i % 300));
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Tick(dt);
            foreach (var t in transforms) sink += t.Position;
            if (withUi) sink.X += host.Ui.CollectDrawList().Count; // the front end's walk
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Console.WriteLine($"engine-frame: {count} objects, {frames} frames{(withUi ? ", with a 200-row UI list" : "")}");
        Console.WriteLine($"  median {Stats.Percentile(samples, 50):F3} ms, p99 {Stats.Percentile(samples, 99):F3} ms");
        Console.WriteLine($"  allocated {allocated / (double)frames:F0} bytes per frame");
        Console.WriteLine($"  (checksum {sink.X + sink.Z:F1})");
        return Task.CompletedTask;
    }
}
