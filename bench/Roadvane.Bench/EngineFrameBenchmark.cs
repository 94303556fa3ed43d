using BenchmarkDotNet.Attributes;
using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Bench;

/// <summary>
/// A frame of the engine under load: 10,000 active objects (in groups of ten under 1,000 parents),
/// each with a per-frame component that moves its transform, then every world position read as a
/// front end would; with and without a menu page's worth of UI whose draw list the front end walks.
/// Reports the time and bytes of GameHost.Tick and that walk per frame.
/// </summary>
public class EngineFrameBenchmark : MicroBenchmark
{
    public override string Name => "engine-frame";
    public override string Description => "GameHost.Tick with 10,000 moving objects, with and without a 200-row UI list (BenchmarkDotNet)";

    private const float Dt = 1f / 60f;

    [Params(10_000)]
    public int Objects { get; set; }

    [Params(false, true)]
    public bool WithUi { get; set; }

    private GameHost _host = null!;
    private readonly List<Transform> _transforms = new();
    private Vector3 _sink;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _transforms.Clear();
        _host.Scenes.Register("Bench", new Builder(Objects, _transforms, WithUi));
        _host.Scenes.Load("Bench");
        for (int i = 0; i < 100; i++) Frame();
    }

    [GlobalCleanup]
    public void TearDown() => _host.Dispose();

    [Benchmark]
    public Vector3 Frame()
    {
        if (WithUi) _host.Input.SetPointerPosition(new Vector2(640, 200 + _frame++ % 300));
        _host.Tick(Dt);
        foreach (var t in _transforms) _sink += t.Position;
        if (WithUi) _sink.X += _host.Ui.CollectDrawList().Count; // the front end's walk
        return _sink;
    }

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
}
