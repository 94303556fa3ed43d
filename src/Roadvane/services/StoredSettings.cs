using System.Runtime.CompilerServices;
using Roadvane.Engine;
using UtilityScript;

namespace Roadvane.Services;

/// <summary>
/// Every plain value the game keeps in the preferences store, one typed entry per key with its default
/// and its range. Records (the sign-in method "#auth", the save slot "#saveslot", a truck's accessory
/// record) are not entries: they go through <see cref="Storage"/>. There is one instance per store,
/// so a change made through any holder reaches every subscriber of the entry.
/// </summary>
public sealed class StoredSettings
{
    public const int LastAvatarIndex = 59;
    public const int LastControlSettings = 3;
    public const int MaxVolume = 100;
    public const int DefaultWindowWidth = 1280, DefaultWindowHeight = 720;
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    private static readonly ConditionalWeakTable<Preferences, StoredSettings> s_byStore = new();

    private readonly Preferences _prefs;
    private readonly Dictionary<string, IntSetting> _ints;
    private readonly Dictionary<string, FlagSetting> _freeCoins = new(StringComparer.Ordinal);

    private StoredSettings(Preferences prefs)
    {
        _prefs = prefs;
        Route = new IntSetting(prefs, Storage.Keys.Route, 0, min: 0);
        Trailer = new IntSetting(prefs, Storage.Keys.Trailer, 0, min: 0);
        Chassis = new IntSetting(prefs, Storage.Keys.Chassis, 0, min: 0);
        Avatar = new IntSetting(prefs, Storage.Keys.Avatar, 0, min: 0, max: LastAvatarIndex);
        GiftTime = new UtcTimeSetting(prefs, Storage.Keys.GiftTicks);
        SpinTime = new UtcTimeSetting(prefs, Storage.Keys.SpinTime);
        GiftClaimed = new UtcTimeSetting(prefs, Storage.Keys.GiftClaimed);
        SpinClaimed = new UtcTimeSetting(prefs, Storage.Keys.SpinClaimed);
        Language = new IntSetting(prefs, Storage.Keys.Language, (int)SystemLanguage.English);
        QualitySettings = new IntSetting(prefs, Storage.Keys.QualitySettings, 0, min: 0);
        ControlSettings = new IntSetting(prefs, Storage.Keys.ControlSettings, Storage.Keys.DefaultControlSettings, min: 0, max: LastControlSettings);
        AudioSettings = new FlagSetting(prefs, Storage.Keys.AudioSettings, Storage.Keys.DefaultAudioSettings == 1);
        MusicVolume = new IntSetting(prefs, Storage.Keys.MusicVolume, Storage.Keys.DefaultVolume, min: 0, max: MaxVolume);
        EffectsVolume = new IntSetting(prefs, Storage.Keys.EffectsVolume, Storage.Keys.DefaultVolume, min: 0, max: MaxVolume);
        GameTut = new FlagSetting(prefs, Storage.Keys.GameTut, false);
        NewLevelMessage = new TextSetting(prefs, Storage.Keys.NewLevelMessage);
        Reminders = new IntPairSetting(prefs, Storage.Keys.Notifications);
        WindowX = new IntSetting(prefs, Storage.Keys.WindowX, 0);
        WindowY = new IntSetting(prefs, Storage.Keys.WindowY, 0);
        WindowWidth = new IntSetting(prefs, Storage.Keys.WindowWidth, DefaultWindowWidth, min: MinWindowWidth);
        WindowHeight = new IntSetting(prefs, Storage.Keys.WindowHeight, DefaultWindowHeight, min: MinWindowHeight);
        WindowFullScreen = new FlagSetting(prefs, Storage.Keys.WindowFullScreen, false);
        KeyBindings = new DriveBindingsSetting(prefs, Storage.Keys.KeyBindings);
        _ints = new[] { Route, Trailer, Chassis, Avatar, Language, QualitySettings, ControlSettings, MusicVolume, EffectsVolume, WindowX, WindowY, WindowWidth, WindowHeight }
            .ToDictionary(s => s.Key, StringComparer.Ordinal);
    }

    /// <summary>The settings of <paramref name="prefs"/>; the same instance for the same store.</summary>
    public static StoredSettings Of(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return s_byStore.GetValue(prefs, p => new StoredSettings(p));
    }

