namespace Roadvane.Engine.Vehicles;

/// <summary>
/// What the driver asks of a vehicle this frame. Keyboard and gamepad (<see cref="VehicleInputMapper"/>),
/// on-screen pedals and wheel, AI drivers and tests all write here; the vehicle reads it each physics step.
/// Pedals are 0..1; steering −1 (left) .. 1 (right). The one-shot requests stay set until the vehicle takes them.
/// </summary>
public sealed class VehicleInput
{
    private float _throttle, _brake, _steer, _handbrake;

    public float Throttle { get => _throttle; set => _throttle = Math.Clamp(value, 0f, 1f); }
    public float Brake { get => _brake; set => _brake = Math.Clamp(value, 0f, 1f); }
    public float Steer { get => _steer; set => _steer = Math.Clamp(value, -1f, 1f); }
    public float Handbrake { get => _handbrake; set => _handbrake = Math.Clamp(value, 0f, 1f); }
    public bool Horn { get; set; }

    /// <summary>One pedal axis: positive is throttle, negative is brake.</summary>
    public void SetPedals(float axis)
    {
        Throttle = Math.Max(0f, axis);
        Brake = Math.Max(0f, -axis);
    }

    public bool SwitchCameraRequested { get; set; }
    public bool ToggleLightsRequested { get; set; }
    public bool StartStopEngineRequested { get; set; }
    public IndicatorState? IndicatorRequested { get; set; }

    /// <summary>Lets go of every control.</summary>
    public void Release()
    {
        _throttle = _brake = _steer = _handbrake = 0f;
        Horn = false;
    }
}

/// <summary>Turn indicators: off, left, right, or all four (hazard).</summary>
public enum IndicatorState { Off = 0, Left = 1, Right = 2, All = 3 }
