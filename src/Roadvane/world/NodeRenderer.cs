using Roadvane.Engine;

/// <summary>Marks a guard-rail node object for the editor's node drawing; does nothing while the game runs.</summary>
public sealed class NodeRenderer : Component
{
}
