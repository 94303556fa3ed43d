using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace Roadvane.TestKit;

/// <summary>
/// A headless game for tests: a host stepped frame by frame with a fixed delta, scenes built from
/// lambdas, and the log captured so tests can assert on its lines.
/// The engine logs a component's exception and carries on, so a test would not see it fail; instead,
/// every Error or Critical line the game logs must be declared with <see cref="ExpectLogged"/> (and
/// every declared one must appear), or the test fails with the lines and their exceptions. The check
/// runs when the game is disposed and at the end of each test method (<see cref="LogChecks"/>).
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float FrameDelta = 1f / 50f;

    private readonly ErrorLineCheck _errorLines = new();
    private int _linesChecked;
    private bool _disposed;
    private UiDriver? _ui;

    public TestGame(string? preferencesPath = null)
    {
        LogLines = new LogCapture();
        Log.Factory = LoggerFactory.Create(b => b.AddProvider(LogLines).SetMinimumLevel(LogLevel.Trace));
        Host = new GameHost(new GameHostOptions { PreferencesPath = preferencesPath });
        LogChecks.Created(this);
    }

    public GameHost Host { get; }

    /// <summary>Clicks, types and reads the UI through real hit testing.</summary>
    public UiDriver Ui => _ui ??= new UiDriver(this);
    public LogCapture LogLines { get; }
    public Scene Scene => Host.Scenes.Active;
    public GameTime Time => Host.Time;

    /// <summary>
    /// Declares that the test provokes an error line containing <paramref name="text"/> on purpose, before
    /// or after the step that logs it. The line must then appear before the test method ends (or the game
    /// is disposed); the expectation covers every error line containing the text.
    /// </summary>
    public void ExpectLogged(string text) => _errorLines.Expect(text);

    /// <summary>Checks the lines logged since the last check against the expectations declared since then.</summary>
    internal string? CheckLog()
    {
        var lines = LogLines.Lines;
        var report = _errorLines.Verify(lines.Skip(_linesChecked));
        _linesChecked = lines.Count;
        _errorLines.Clear();
        return report;
    }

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
        if (_disposed) return;
        _disposed = true;
        try { Host.Dispose(); }
        finally { Log.Factory = null!; }
        LogChecks.Disposed(this, CheckLog());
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
