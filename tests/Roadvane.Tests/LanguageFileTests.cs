/*
 * Checks the translation files on disk against English, against the identifiers the game looks up,
 * and against the list that names the files. Most tests run once per language file, with file
 * names supplied by LanguageFiles, and read the texts through Load, which itself fails on
 * malformed or repeated entries. Placeholders reduces a text to its sorted format items, so texts
 * can be compared without regard to word order. RequiredIds is a table written by hand, extended
 * with the names of actions, keys and gamepad inputs taken from their enums.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Roadvane.Tests;

/// <summary>
/// The shipped language files: each one a JSON object of string members, all holding the same
/// identifiers as English, every text with the placeholders its caller fills in.
/// </summary>
public partial class LanguageFileTests
{
    /// <summary>
    /// The other files are measured against this one, so an identifier has to be added here and in
    /// each of them together.
    /// </summary>
    private const string ReferenceFile = "en.json";

    /// <summary>
    /// Identifiers the game code looks up, with the placeholders the caller fills in. A missing id
    /// shows "#ERROR" on screen; a missing placeholder drops the price, city or amount from the text.
    /// </summary>
    public static TheoryData<string, string[]> RequiredIds => WithKeyBindingNames(new()
    {
        { "avatar_buy", [] }, { "back_to_menu", [] }, { "buttons", [] }, { "choose", [] },
        { "claim", [] }, { "coin_added", ["{0}"] }, { "company_name_err", [] },
        { "connection_error", [] }, { "daily_gift_claimed", ["{0}"] }, { "earn_coin", ["{0}"] },
        { "earned_money", ["{0}"] }, { "exit_to_menu", [] }, { "fatal_error", [] }, { "follow", [] },
        { "game_tut_comp", [] }, { "gyro", [] }, { "insufficient_money", [] },
        { "map_money", ["{0}"] }, { "map_time", ["{0}", "{1}"] }, { "map_type", ["{0}"] },
        { "more_char_required", [] }, { "next_level", ["{0}"] }, { "not_1", [] }, { "not_2", [] },
        { "not_rewarded", [] }, { "notify_daily_message", [] }, { "notify_daily_title", [] },
        { "notify_newlevel", ["{0}", "{1}"] }, { "notify_spin_message", [] },
        { "notify_spin_title", [] }, { "play_offline", [] }, { "purchase_dialog", ["{0}", "{1}"] },
        { "purchase_successful", [] }, { "ranking", ["{0}"] }, { "restart_game", [] },
        { "selected", [] }, { "spin_granted", ["{0}"] }, { "steering_wheel", [] },
        { "truck_price", ["{0}"] }, { "truck_series", ["{0}"] }, { "truck_type", ["{0}"] },
        { "trucks_owned", ["{0}", "{1}"] },
        { "balance", ["{0}"] },
        { "guest_account_new", ["{0}"] }, { "storage_restored", ["{0}", "{1}"] }, { "storage_reset", ["{0}"] },
        { "storage_failed", ["{0}"] }, { "content_broken", ["{0}"] },
        { "video_not_confirmed", [] }, { "video_limit_reached", [] },
        { "ctl_camera", [] }, { "ctl_mirror", [] }, { "ctl_truck", [] }, { "ctl_trailer", [] }, { "ctl_lights", [] },
        { "ctl_brake", [] }, { "ctl_gas", [] }, { "ctl_tilt_hint", [] },
        { "unit_kmh", [] }, { "unit_mph", [] }, { "gear_neutral", [] }, { "gear_reverse", [] },
        { "recorder_recording", [] }, { "recorder_playing", [] },
        { "cargo_food", [] }, { "cargo_cement", [] }, { "cargo_cars", [] }, { "cargo_bulldozer", [] }, { "cargo_gas", [] },
        { "map_progress", ["{0}", "{1}"] }, { "map_payment", [] }, { "map_duration", [] }, { "map_cargo", [] },
        { "start_delivery", [] }, { "menu_brand", [] }, { "page_soon", [] }, { "free_coins_info", [] },
        { "garage_power", ["{0}"] }, { "garage_top_speed", ["{0}"] }, { "garage_weight", ["{0}"] },
        { "garage_no_price", [] }, { "garage_offline", [] }, { "garage_owned", [] }, { "garage_my_truck", [] }, { "none", [] },
        { "hint0", [] }, { "hint1", [] }, { "hint2", [] }, { "hint3", [] }, { "hint4", [] },
        { "hint5", [] }, { "hint6", [] },
        { "ad_sponsored", [] }, { "ad_close", [] }, { "ad_close_no_reward", [] }, { "ad_reward_in", ["{0}"] },
        { "ad_reward_earned", [] }, { "ad_no_video", [] }, { "ad_slogan_0", ["{0}"] }, { "ad_slogan_1", ["{0}"] },
        { "ad_slogan_2", ["{0}"] }, { "ad_slogan_3", ["{0}"] },
        { "key_bindings", [] }, { "binding_action", [] }, { "binding_key", [] }, { "binding_alt_key", [] },
        { "binding_pad", [] }, { "binding_reset", [] }, { "binding_done", [] }, { Roadvane.Menu.KeyBindingsPanel.NoneId, [] },
        { "binding_listen_key", ["{0}"] }, { "binding_listen_pad", ["{0}"] }, { "binding_hint", [] },
    });

    /// <summary>The key bindings' names: every driving action, every key shown by name, every gamepad input.</summary>
    private static TheoryData<string, string[]> WithKeyBindingNames(TheoryData<string, string[]> data)
    {
        // The identifiers come from the enum, so a new action without an English text fails the
        // test with no change to the table. The rows are added to the table passed in, which is
        // also what is returned.
        foreach (var action in Enum.GetValues<Roadvane.Engine.Vehicles.DriveAction>()) data.Add(Roadvane.Menu.KeyBindingsPanel.ActionTextId(action), []);
        // A key whose text identifier is null has no translated name, so no row is added for it.
        foreach (var key in Enum.GetValues<Roadvane.Engine.Key>())
            if (Roadvane.Menu.KeyBindingsPanel.KeyTextId(key) is { } id) data.Add(id, []);
        // None is not an input a player can press, so it is left out here.
        foreach (var pad in Enum.GetValues<Roadvane.Engine.Vehicles.PadInput>())
            if (pad != Roadvane.Engine.Vehicles.PadInput.None) data.Add(Roadvane.Menu.KeyBindingsPanel.PadTextId(pad), []);
        return data;
    }

    public static TheoryData<string> LanguageFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in LanguageFilePaths())
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguageFiles))]
    public void File_is_an_object_of_non_empty_strings_with_snake_case_ids(string file)
    {
        var texts = Load(file);

        Assert.NotEmpty(texts);
        foreach (var (id, text) in texts)
        {
            // Identifiers are looked up by exact spelling, so one uniform pattern keeps them from
            // differing in case alone.
            Assert.Matches(SnakeCaseId(), id);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{file}: \"{id}\" is empty");
            Assert.True(text == text.Trim(), $"{file}: \"{id}\" has leading or trailing blanks");
        }
    }

    [Theory]
    [MemberData(nameof(LanguageFiles))]
    public void File_holds_exactly_the_ids_of_english(string file)
    {
        var english = Load(ReferenceFile).Keys.ToHashSet();
        var ids = Load(file).Keys.ToHashSet();

        // The first check lists what this file lacks, the second what it has beyond English.
        // Comparing empty lists makes a failure print the identifiers themselves.
        Assert.Empty(english.Except(ids).Order());
        Assert.Empty(ids.Except(english).Order());
    }

    [Theory]
    [MemberData(nameof(LanguageFiles))]
    public void Every_text_has_the_placeholders_of_its_english_text(string file)
    {
        // For the English file this compares each text with itself and passes.
        var english = Load(ReferenceFile);
        foreach (var (id, text) in Load(file))
        {
            if (!english.TryGetValue(id, out var reference))
                continue; // reported by the id test
            // Both sides are sorted, so a translation may put {1} before {0}. The number of uses
            // counts, so {0} used twice does not match {0} used once.
            Assert.True(Placeholders(reference).SequenceEqual(Placeholders(text)),
                $"{file}: \"{id}\" has placeholders [{string.Join(" ", Placeholders(text))}], English has [{string.Join(" ", Placeholders(reference))}]");
        }
    }

    [Theory]
    [MemberData(nameof(LanguageFiles))]
    public void Every_text_is_a_valid_format_string(string file)
    {
        // A stray brace makes string.Format throw at the moment the text is shown.
        foreach (var (id, text) in Load(file))
        {
            // Two arguments match the most any listed caller fills in, {0} and {1}. A text with
            // {2} therefore throws here too, as does an unclosed brace.
            var ex = Record.Exception(() => string.Format(CultureInfo.InvariantCulture, text, "a", "b"));
            Assert.True(ex is null, $"{file}: \"{id}\" is not a valid format string: {ex?.Message}");
        }
    }

    [Theory]
    [MemberData(nameof(RequiredIds))]
    public void English_has_each_id_the_game_asks_for_with_its_placeholders(string id, string[] placeholders)
    {
        var english = Load(ReferenceFile);

        Assert.True(english.ContainsKey(id), $"{ReferenceFile} lacks \"{id}\"");
        // Placeholders returns its items sorted, so the expected array has to be written in
        // ascending order, such as {0} and then {1}.
        Assert.Equal(placeholders, Placeholders(english[id]));
    }

    [Fact]
    public void English_texts_without_a_caller_that_fills_them_have_no_placeholders()
    {
        // Every identifier in the table is left out here, even one listed with no placeholders,
        // because the test above already compares those exactly.
        var filled = RequiredIds.Select(row => (string)row[0]).ToHashSet();
        var stray = Load(ReferenceFile)
            .Where(pair => !filled.Contains(pair.Key) && Placeholders(pair.Value).Length > 0)
            .Select(pair => pair.Key);

        // An identifier that turns up here has a placeholder but no entry in the table, so nothing
        // vouches for a caller that fills it.
        Assert.Empty(stray);
    }

    [Fact]
    public void Language_list_names_every_language_file_once_with_unique_codes_and_english()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentPaths.Of("lang", "languages.json")));
        // Asserted first so that a wrong root gives a clear failure, since enumerating anything
        // but an array throws.
        Assert.Equal(JsonValueKind.Array, doc.RootElement.ValueKind);

        var entries = doc.RootElement.EnumerateArray()
            .Select(e => (Code: e.GetProperty("code").GetInt32(), File: e.GetProperty("file").GetString()!))
            .ToList();

        Assert.NotEmpty(entries);
        // A code or a file that appears twice makes the distinct count smaller than the number of
        // entries. With entries for codes 10, 10 and 5, it would be 2 against 3.
        Assert.Equal(entries.Count, entries.Select(e => e.Code).Distinct().Count());
        Assert.Equal(entries.Count, entries.Select(e => e.File).Distinct().Count());
        // Codes are the engine's system-language values; 42 is "Unknown", which no file serves.
        Assert.All(entries, e => Assert.InRange(e.Code, 0, 41));
        Assert.All(entries, e => Assert.True(File.Exists(ContentPaths.Of("lang", e.File)), $"{e.File} is listed but missing"));
        // English (10) is the fallback when the device language has no file.
        Assert.Contains(entries, e => e.Code == 10 && e.File == ReferenceFile);

        var onDisk = LanguageFilePaths().Select(Path.GetFileName).Order();
        // This catches a file on disk that the list does not name. Both sides are sorted again
        // with the same default order, since the paths arrive in ordinal order.
        Assert.Equal(onDisk, entries.Select(e => e.File).Order());
    }

    /// <summary>Every language file in content/lang (everything but the language list).</summary>
    internal static IEnumerable<string> LanguageFilePaths() =>
        Directory.EnumerateFiles(ContentPaths.Of("lang"), "*.json")
            .Where(path => Path.GetFileName(path) != "languages.json")
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Reads one language file. Fails on anything but a JSON object of strings, and on a repeated
    /// id, which a plain parse would silently resolve to one of the two texts.
    /// </summary>
    internal static Dictionary<string, string> Load(string file)
    {
        // Malformed JSON throws here, so each test that loads the file fails as well.
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentPaths.Of("lang", file)));
        Assert.True(doc.RootElement.ValueKind == JsonValueKind.Object, $"{file} is not a JSON object");

        // Ordinal comparison keeps identifiers that differ only in case apart, so the pattern test
        // gets to see both.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            Assert.True(member.Value.ValueKind == JsonValueKind.String, $"{file}: \"{member.Name}\" is not a string");
            // The enumeration yields repeated members one by one, so TryAdd returns false at the
            // second and the test fails with its name.
            Assert.True(texts.TryAdd(member.Name, member.Value.GetString()!), $"{file}: \"{member.Name}\" appears twice");
        }
        return texts;
    }

    /// <summary>
    /// Repeats are kept and the whole item is compared, so {0:N0} does not equal {0}.
    /// </summary>
    private static string[] Placeholders(string text) =>
        Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Matches a number in braces, optionally followed by an alignment or a format, such as {0},
    /// {0,5} or {1:N0}. A name in braces such as {city} does not match.
    /// </summary>
    [GeneratedRegex(@"\{\d+(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The first character must be a lower-case letter; after it digits and underscores are allowed
    /// too. So hint0 and map_time pass, while Hint0, 0hint and map-time fail.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    private static partial Regex SnakeCaseId();
}
