/*
 * StoredSettings gives typed entries over a raw preferences store, and these tests work on both
 * sides of it: they write raw values and read through the entry, or write through the entry and
 * inspect the raw value. The rules covered are defaults when absent, clamping on read, the stored
 * forms of flags, times and pairs, and change announcements. Entries are shared per store, so
 * subscribers and writers that fetch the settings separately meet on the same objects.
 */
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.TestKit;

namespace Roadvane.Tests;

public class StoredSettingsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty store.
    /// </summary>
    private readonly Preferences _prefs = new();
    /// <summary>
    /// The settings are looked up again on each access, which works only because Of returns the
    /// same object for the same store; otherwise a handler added through one access would miss a
    /// write made through the next.
    /// </summary>
    private StoredSettings Settings => StoredSettings.Of(_prefs);

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes an entry's name and this switch
    /// turns it into the entry. A new integer entry needs an arm here before it can get a row
    /// below.
    /// </summary>
    private IntSetting IntEntry(string name) => name switch
    {
        nameof(StoredSettings.Route) => Settings.Route,
        nameof(StoredSettings.Trailer) => Settings.Trailer,
        nameof(StoredSettings.Chassis) => Settings.Chassis,
        nameof(StoredSettings.Avatar) => Settings.Avatar,
        nameof(StoredSettings.Language) => Settings.Language,
        nameof(StoredSettings.QualitySettings) => Settings.QualitySettings,
        nameof(StoredSettings.ControlSettings) => Settings.ControlSettings,
        _ => throw new ArgumentException(name),
    };

    // entry, key in the store, value when absent, stored value → value read back
    [Theory]
    [InlineData(nameof(StoredSettings.Route), "#route", 0, 7, 7)]
    [InlineData(nameof(StoredSettings.Route), "#route", 0, -3, 0)]
    [InlineData(nameof(StoredSettings.Trailer), "#trailer", 0, -1, 0)]
    [InlineData(nameof(StoredSettings.Chassis), "#chassis", 0, 3, 3)]
    [InlineData(nameof(StoredSettings.Avatar), "#savatar", 0, 59, 59)]
    [InlineData(nameof(StoredSettings.Avatar), "#savatar", 0, 60, 59)]
    [InlineData(nameof(StoredSettings.Avatar), "#savatar", 0, -5, 0)]
    [InlineData(nameof(StoredSettings.Language), "#language", 10, 15, 15)]
    [InlineData(nameof(StoredSettings.QualitySettings), "#quality_settings", 0, -2, 0)]
    [InlineData(nameof(StoredSettings.ControlSettings), "#control_settings", 2, 3, 3)]
    [InlineData(nameof(StoredSettings.ControlSettings), "#control_settings", 2, 9, 3)]
    [InlineData(nameof(StoredSettings.ControlSettings), "#control_settings", 2, -1, 0)]
    public void Integer_entries_read_their_default_when_absent_and_clamp_what_is_stored(string entry, string key, int absent, int stored, int read)
    {
        var setting = IntEntry(entry);
        Assert.Equal(key, setting.Key);
        Assert.Equal(absent, setting.Value);
        Assert.False(setting.IsStored);

        // The raw store is written after the entry was already read once, so the entry must look
        // at the store again rather than keep its first answer. Out-of-range numbers are clamped
        // on reading: avatar 60 reads 59, and control setting 9 reads 3 while an absent one reads
        // 2.
        _prefs.SetInt(key, stored);

        Assert.Equal(read, setting.Value);
        // Looking an entry up by its key must give the same object as the property, or the two
        // routes would have separate subscribers.
        Assert.Same(setting, Settings.Int(key));
    }

    // stored value (null: absent) → audio on, tutorial started
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    [InlineData(4, true, true)]
    [InlineData(-2, false, false)]
    public void Flags_are_one_or_zero_with_their_defaults(int? stored, bool audio, bool tutorial)
    {
        // A null case writes nothing and so shows the defaults: audio on, tutorial not started.
        // Any stored number above zero counts as true, so 4 is true and -2 is false.
        if (stored is { } v)
        {
            _prefs.SetInt("#audio_settings", v);
            _prefs.SetInt("#game_tut", v);
        }
        Assert.Equal(audio, Settings.AudioSettings.Value);
        Assert.Equal(tutorial, Settings.GameTut.Value);
    }

    [Fact]
    public void Flags_and_times_are_written_in_the_stored_forms()
    {
        Settings.AudioSettings.Value = false;
        Settings.GameTut.Value = true;
        var at = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        Settings.GiftTime.Value = at;
        Settings.Reminders.Value = (12, 345);

        // The fallback -1 is neither flag value, so a missing key cannot pass for a stored 0.
        Assert.Equal(0, _prefs.GetInt("#audio_settings", -1));
        Assert.Equal(1, _prefs.GetInt("#game_tut", -1));
        Assert.Equal(at.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), _prefs.GetString("#gift_ticks"));
        Assert.Equal("12,345", _prefs.GetString("#not"));
        Assert.Equal(at, Settings.GiftTime.Value);
        // DateTime equality compares ticks and ignores Kind, so the UTC marking needs its own
        // check.
        Assert.Equal(DateTimeKind.Utc, Settings.GiftTime.Value!.Value.Kind);
        Assert.Equal((12, 345), Settings.Reminders.Value);
    }

    // stored text → the moment read back (ticks; null: available now)
    [Theory]
    [InlineData("638000000000000000", 638000000000000000L)]
    [InlineData("", null)]
    [InlineData("soon", null)]
    [InlineData("-5", null)]
    [InlineData("99999999999999999999", null)]
    public void A_stored_time_that_is_no_tick_count_reads_as_available_now(string stored, long? ticks)
    {
        // Text that is no usable tick count gives null instead of throwing. The twenty-digit case
        // is all digits but exceeds the range of a long, so it tests overflow rather than syntax.
        _prefs.SetString("#spin_time", stored);
        Assert.Equal(ticks, Settings.SpinTime.Value?.Ticks);
    }

    [Theory]
    [InlineData("3,4", true)]
    [InlineData("3", false)]
    [InlineData("3,4,5", false)]
    [InlineData("a,4", false)]
    public void Reminder_ids_read_as_a_pair_only_when_stored_as_one(string stored, bool pair)
    {
        _prefs.SetString("#not", stored);
        // Exactly two integers are required: "3,4,5" is rejected as a whole, not cut down to its
        // first two.
        Assert.Equal(pair ? (3, 4) : null, Settings.Reminders.Value);
    }

    [Fact]
    public void Texts_are_absent_until_written_and_storing_null_deletes_them()
    {
        var message = Settings.NewLevelMessage;
        Assert.Equal("ign", message.Key);
        Assert.Null(message.Value);

        message.Value = "Rome unlocked";
        Assert.Equal("Rome unlocked", _prefs.GetString("ign"));
        // Assigning null removes the key instead of storing an empty text, so the entry goes back
        // to being absent.
        message.Value = null;

        Assert.False(_prefs.HasKey("ign"));
    }

    [Fact]
    public void A_free_coin_entry_is_stored_under_its_own_id_and_available_until_claimed()
    {
        var entry = Settings.FreeCoin("fb_page");
        Assert.True(entry.Value);
        // True means still available, so claiming stores 0 under the bare id, and a missing key
        // reads as true.
        entry.Value = false;

        Assert.Equal(0, _prefs.GetInt("fb_page", -1));
        Assert.Same(entry, Settings.FreeCoin("fb_page"));
    }

    [Fact]
    public void Change_is_announced_once_with_the_new_value_to_every_holder_of_the_store()
    {
        var heard = new List<int>();
        StoredSettings.Of(_prefs).Chassis.Changed += heard.Add;

        // Announcements compare the value read before and after, not the raw number. From the
        // default 0, writing 2 announces 2, the repeat is silent, -4 is read as 0 and announces 0,
        // and deleting leaves 0 in effect, so two calls are heard.
        Settings.Chassis.Value = 2;
        Settings.Chassis.Value = 2;
        Settings.Chassis.Value = -4; // reads 0
        Settings.Chassis.Delete();   // still reads 0: no change

        Assert.Equal([2, 0], heard);
        Assert.Same(Settings, StoredSettings.Of(_prefs));
    }

    [Fact]
    public void Writing_the_default_stores_it_without_announcing_a_change()
    {
        var heard = 0;
        Settings.Language.Changed += _ => heard++;

        // Ten is already the value read when the key is absent, so the write changes IsStored but
        // not what a reader sees.
        Settings.Language.Value = 10;

        Assert.True(Settings.Language.IsStored);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_hear_the_change()
    {
        using var game = new TestGame();
        var settings = StoredSettings.Of(game.Host.Preferences);
        var heard = false;
        // The failing handler is added first on purpose: a plain multicast call would stop at its
        // exception and never reach the second handler.
        settings.Route.Changed += _ => throw new InvalidOperationException("boom");
        settings.Route.Changed += _ => heard = true;
        game.ExpectLogged("A subscriber of change of #route failed");

        settings.Route.Value = 3;

        Assert.True(heard);
        Assert.True(game.LogLines.Contains("A subscriber of change of #route failed"));
    }

    // stored, list length → index
    [Theory]
    [InlineData(2, 4, 2)]
    [InlineData(9, 4, 3)]
    [InlineData(-7, 4, 0)]
    [InlineData(5, 0, 0)]
    public void An_index_is_clamped_into_its_list(int stored, int count, int index)
    {
        // The stored index is limited to 0 through count - 1, so 9 in a list of 4 gives 3. An
        // empty list gives 0, which is no valid position, so a caller must still check the count
        // before indexing.
        _prefs.SetInt("#trailer", stored);
        Assert.Equal(index, Settings.Trailer.Index(count));
    }

    [Fact]
    public void Only_plain_keys_are_entries()
    {
        // Both keys exist in the store's vocabulary but hold no plain integer, so asking for them
        // as one throws instead of misreading them.
        Assert.Throws<ArgumentException>(() => Settings.Int("#saveslot"));
        Assert.Throws<ArgumentException>(() => Settings.Int("#gift_ticks"));
    }
}
