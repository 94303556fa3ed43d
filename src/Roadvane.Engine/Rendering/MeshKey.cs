namespace Roadvane.Engine;

/// <summary>Which unit mesh a renderer shows: a built-in shape (capsules by height step) or an engine mesh.</summary>
public readonly record struct MeshKey(MeshShape Shape, int CapsuleStep, Mesh? Custom);
