using Roadvane.Engine;
using RlKey = Raylib_cs.KeyboardKey;
using RlPadAxis = Raylib_cs.GamepadAxis;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Roadvane.Desktop.Platform;

/// <summary>Raylib's key, gamepad axis and button codes for the engine's own.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(Key Key, RlKey Raylib)> Keys = BuildKeys();

    public static readonly IReadOnlyList<(GamepadAxis Axis, RlPadAxis Raylib)> Axes = new[]
    {
        (GamepadAxis.LeftX, RlPadAxis.LeftX), (GamepadAxis.LeftY, RlPadAxis.LeftY),
        (GamepadAxis.RightX, RlPadAxis.RightX), (GamepadAxis.RightY, RlPadAxis.RightY),
        (GamepadAxis.LeftTrigger, RlPadAxis.LeftTrigger), (GamepadAxis.RightTrigger, RlPadAxis.RightTrigger),
    };

    /// <summary>Face buttons by position (south = the bottom one), as the engine names them.</summary>
    public static readonly IReadOnlyList<(GamepadButton Button, RlPadButton Raylib)> Buttons = new[]
    {
        (GamepadButton.South, RlPadButton.RightFaceDown), (GamepadButton.East, RlPadButton.RightFaceRight),
        (GamepadButton.West, RlPadButton.RightFaceLeft), (GamepadButton.North, RlPadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPadButton.LeftTrigger1), (GamepadButton.RightShoulder, RlPadButton.RightTrigger1),
        (GamepadButton.Start, RlPadButton.MiddleRight), (GamepadButton.Select, RlPadButton.MiddleLeft),
        (GamepadButton.DpadUp, RlPadButton.LeftFaceUp), (GamepadButton.DpadDown, RlPadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPadButton.LeftFaceLeft), (GamepadButton.DpadRight, RlPadButton.LeftFaceRight),
    };

    /// <summary>Raylib reports triggers from -1 (released) to 1; the engine from 0 to 1.</summary>
    public static float AxisValue(GamepadAxis axis, float raylibValue) =>
        axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? (raylibValue + 1f) / 2f : raylibValue;

    private static (Key, RlKey)[] BuildKeys()
    {
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        var list = new List<(Key, RlKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            if (name.StartsWith("Alpha", StringComparison.Ordinal)) name = digits[name[5] - '0'];
            // Most names agree; a key without a Raylib twin is left out and caught by the key map test.
            if (Enum.TryParse<RlKey>(name, out var rl)) list.Add((key, rl));
        }
        return list.ToArray();
    }
}
