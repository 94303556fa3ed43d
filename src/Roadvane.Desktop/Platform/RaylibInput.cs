using Raylib_cs;
using Roadvane.Engine;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// Copies this frame's keyboard, mouse, touches and gamepads into the engine's input state. Every connected
/// gamepad drives: a button is down when it is down on any pad, an axis reads the pad pushed furthest.
/// </summary>
public static class RaylibInput
{
    /// <summary>Raylib's number of gamepad slots.</summary>
    public const int GamepadSlots = 4;

    public static void CopyInto(InputState input)
    {
        // A tap that went down and up between two frames still counts as down for one frame.
        foreach (var (key, rl) in KeyMap.Keys) input.SetKey(key, Raylib.IsKeyDown(rl) || Raylib.IsKeyPressed(rl));

        input.SetPointerPosition(Raylib.GetMousePosition());
        input.SetPointerButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);

        // Fingers on a touch screen (the mouse button alone counts as one, which pinches nothing).
        int touches = Raylib.GetTouchPointCount();
        input.SetTouches(touches == 0 ? [] : Enumerable.Range(0, touches).Select(i => (Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i))));

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            foreach (var c in char.ConvertFromUtf32(cp)) input.TypeCharacter(c);

        Span<bool> pads = stackalloc bool[GamepadSlots];
        bool any = false;
        for (int p = 0; p < GamepadSlots; p++) any |= pads[p] = Raylib.IsGamepadAvailable(p);
        input.GamepadConnected = any;
        foreach (var (axis, rl) in KeyMap.Axes)
        {
            float value = 0f;
            for (int p = 0; p < GamepadSlots; p++)
            {
                if (!pads[p]) continue;
                float v = KeyMap.AxisValue(axis, Raylib.GetGamepadAxisMovement(p, rl));
                if (MathF.Abs(v) > MathF.Abs(value)) value = v;
            }
            input.SetGamepadAxis(axis, value);
        }
        foreach (var (button, rl) in KeyMap.Buttons)
        {
            bool down = false;
            for (int p = 0; p < GamepadSlots && !down; p++) down = pads[p] && Raylib.IsGamepadButtonDown(p, rl);
            input.SetGamepadButton(button, down);
        }
    }
}
