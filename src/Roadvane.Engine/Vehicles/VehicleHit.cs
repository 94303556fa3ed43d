namespace Roadvane.Engine.Vehicles;

/// <summary>One felt knock: its contact impulse (N·s) and the health it took (0 when it cost nothing).</summary>
public readonly record struct VehicleHit(float Impulse, float HealthLost);
