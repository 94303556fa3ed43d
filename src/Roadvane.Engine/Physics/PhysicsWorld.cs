namespace Roadvane.Engine;

/// <summary>The host's rigid-body world; stepped once per physics step after the components' physics-step notifications.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>Advances every body by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Delivers trigger enter/stay/exit and contact notifications gathered by the last step.</summary>
    internal void DeliverNotifications() { }
}
