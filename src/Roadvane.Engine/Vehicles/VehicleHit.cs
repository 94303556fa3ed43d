namespace Roadvane.Engine.Vehicles;

/// <summary>One costly knock: its contact impulse (N·s) and the health it took.</summary>
public readonly record struct VehicleHit(float Impulse, float HealthLost);
