/*
 * Checks KeyMap's key, axis and button tables and its axis conversion without opening a window.
 * The completeness tests compare the tables with the engine's enums, so an enum value added
 * without a table entry fails here. The theories pin single pairs and converted values.
 */
using Roadvane.Desktop.Platform;
using Roadvane.Engine;

namespace Roadvane.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_raylib_key()
    {
        var mapped = KeyMap.Keys.Select(k => k.Key).ToList();
        var expected = Enum.GetValues<Key>().Where(k => k != Key.None);

        // Both sides are sorted but not de-duplicated, so a missing key and a key listed twice
        // both fail.
        Assert.Equal(expected.Order(), mapped.Order());
        Assert.Equal(mapped.Count, KeyMap.Keys.Select(k => k.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.Alpha0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.W, Raylib_cs.KeyboardKey.W)]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(Key.PageDown, Raylib_cs.KeyboardKey.PageDown)]
    public void Keys_map_by_meaning(Key key, Raylib_cs.KeyboardKey raylib) =>
        Assert.Contains((key, raylib), KeyMap.Keys);

    [Fact]
    public void Every_gamepad_axis_and_button_is_mapped()
    {
        Assert.Equal(Enum.GetValues<GamepadAxis>(), KeyMap.Axes.Select(a => a.Axis).Order());
        Assert.Equal(Enum.GetValues<GamepadButton>(), KeyMap.Buttons.Select(b => b.Button).Order());
    }

    /// <summary>
    /// Triggers are rescaled from -1..1 to 0..1, so 0 becomes 0.5; stick values stay as they are.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftTrigger, -1f, 0f)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(GamepadAxis.RightTrigger, 0f, 0.5f)]
    [InlineData(GamepadAxis.LeftX, -1f, -1f)]
    [InlineData(GamepadAxis.RightY, 0.25f, 0.25f)]
    public void Triggers_rest_at_zero_sticks_pass_through(GamepadAxis axis, float raylib, float engine) =>
        Assert.Equal(engine, KeyMap.AxisValue(axis, raylib), 5);
}