    public Preferences Preferences => _prefs;

    /// <summary>"#route": id of the route chosen on the map; 0 when none was chosen.</summary>
    public IntSetting Route { get; }
    /// <summary>"#trailer": index of the trailer to attach; 0 when absent.</summary>
    public IntSetting Trailer { get; }
    /// <summary>"#chassis": index of the selected truck chassis; 0 when absent.</summary>
    public IntSetting Chassis { get; }
    /// <summary>"#savatar": index of the company avatar, 0 to <see cref="LastAvatarIndex"/>.</summary>
    public IntSetting Avatar { get; }
    /// <summary>"#gift_ticks": when the next daily gift is available; null (available now) when absent.</summary>
    public UtcTimeSetting GiftTime { get; }
    /// <summary>"#spin_time": when the next free spin is available; null (available now) when absent.</summary>
    public UtcTimeSetting SpinTime { get; }
    /// <summary>"#gift_claimed": when the last daily gift was claimed; null when never.</summary>
    public UtcTimeSetting GiftClaimed { get; }
    /// <summary>"#spin_claimed": when the last free spin was taken; null when never.</summary>
    public UtcTimeSetting SpinClaimed { get; }
    /// <summary>"#language": the language code of the chosen language. When absent the texts start in the device's language if there is a file for it (<see cref="IntSetting.ValueOr"/>), otherwise English.</summary>
    public IntSetting Language { get; }
    /// <summary>"#quality_settings": index of the engine quality level; the engine's current one when absent (<see cref="IntSetting.ValueOr"/>).</summary>
    public IntSetting QualitySettings { get; }
    /// <summary>"#control_settings": 0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick; 2 when absent.</summary>
    public IntSetting ControlSettings { get; }
    /// <summary>"#audio_settings": sound on (stored 1) or off (0); on when absent.</summary>
    public FlagSetting AudioSettings { get; }
    /// <summary>"#music_volume": music volume in percent, 0 to <see cref="MaxVolume"/>; full when absent.</summary>
    public IntSetting MusicVolume { get; }
    /// <summary>"#effects_volume": sound effects volume in percent, 0 to <see cref="MaxVolume"/>; full when absent.</summary>
    public IntSetting EffectsVolume { get; }
    /// <summary>"#game_tut": set once the mission tutorial has started.</summary>
    public FlagSetting GameTut { get; }
    /// <summary>"ign": the finished new-level message the home page shows once and deletes; null when there is none.</summary>
    public TextSetting NewLevelMessage { get; }
    /// <summary>"#not": the ids of the two scheduled return reminders, the 24-hour one first; null when none are scheduled.</summary>
    public IntPairSetting Reminders { get; }

    /// <summary>"#window_x", "#window_y": the windowed window's top-left corner on the desktop, from the last run; 0 when absent.</summary>
    public IntSetting WindowX { get; }
    public IntSetting WindowY { get; }
    /// <summary>"#window_width", "#window_height": the windowed window's size, at least 640 x 360; 1280 x 720 when absent.</summary>
    public IntSetting WindowWidth { get; }
    public IntSetting WindowHeight { get; }
    /// <summary>"#window_fullscreen": the window filled the screen when the last run ended; off when absent.</summary>
    public FlagSetting WindowFullScreen { get; }

    /// <summary>"#key_bindings": the driving keys and gamepad inputs (<see cref="Roadvane.Engine.Vehicles.DriveBindings"/>); the defaults when absent.</summary>
    public DriveBindingsSetting KeyBindings { get; }

    /// <summary>A free-coin entry's flag under its own id: available (stored 1) until claimed (0).</summary>
    public FlagSetting FreeCoin(string entryId)
    {
        ArgumentException.ThrowIfNullOrEmpty(entryId);
        if (!_freeCoins.TryGetValue(entryId, out var entry))
            _freeCoins[entryId] = entry = new FlagSetting(_prefs, Storage.Keys.FreeCoin(entryId), true);
        return entry;
    }

    /// <summary>The integer entry stored under <paramref name="key"/>.</summary>
    /// <exception cref="ArgumentException">no integer entry has that key.</exception>
    public IntSetting Int(string key) =>
        _ints.TryGetValue(key, out var entry) ? entry : throw new ArgumentException($"'{key}' is not an integer setting", nameof(key));
}
