namespace Roadvane.Engine;

/// <summary>Runs the host's tweens once per frame, after the after-frame notifications.</summary>
public sealed class TweenEngine
{
    internal TweenEngine(GameHost host) => Host = host;

    public GameHost Host { get; }

    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
