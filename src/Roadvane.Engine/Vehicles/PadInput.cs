namespace Roadvane.Engine.Vehicles;

/// <summary>
/// One gamepad input a driving action can be bound to: a button (same order as <see cref="GamepadButton"/>),
/// a trigger, or one direction of a stick. Each reads 0..1.
/// </summary>
public enum PadInput
{
    None,
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
}
