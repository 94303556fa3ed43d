using Roadvane.Engine;

/// <summary>Marks a bridge of the city; the bridge's deck and pillars are its children.</summary>
public sealed class Bridge : Component
{
}
