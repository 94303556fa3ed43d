/*
 * Checks stored key bindings from both ends: a running rig must follow the stored table and later
 * changes to it, and an unreadable table must yield defaults with one log line. Both tests go
 * through StoredSettings.Of, which wraps the preferences holding the text.
 */
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScript;
using Slot = Roadvane.Engine.Vehicles.DriveBinding.Slot;

namespace Roadvane.Tests.Truck;

public sealed class StoredKeyBindingsTests
{
    [Fact]
    public void The_rig_drives_with_the_stored_bindings_and_a_change_drives_at_once()
    {
        // The alternative key is cleared as well, so that T is the only key left for the throttle.
        var onT = DriveBindings.Default.With(DriveAction.Throttle, Slot.Key, Key.T).With(DriveAction.Throttle, Slot.AltKey, Key.None);
        using var rig = new RigFixture(prefs: host => StoredSettings.Of(host.Preferences).KeyBindings.Value = onT);
        var input = rig.Game.Host.Input;

        input.SetKey(Key.W, true);
        rig.Game.Step();
        Assert.Equal(0f, rig.Truck.Controls.Throttle);
        input.SetKey(Key.T, true);
        rig.Game.Step();
        Assert.Equal(1f, rig.Truck.Controls.Throttle);

        StoredSettings.Of(rig.Game.Host.Preferences).KeyBindings.Delete();
        // W has been down since the start, so with T released only the restored default can give
        // full throttle.
        input.SetKey(Key.T, false);
        rig.Game.Step();
        Assert.Equal(1f, rig.Truck.Controls.Throttle); // W drives again
    }

    [Theory]
    [InlineData("{\"Throttle\":", "cannot be read")]
    [InlineData("{\"Throttle\":{\"key\":\"Pedal\"}}", "Throttle.key")]
    public void A_stored_table_the_game_cannot_read_drives_with_defaults_and_says_so_once(string stored, string logged)
    {
        using var game = new TestGame();
        var prefs = new Preferences();
        prefs.SetString(Storage.Keys.KeyBindings, stored);
        var setting = StoredSettings.Of(prefs).KeyBindings;

        var first = setting.Value;
        Assert.Same(first, setting.Value); // read once per stored text, not every frame
        Assert.Equal(DriveBindings.Default[DriveAction.Throttle], first[DriveAction.Throttle]);
        Assert.Equal(1, game.LogLines.Count(logged));

        // Storing the defaults removes the entry instead of writing them out, which also clears
        // the unreadable text.
        setting.Value = DriveBindings.Default;
        Assert.False(prefs.HasKey(Storage.Keys.KeyBindings));
    }
}
