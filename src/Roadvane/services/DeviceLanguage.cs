/*
 * Turns the user-interface culture into one of the game's language codes. Current calls Source on
 * each read and keeps no result, so a replaced Source or a changed culture shows at the next read.
 * By default the call runs through FromOperatingSystem to FromCulture, which settles Chinese by
 * culture name and looks up other languages in a table by ISO code.
 */
using System.Globalization;

namespace Roadvane.Services;

/// <summary>
/// The device's language as a <see cref="SystemLanguage"/> code, from the operating system's user-interface
/// culture. Tests replace <see cref="Source"/>.
/// </summary>
public static class DeviceLanguage
{
    /// <summary>
    /// Several codes may share one language: nb, nn and no give Norwegian, and sr, hr, bs and sh
    /// give SerboCroatian. Chinese has no entry because FromCulture handles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>Where the device language comes from; the operating system's UI culture unless replaced.</summary>
    public static Func<SystemLanguage> Source { get; set; } = FromOperatingSystem;

    public static SystemLanguage Current => Source();

    /// <summary>
    /// Reads CurrentUICulture, the language of displayed text, not CurrentCulture, which governs
    /// number and date formats.
    /// </summary>
    public static SystemLanguage FromOperatingSystem() => FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>Maps a culture to its language code; Chinese by script (Hant for Taiwan, Hong Kong, Macao), anything unknown to Unknown.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        // The region is dropped here, so pt-BR and pt-PT both become pt and give Portuguese.
        var iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh")
        {
            // The two-letter code is zh for both scripts, so only the full name can tell them
            // apart.
            var name = culture.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
            // The traditional names must be tested first, since they are longer than two letters
            // as well. What remains with a suffix, such as zh-CN or zh-Hans, is simplified; a bare
            // zh names no script and gives the general Chinese code.
            if (name.Length > 2) return SystemLanguage.ChineseSimplified;
            return SystemLanguage.Chinese;
        }
        // The invariant culture, whose code is iv, has no entry and so gives Unknown; callers need
        // to handle that value.
        return s_byIsoCode.TryGetValue(iso, out var lang) ? lang : SystemLanguage.Unknown;
    }
}
