using System.Text;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScript;

/// <summary>
/// Records in the preferences store as the JSON of their public fields: plain, or encoded (the UTF-16LE bytes of the JSON in Base64),
/// the form every record of the game is stored in. Plain values are written straight to the store.
/// </summary>
public static class Storage
{
    private static readonly ILogger s_log = Log.For(typeof(Storage));

    /// <summary>Every key the game stores. Keys are case-sensitive.</summary>
    public static class Keys
    {
        /// <summary>Encoded <c>Authentication.Params</c>: the stored sign-in method.</summary>
        public const string Auth = "#auth";
        /// <summary>Encoded <c>LevelManager.SaveSlot</c>: the unlocked level ids.</summary>
        public const string SaveSlot = "#saveslot";
        /// <summary>Integer: id of the route chosen on the map; 0 when absent.</summary>
        public const string Route = "#route";
        /// <summary>Integer: index of the trailer to attach; 0 when absent.</summary>
        public const string Trailer = "#trailer";
        /// <summary>Integer: index of the selected truck chassis; 0 when absent.</summary>
        public const string Chassis = "#chassis";
        /// <summary>Integer: index of the selected company avatar (0 to 59); 0 when absent.</summary>
        public const string Avatar = "#savatar";
        /// <summary>Text: decimal UTC ticks at which the next daily gift is available; available now when absent.</summary>
        public const string GiftTicks = "#gift_ticks";
        /// <summary>Text: decimal UTC ticks at which the next free spin is available; available now when absent.</summary>
        public const string SpinTime = "#spin_time";
        /// <summary>Text: decimal UTC ticks of the last daily gift claimed; a clock set back before it gives no gift.</summary>
        public const string GiftClaimed = "#gift_claimed";
        /// <summary>Text: decimal UTC ticks of the last free spin taken; a clock set back before it gives no spin.</summary>
        public const string SpinClaimed = "#spin_claimed";
        /// <summary>Integer: language code of the chosen language.</summary>
        public const string Language = "#language";
        /// <summary>Integer: engine quality level.</summary>
        public const string QualitySettings = "#quality_settings";
        /// <summary>Integer: driving control (0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick); <see cref="DefaultControlSettings"/> when absent.</summary>
        public const string ControlSettings = "#control_settings";
        /// <summary>Integer: 1 sound on, 0 sound off; <see cref="DefaultAudioSettings"/> when absent.</summary>
        public const string AudioSettings = "#audio_settings";
        /// <summary>Integer 0..100: music volume in percent; <see cref="DefaultVolume"/> when absent.</summary>
        public const string MusicVolume = "#music_volume";
        /// <summary>Integer 0..100: sound effects volume in percent; <see cref="DefaultVolume"/> when absent.</summary>
        public const string EffectsVolume = "#effects_volume";
        /// <summary>Integer 1 once the mission tutorial has started.</summary>
        public const string GameTut = "#game_tut";
        /// <summary>Text: the new-level message the home page shows once and then deletes.</summary>
        public const string NewLevelMessage = "ign";
        /// <summary>Text: ids of the two scheduled reminder notifications, "id1,id2".</summary>
        public const string Notifications = "#not";

        /// <summary>Integers: the window's place on the desktop and its size in windowed mode, from the last run.</summary>
        public const string WindowX = "#window_x", WindowY = "#window_y", WindowWidth = "#window_width", WindowHeight = "#window_height";
        /// <summary>Integer 1 while the window fills the screen (borderless), 0 windowed.</summary>
        public const string WindowFullScreen = "#window_fullscreen";
        /// <summary>Text: the driving key and gamepad bindings the player changed, as JSON (<c>DriveBindings</c>); the defaults when absent.</summary>
        public const string KeyBindings = "#key_bindings";

        public const int DefaultControlSettings = 2;
        public const int DefaultAudioSettings = 1;
        public const int DefaultVolume = 100;

        /// <summary>Encoded <c>TruckAccessory.CustomPrefs</c> of one truck: stored under the truck's catalog item id (e.g. "truck_01").</summary>
        public static string Accessories(string catalogItemId) => catalogItemId;

        /// <summary>Integer of one free-coin entry (1 available, 0 claimed): stored under the entry's own id.</summary>
        public static string FreeCoin(string entryId) => entryId;
    }

    // A record is stored as its public fields, nothing else: a property that reads a field in another form
    // (Authentication.Params.Info) would otherwise be written beside it.
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    private static void FieldsOnly(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        for (int i = type.Properties.Count - 1; i >= 0; i--)
            if (type.Properties[i].AttributeProvider is PropertyInfo) type.Properties.RemoveAt(i);
    }

    private static Preferences Prefs =>
        (GameHost.Current ?? throw new InvalidOperationException("Storage needs a running game host")).Preferences;

    /// <summary>Stores the JSON of the record <paramref name="obj"/> under <paramref name="key"/>, encoded when asked.</summary>
    public static bool Write(string key, object obj, bool encrypt)
    {
        if (obj is string text)
        {
            s_log.LogError("Storage : refused to store a text as a record under '{Key}': {Text}", key, text);
            return false;
        }
        Prefs.SetString(key, encrypt ? ToEncodedJSON(obj) : ToJSON(obj));
        return true;
    }

    /// <summary>
    /// Reads the record under <paramref name="key"/> into <paramref name="value"/>. An absent key, or a stored
    /// text that is not of the expected form, leaves <paramref name="value"/> as it was and returns false.
    /// </summary>
    public static bool Read<T>(string key, ref T value, bool encrypt)
    {
        var prefs = Prefs;
        if (!prefs.HasKey(key))
        {
            s_log.LogInformation("Storage : the given key's value pair does not exist! key:  {Key}", key);
            return false;
        }
        var stored = prefs.GetString(key);
        T? parsed;
        try
        {
            var json = encrypt ? FromEncodedJSON(stored) : stored;
            parsed = JsonSerializer.Deserialize<T>(json, s_json);
        }
        catch (Exception e) when (e is FormatException or JsonException or NotSupportedException or ArgumentException)
        {
            s_log.LogWarning("Storage : the value under '{Key}' is not a stored {Type} ({Reason}); reading it as absent", key, typeof(T).Name, e.Message);
            return false;
        }
        if (parsed == null)
        {
            value = default!;
            s_log.LogError("Storage : operation failed while trying to read!");
            return false;
        }
        value = parsed;
        return true;
    }

    public static string ToJSON(object obj) => JsonSerializer.Serialize(obj, obj.GetType(), s_json);

    /// <summary>JSON of <paramref name="obj"/> → UTF-16LE bytes → Base64.</summary>
    public static string ToEncodedJSON(object obj) => Convert.ToBase64String(Encoding.Unicode.GetBytes(ToJSON(obj)));

    /// <summary>Base64 → UTF-16LE bytes → JSON text.</summary>
    /// <exception cref="FormatException">the text is not Base64 of whole UTF-16 code units.</exception>
    public static string FromEncodedJSON(string source)
    {
        var bytes = Convert.FromBase64String(source);
        if (bytes.Length % 2 != 0) throw new FormatException("the decoded bytes are not whole UTF-16 code units");
        return Encoding.Unicode.GetString(bytes);
    }
}
