namespace Roadvane.Engine;

/// <summary>Feeds pointer input to the UI widgets of the running scenes, once per frame before the frame notifications.</summary>
public sealed class UiSystem
{
    internal UiSystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    internal void ProcessInput() { }
}
