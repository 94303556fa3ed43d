namespace Roadvane.Engine.Vehicles;

/// <summary>The inputs of one driving action: a key, a second key, and a gamepad input; <see cref="Key.None"/> / <see cref="PadInput.None"/> when unbound.</summary>
public readonly record struct DriveBinding(Key Key, Key AltKey, PadInput Pad)
{
    /// <summary>The slots of a binding, in the settings' column order.</summary>
    public enum Slot { Key, AltKey, Pad }
}
