using System.Numerics;

namespace Roadvane.Engine;

/// <summary>Keys the game reads; the front end maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, Delete, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Home, End, PageUp, PageDown,
}

/// <summary>Gamepad axes, each -1..1 (triggers 0..1).</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>One finger on a touch screen: its id, where it is (window pixels, y down) and how far it moved since the frame before.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// One frame's input. The front end (or a test) writes the current state with the Set methods; at
/// the start of each frame the host compares it with the frame before so that "down this frame"
/// and "up this frame" hold for exactly one frame. Pointer positions are in window pixels, y down.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldBefore = new();
    private readonly bool[] _pointer = new bool[3];
    private readonly bool[] _pointerBefore = new bool[3];
    private readonly float[] _axes = new float[6];
    private readonly bool[] _pad = new bool[12];
    private readonly bool[] _padBefore = new bool[12];
    private readonly List<char> _typed = new();
    private readonly List<char> _typedThisFrame = new();
    private float _wheelAccum;
    private readonly List<(int Id, Vector2 Position)> _touchesSet = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _touchesBefore = new();

    public Vector2 PointerPosition { get; private set; }
    public float WheelDelta { get; private set; }
    public bool GamepadConnected { get; set; }
    /// <summary>The fingers on the screen this frame (none without a touch screen), each with its movement since the frame before.</summary>
    public IReadOnlyList<Touch> Touches => _touches;
    /// <summary>Characters typed during this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedCharacters => _typedThisFrame;

    public void SetKey(Key key, bool down)
    {
        if (down) _held.Add(key); else _held.Remove(key);
    }

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;
    public void SetPointerButton(int button, bool down) => _pointer[button] = down;
    public void AddWheel(float delta) => _wheelAccum += delta;
    public void SetGamepadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    public void SetGamepadButton(GamepadButton button, bool down) => _pad[(int)button] = down;
    public void TypeCharacter(char c) => _typed.Add(c);

    /// <summary>The fingers on the screen now, each by the id it keeps while it stays down, positions in window pixels.</summary>
    public void SetTouches(IEnumerable<(int Id, Vector2 Position)> touches)
    {
        _touchesSet.Clear();
        _touchesSet.AddRange(touches);
    }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_heldBefore.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _heldBefore.Contains(key);

    public bool GetPointer(int button = 0) => _pointer[button];
    public bool GetPointerDown(int button = 0) => _pointer[button] && !_pointerBefore[button];
    public bool GetPointerUp(int button = 0) => !_pointer[button] && _pointerBefore[button];

    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];
    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b] && !_padBefore[(int)b];

    /// <summary>Called by the host at the start of a frame: what was set since the last frame becomes this frame's input.</summary>
    internal void BeginFrame()
    {
        WheelDelta = _wheelAccum;
        _wheelAccum = 0;
        _typedThisFrame.Clear();
        _typedThisFrame.AddRange(_typed);
        _typed.Clear();
        _touchesBefore.Clear();
        _touchesBefore.AddRange(_touches);
        _touches.Clear();
        foreach (var (id, position) in _touchesSet)
        {
            // A finger that just came down has not moved yet.
            var before = _touchesBefore.FindIndex(t => t.Id == id);
            _touches.Add(new Touch(id, position, before < 0 ? Vector2.Zero : position - _touchesBefore[before].Position));
        }
    }

    /// <summary>Called at the end of a frame: remembers this frame's state for the next frame's edges.</summary>
    internal void EndFrame()
    {
        _heldBefore.Clear();
        _heldBefore.UnionWith(_held);
        Array.Copy(_pointer, _pointerBefore, _pointer.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
    }
}
