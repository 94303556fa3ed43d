using System.Numerics;

namespace Roadvane.Engine;

/// <summary>A ray: start point and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
