/*
 * Storage is checked here as a round trip between records and text preferences, in plain JSON or
 * in an encoded form that is Base64 over UTF-16LE JSON. Tests that need a store open a TestGame,
 * write through Storage or put raw values straight into the host's preferences, then read back and
 * look at both the result and the log. Throughout, a read that yields no record returns false, and
 * apart from stored JSON null it leaves the caller's object in place.
 */
using Microsoft.Extensions.Logging;
using Roadvane.TestKit;
using UtilityScript;

namespace Roadvane.Tests;

public class StorageTests
{
    public sealed class Params
    {
        /// <summary>
        /// The field name is itself the JSON member name in the expected texts, so renaming it
        /// breaks the constant above and the raw JSON cases below.
        /// </summary>
        public int type;
    }

    private const string GuestEncoded = "ewAiAHQAeQBwAGUAIgA6ADEAfQA="; // Base64 of the UTF-16LE bytes of {"type":1}

    [Fact]
    public void Encoded_form_is_base64_of_utf16le_json()
    {
        Assert.Equal(GuestEncoded, Storage.ToEncodedJSON(new Params { type = 1 }));
        Assert.Equal("{\"type\":1}", Storage.FromEncodedJSON(GuestEncoded));
    }

    [Theory]
    [InlineData(true, GuestEncoded)]
    [InlineData(false, "{\"type\":1}")]
    public void Write_stores_the_form_asked_for_and_read_returns_the_record(bool encrypt, string stored)
    {
        // The store is inspected between the write and the read, so a write and read that were
        // wrong in matching ways would still be caught.
        using var game = new TestGame();
        Assert.True(Storage.Write("#auth", new Params { type = 1 }, encrypt));
        Assert.Equal(stored, game.Host.Preferences.GetString("#auth"));
        var read = new Params();
        Assert.True(Storage.Read("#auth", ref read, encrypt));
        Assert.Equal(1, read.type);
    }

    [Fact]
    public void Non_ascii_texts_survive_the_encoded_form()
    {
        using var game = new TestGame();
        // Characters outside ASCII would be damaged by a one-byte encoding; two bytes per UTF-16
        // unit carry them through.
        var slot = new Dictionary<string, string> { ["name"] = "Şirket Größe 公司" };
        Storage.Write("k", slot, encrypt: true);
        var read = new Dictionary<string, string>();
        Assert.True(Storage.Read("k", ref read, encrypt: true));
        Assert.Equal("Şirket Größe 公司", read["name"]);
    }

    [Fact]
    public void Absent_key_leaves_value_untouched_and_logs_info()
    {
        using var game = new TestGame();
        var original = new Params { type = 7 };
        // The second reference lets the check below tell an untouched object from a new one
        // holding equal values.
        var value = original;
        Assert.False(Storage.Read("#auth", ref value, encrypt: true));
        Assert.Same(original, value);
        Assert.True(game.LogLines.Contains("Storage : the given key's value pair does not exist! key:  #auth", LogLevel.Information));
    }

    // Stored text → how it reads with encrypt true / false: null means "read as absent with a warning".
    [Theory]
    [InlineData("{\"type\":1}", true)]              // plain JSON is not Base64
    [InlineData("not base64!", true)]
    [InlineData("ewAiAHQAeQBwAGUAIgA6ADEAfQ", true)] // Base64 cut short
    [InlineData("AA==", true)]                      // odd number of bytes
    [InlineData("ewAiAHQA", true)]                  // valid Base64 of broken JSON
    [InlineData(GuestEncoded, false)]               // encoded text read as plain JSON
    [InlineData("{\"type\":\"guest\"}", false)]     // wrong member type
    [InlineData("", false)]
    public void Unreadable_value_reads_as_absent_with_a_warning(string stored, bool encrypt)
    {
        // Each case fails at a different stage: Base64 decoding, pairing bytes into UTF-16 units,
        // or JSON parsing. "AA==" decodes to a single byte, half a character, while "ewAiAHQA"
        // decodes cleanly to three characters that are not complete JSON. All must end the same
        // way, with false, the old object and a warning naming the key.
        using var game = new TestGame();
        game.Host.Preferences.SetString("#auth", stored);
        var original = new Params { type = 7 };
        var value = original;
        Assert.False(Storage.Read("#auth", ref value, encrypt));
        Assert.Same(original, value);
        Assert.True(game.LogLines.Contains("#auth", LogLevel.Warning));
    }

    [Fact]
    public void Value_of_another_kind_reads_as_absent()
    {
        using var game = new TestGame();
        // An integer sits under the key, so the key exists but holds no text to decode.
        game.Host.Preferences.SetInt("#auth", 3);
        var value = new Params { type = 7 };
        Assert.False(Storage.Read("#auth", ref value, encrypt: true));
        Assert.Equal(7, value.type);
    }

    [Fact]
    public void Json_null_sets_none_and_logs_the_read_failure()
    {
        using var game = new TestGame();
        game.Host.Preferences.SetString("#auth", "null");
        game.ExpectLogged("Storage : operation failed while trying to read!");
        // The text null is valid JSON, so unlike unreadable text it replaces the caller's object
        // with null; the read still returns false and logs an error.
        Params? value = new Params();
        Assert.False(Storage.Read("#auth", ref value, encrypt: false));
        Assert.Null(value);
        Assert.True(game.LogLines.Contains("Storage : operation failed while trying to read!", LogLevel.Error));
    }

    [Fact]
    public void Writing_a_text_is_refused()
    {
        using var game = new TestGame();
        game.ExpectLogged("Storage : refused to store a text as a record under 'ign'");
        // A bare string is no record: the write returns false, creates no key, and puts the
        // refused text in the error log.
        Assert.False(Storage.Write("ign", "hello there", encrypt: true));
        Assert.False(game.Host.Preferences.HasKey("ign"));
        Assert.True(game.LogLines.Contains("hello there", LogLevel.Error));
    }

    [Fact]
    public void Key_table_spells_every_key_exactly()
    {
        // The two lists are compared position by position, so a new key must be added at the same
        // place in both. Changing a spelling would orphan values already saved under the old one.
        Assert.Equal(
            ["#auth", "#saveslot", "#route", "#trailer", "#chassis", "#savatar", "#gift_ticks", "#spin_time", "#language",
             "#quality_settings", "#control_settings", "#audio_settings", "#game_tut", "ign", "#not"],
            [Storage.Keys.Auth, Storage.Keys.SaveSlot, Storage.Keys.Route, Storage.Keys.Trailer, Storage.Keys.Chassis,
             Storage.Keys.Avatar, Storage.Keys.GiftTicks, Storage.Keys.SpinTime, Storage.Keys.Language,
             Storage.Keys.QualitySettings, Storage.Keys.ControlSettings, Storage.Keys.AudioSettings, Storage.Keys.GameTut,
             Storage.Keys.NewLevelMessage, Storage.Keys.Notifications]);
    }
}
