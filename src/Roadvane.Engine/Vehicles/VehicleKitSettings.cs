using System.Numerics;

namespace Roadvane.Engine.Vehicles;

public enum SpeedUnit { Kmh = 0, Mph = 1 }

/// <summary>The vehicle recorder's state as the dashboard shows it.</summary>
public enum RecorderMode { Neutral = 0, Play = 1, Record = 2 }

/// <summary>Process-wide settings of the vehicle kit.</summary>
public static class VehicleKitSettings
{
    /// <summary>Unit the dashboard shows speeds in.</summary>
    public static SpeedUnit Units { get; set; } = SpeedUnit.Kmh;
    public static RecorderMode RecorderMode { get; set; } = RecorderMode.Neutral;
}

/// <summary>What the camera set-up of the player vehicle measured when it started.</summary>
public static class VehicleCameraConfig
{
    /// <summary>The player vehicle's footprint: width along its own x axis, length along its own z axis, measured unrotated.</summary>
    public static Vector2 Footprint { get; set; }
}
