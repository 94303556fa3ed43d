using System.Text.Json;
using System.Text.Json.Nodes;

namespace Roadvane.Engine.Vehicles;

/// <summary>
/// The table of which keys and gamepad inputs drive: one <see cref="DriveBinding"/> per
/// <see cref="DriveAction"/>. A table is never changed; <see cref="With"/> makes the changed copy. A key
/// or a gamepad input drives one action only: binding it to one takes it off any other.
/// Stored as JSON, an object with a member per action ("Throttle": {"key": "Up", "alt": "W", "pad": "RightTrigger"});
/// an action missing from it keeps its default.
/// </summary>
public sealed class DriveBindings : IEquatable<DriveBindings>
{
    /// <summary>Stick travel below which a stick direction reads 0 (a worn stick does not creep).</summary>
    public const float StickDeadZone = 0.1f;
    /// <summary>How far a trigger or stick must go to count as pressed (for one-shot actions and when rebinding).</summary>
    public const float PressThreshold = 0.5f;

    public static readonly IReadOnlyList<DriveAction> Actions = Enum.GetValues<DriveAction>();

    /// <summary>Arrows or WASD, space handbrake, H horn, L lights, I engine, Q/E indicators, X hazard, C camera; right trigger throttle, left trigger brake, left stick steers, south button handbrake, north camera.</summary>
    public static DriveBindings Default { get; } = new([
        new(Key.Up, Key.W, PadInput.RightTrigger),
        new(Key.Down, Key.S, PadInput.LeftTrigger),
        new(Key.Left, Key.A, PadInput.LeftStickLeft),
        new(Key.Right, Key.D, PadInput.LeftStickRight),
        new(Key.Space, Key.None, PadInput.South),
        new(Key.H, Key.None, PadInput.None),
        new(Key.L, Key.None, PadInput.None),
        new(Key.I, Key.None, PadInput.None),
        new(Key.Q, Key.None, PadInput.None),
        new(Key.E, Key.None, PadInput.None),
        new(Key.X, Key.None, PadInput.None),
        new(Key.C, Key.None, PadInput.North),
    ]);

    private readonly DriveBinding[] _byAction;

    private DriveBindings(DriveBinding[] byAction) => _byAction = byAction;

    public DriveBinding this[DriveAction action] => _byAction[(int)action];

    /// <summary>A copy with <paramref name="slot"/> of <paramref name="action"/> bound to <paramref name="key"/>, taken off every other place it had.</summary>
    public DriveBindings With(DriveAction action, DriveBinding.Slot slot, Key key)
    {
        if (slot == DriveBinding.Slot.Pad) throw new ArgumentException("a key goes into a key slot", nameof(slot));
        var copy = (DriveBinding[])_byAction.Clone();
        if (key != Key.None)
            for (int a = 0; a < copy.Length; a++)
                copy[a] = copy[a] with { Key = copy[a].Key == key ? Key.None : copy[a].Key, AltKey = copy[a].AltKey == key ? Key.None : copy[a].AltKey };
        ref var b = ref copy[(int)action];
        b = slot == DriveBinding.Slot.Key ? b with { Key = key } : b with { AltKey = key };
        return new DriveBindings(copy);
    }

    /// <summary>A copy with <paramref name="action"/>'s gamepad input set to <paramref name="pad"/>, taken off every other action that had it.</summary>
    public DriveBindings With(DriveAction action, PadInput pad)
    {
        var copy = (DriveBinding[])_byAction.Clone();
        if (pad != PadInput.None)
            for (int a = 0; a < copy.Length; a++)
                if (copy[a].Pad == pad) copy[a] = copy[a] with { Pad = PadInput.None };
        copy[(int)action] = copy[(int)action] with { Pad = pad };
        return new DriveBindings(copy);
    }

    /// <summary>1 while a key of <paramref name="action"/> is held, else 0.</summary>
    public float KeyValue(InputState input, DriveAction action)
    {
        var b = this[action];
        return Held(input, b.Key) || Held(input, b.AltKey) ? 1f : 0f;
    }

    /// <summary>True in the frame a key of <paramref name="action"/> went down.</summary>
    public bool KeyDown(InputState input, DriveAction action)
    {
        var b = this[action];
        return (b.Key != Key.None && input.GetKeyDown(b.Key)) || (b.AltKey != Key.None && input.GetKeyDown(b.AltKey));
    }

