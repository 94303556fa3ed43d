/*
 * Checks how driving actions are bound to keys and pad inputs, from reading an axis to storing the
 * table as JSON. Tables are built from the default with chained With calls, each of which returns
 * a table and leaves the one it was called on as it was. The reading and rebinding tests feed an
 * InputState by hand and ask the static readers what they make of it, so no game is run.
 */
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Slot = Roadvane.Engine.Vehicles.DriveBinding.Slot;

namespace Roadvane.Engine.Tests;

public class DriveBindingsTests
{
    /// <summary>
    /// Each row gives the input asked for, the axis set, its raw value and the expected reading. A
    /// push the other way reads 0, not a negative number, and a stick pushed up has a negative raw
    /// Y.
    /// </summary>
    [Theory]
    [InlineData(PadInput.RightTrigger, GamepadAxis.RightTrigger, 0.7f, 0.7f)]
    [InlineData(PadInput.LeftStickLeft, GamepadAxis.LeftX, -0.6f, 0.6f)]
    [InlineData(PadInput.LeftStickRight, GamepadAxis.LeftX, -0.6f, 0f)]
    [InlineData(PadInput.LeftStickRight, GamepadAxis.LeftX, 0.05f, 0f)] // inside the dead zone
    [InlineData(PadInput.RightStickUp, GamepadAxis.RightY, -1f, 1f)]
    [InlineData(PadInput.None, GamepadAxis.LeftX, 1f, 0f)]
    public void A_gamepad_input_reads_how_far_its_direction_is_pushed(PadInput pad, GamepadAxis axis, float value, float read)
    {
        var input = new InputState();
        input.SetGamepadAxis(axis, value);
        Assert.Equal(read, DriveBindings.Read(input, pad), 5);
    }

    [Fact]
    public void A_key_or_pad_input_bound_to_one_action_is_taken_off_the_others()
    {
        // W starts as the throttle's second key and South as the handbrake's button, so the first
        // two calls each take an input from another action. The third only replaces the throttle's
        // own first key.
        var b = DriveBindings.Default
            .With(DriveAction.Horn, Slot.AltKey, Key.W)
            .With(DriveAction.Camera, PadInput.South)
            .With(DriveAction.Throttle, Slot.Key, Key.T);

        Assert.Equal(new DriveBinding(Key.T, Key.None, PadInput.RightTrigger), b[DriveAction.Throttle]);
        Assert.Equal(new DriveBinding(Key.H, Key.W, PadInput.None), b[DriveAction.Horn]);
        Assert.Equal(PadInput.None, b[DriveAction.Handbrake].Pad);
        Assert.Equal(PadInput.South, b[DriveAction.Camera].Pad);
        Assert.Equal(DriveBindings.Default[DriveAction.Brake], b[DriveAction.Brake]);
        Assert.Equal(new DriveBinding(Key.Up, Key.W, PadInput.RightTrigger), DriveBindings.Default[DriveAction.Throttle]); // the default is untouched
        // The pad slot takes a PadInput, so passing a key for it is an error and not a silent
        // change.
        Assert.Throws<ArgumentException>(() => b.With(DriveAction.Horn, Slot.Pad, Key.J));
    }

    [Fact]
    public void A_stored_table_reads_back_and_what_it_cannot_name_keeps_the_default()
    {
        var changed = DriveBindings.Default.With(DriveAction.Lights, Slot.AltKey, Key.F5).With(DriveAction.Lights, PadInput.DpadUp);
        Assert.Equal(changed, DriveBindings.FromJson(changed.ToJson(), out var none));
        Assert.Empty(none);

        // One entry of each unusable kind: an unknown pad name, an unknown action, a number where
        // a name belongs, and a digit in a string, which must not pass as a key's numeric value.
        var partial = DriveBindings.FromJson("""
            {"Horn": {"key": "J", "pad": "Trumpet"}, "Fly": {"key": "F"}, "Brake": {"key": 7}, "Camera": {"alt": "1"}}
            """, out var skipped)!;
        Assert.Equal(new DriveBinding(Key.J, Key.None, PadInput.None), partial[DriveAction.Horn]);
        Assert.Equal(DriveBindings.Default[DriveAction.Brake], partial[DriveAction.Brake]);
        Assert.Equal(DriveBindings.Default[DriveAction.Camera], partial[DriveAction.Camera]);
        // Skipped entries are listed in the order of the text, by action alone when the action
        // itself is unknown.
        Assert.Equal(["Horn.pad", "Fly", "Brake.key", "Camera.alt"], skipped);

        Assert.Null(DriveBindings.FromJson("not json", out _));
        Assert.Null(DriveBindings.FromJson("[1]", out _));
    }

    [Fact]
    public void Rebinding_hears_a_pressed_button_before_a_pushed_stick_and_nothing_at_rest()
    {
        var input = new InputState();
        Assert.Equal(PadInput.None, DriveBindings.Pressed(input));
        // A trigger resting at 0.3 is too weak to count as a choice, while the stick at 0.9 is
        // enough.
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.3f);
        Assert.Equal(PadInput.None, DriveBindings.Pressed(input));
        input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        Assert.Equal(PadInput.LeftStickDown, DriveBindings.Pressed(input));
        input.SetGamepadButton(GamepadButton.West, true);
        Assert.Equal(PadInput.West, DriveBindings.Pressed(input));
        input.EndFrame();
        Assert.Equal(PadInput.LeftStickDown, DriveBindings.Pressed(input)); // the button is held, not pressed again
    }
}
