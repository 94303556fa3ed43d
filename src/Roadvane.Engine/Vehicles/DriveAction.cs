namespace Roadvane.Engine.Vehicles;

/// <summary>What the driver can do with keys and a gamepad, in the order the settings list them.</summary>
public enum DriveAction
{
    Throttle, Brake, SteerLeft, SteerRight, Handbrake, Horn, Lights, Engine, IndicatorLeft, IndicatorRight, Hazard, Camera,
}