    /// <summary>How far <paramref name="action"/>'s gamepad input is pushed, 0..1.</summary>
    public float PadValue(InputState input, DriveAction action) => Read(input, this[action].Pad);

    /// <summary>How far <paramref name="pad"/> is pushed on the gamepads, 0..1.</summary>
    public static float Read(InputState input, PadInput pad) => pad switch
    {
        PadInput.None => 0f,
        <= PadInput.DpadRight => input.GetGamepadButton((GamepadButton)(pad - PadInput.South)) ? 1f : 0f,
        PadInput.LeftTrigger => input.GetAxis(GamepadAxis.LeftTrigger),
        PadInput.RightTrigger => input.GetAxis(GamepadAxis.RightTrigger),
        PadInput.LeftStickLeft => Stick(-input.GetAxis(GamepadAxis.LeftX)),
        PadInput.LeftStickRight => Stick(input.GetAxis(GamepadAxis.LeftX)),
        PadInput.LeftStickUp => Stick(-input.GetAxis(GamepadAxis.LeftY)),
        PadInput.LeftStickDown => Stick(input.GetAxis(GamepadAxis.LeftY)),
        PadInput.RightStickLeft => Stick(-input.GetAxis(GamepadAxis.RightX)),
        PadInput.RightStickRight => Stick(input.GetAxis(GamepadAxis.RightX)),
        PadInput.RightStickUp => Stick(-input.GetAxis(GamepadAxis.RightY)),
        PadInput.RightStickDown => Stick(input.GetAxis(GamepadAxis.RightY)),
        _ => 0f,
    };

    /// <summary>The gamepad input pushed past <see cref="PressThreshold"/> this frame (a button just pressed first), or None.</summary>
    public static PadInput Pressed(InputState input)
    {
        foreach (var button in Enum.GetValues<GamepadButton>())
            if (input.GetGamepadButtonDown(button)) return PadInput.South + (int)button;
        for (var pad = PadInput.LeftTrigger; pad <= PadInput.RightStickDown; pad++)
            if (Read(input, pad) > PressThreshold) return pad;
        return PadInput.None;
    }

    private static float Stick(float v) => v > StickDeadZone ? v : 0f;

    private static bool Held(InputState input, Key key) => key != Key.None && input.GetKey(key);

    public string ToJson()
    {
        var root = new JsonObject();
        foreach (var action in Actions)
        {
            var b = this[action];
            root[action.ToString()] = new JsonObject { ["key"] = b.Key.ToString(), ["alt"] = b.AltKey.ToString(), ["pad"] = b.Pad.ToString() };
        }
        return root.ToJsonString();
    }

    /// <summary>Reads a stored table; null when it is not a JSON object of actions. An unknown action, key or input is skipped (the default stays) and named in <paramref name="skipped"/>.</summary>
    public static DriveBindings? FromJson(string json, out IReadOnlyList<string> skipped)
    {
        var names = new List<string>();
        skipped = names;
        JsonObject? root;
        try { root = JsonNode.Parse(json) as JsonObject; }
        catch (JsonException) { return null; }
        if (root == null) return null;
        var table = (DriveBinding[])Default._byAction.Clone();
        foreach (var (name, node) in root)
        {
            if (!Enum.TryParse<DriveAction>(name, out var action) || !Enum.IsDefined(action) || node is not JsonObject member)
            {
                names.Add(name);
                continue;
            }
            ref var b = ref table[(int)action];
            if (Member<Key>(member, "key", names, name) is { } key) b = b with { Key = key };
            if (Member<Key>(member, "alt", names, name) is { } alt) b = b with { AltKey = alt };
            if (Member<PadInput>(member, "pad", names, name) is { } pad) b = b with { Pad = pad };
        }
        return new DriveBindings(table);
    }

    private static T? Member<T>(JsonObject member, string field, List<string> skipped, string action) where T : struct, Enum
    {
        if (!member.TryGetPropertyValue(field, out var node) || node == null) return null;
        if (node is JsonValue value && value.TryGetValue<string>(out var text) && Enum.TryParse<T>(text, out var parsed)
            && Enum.IsDefined(parsed) && !int.TryParse(text, out _))
            return parsed;
        skipped.Add(action + "." + field);
        return null;
    }

    public bool Equals(DriveBindings? other) => other != null && _byAction.AsSpan().SequenceEqual(other._byAction);
    public override bool Equals(object? obj) => Equals(obj as DriveBindings);
    public override int GetHashCode() => _byAction.Aggregate(0, (h, b) => HashCode.Combine(h, b));
}
