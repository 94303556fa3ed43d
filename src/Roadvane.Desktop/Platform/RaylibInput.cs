using Raylib_cs;
using Roadvane.Engine;

namespace Roadvane.Desktop.Platform;

/// <summary>Copies this frame's keyboard, mouse, touches and first gamepad into the engine's input state.</summary>
public static class RaylibInput
{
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

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        foreach (var (axis, rl) in KeyMap.Axes)
            input.SetGamepadAxis(axis, pad ? KeyMap.AxisValue(axis, Raylib.GetGamepadAxisMovement(0, rl)) : 0f);
        foreach (var (button, rl) in KeyMap.Buttons)
            input.SetGamepadButton(button, pad && Raylib.IsGamepadButtonDown(0, rl));
    }
}
