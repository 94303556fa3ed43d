using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace Roadvane.TestKit;

/// <summary>
/// A headless game for tests: a host stepped frame by frame with a fixed delta, scenes built from
/// lambdas, and the log captured so tests can assert on its lines.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float FrameDelta = 1f / 50f;

    public TestGame(string? preferencesPath = null)
    {
        LogLines = new LogCapture();
        Log.Factory = LoggerFactory.Create(b => b.AddProvider(LogLines).SetMinimumLevel(LogLevel.Trace));
        Host = new GameHost(new GameHostOptions { PreferencesPath = preferencesPath });
    }

    public GameHost Host { get; }

    /// <summary>Clicks, types and reads the UI through real hit testing.</summary>
    public UiDriver Ui => _ui ??= new UiDriver(this);
    private UiDriver? _ui;
    public LogCapture LogLines { get; }
    public Scene Scene => Host.Scenes.Active;
    public GameTime Time => Host.Time;

    /// <summary>Registers a scene built in one go by <paramref name="build"/>.</summary>
    public void AddScene(string name, Action<Scene> build) => Host.Scenes.Register(name, new LambdaSceneBuilder(build));

    /// <summary>Builds and activates a scene at once, then runs one frame so every Start has run.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        AddScene(name, build);
        var scene = Host.Scenes.Load(name);
        Step();
        return scene;
    }

    public void Step(int frames = 1, float delta = FrameDelta)
    {
        for (int i = 0; i < frames; i++) Host.Tick(delta);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float delta = FrameDelta) => Step((int)MathF.Ceiling(seconds / delta - 1e-4f), delta);

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 1000, float delta = FrameDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.Tick(delta);
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Factory = null!;
    }

    private sealed class LambdaSceneBuilder(Action<Scene> build) : ISceneBuilder
    {
        public IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }
}
