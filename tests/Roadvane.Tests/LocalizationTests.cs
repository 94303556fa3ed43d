/*
 * Checks how the game picks, loads and shows its text language, by running the Localization and
 * LocText components inside a TestGame. Start is the common path: it announces the log lines the
 * test folder causes, fixes the device language, then builds a Launcher scene holding a
 * Localization. A stored "#language" has to be set before Start, because the choice is made while
 * that scene loads. DeviceLanguage.Source and the current culture outlive a game, so Dispose and
 * OnATurkishDevice put them back.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class LocalizationTests : IDisposable
{
    private readonly LanguageFolder _folder = new();

    public void Dispose()
    {
        // Source is static and Start points it at a lambda; left in place, a later test would see
        // this test's device language.
        DeviceLanguage.Source = DeviceLanguage.FromOperatingSystem;
        _folder.Dispose();
    }

    /// <summary>
    /// Returns the component after the scene has loaded, so its language is already settled.
    /// Passing languages replaces the test folder and also drops the two expected log lines, which
    /// come from that folder's files.
    /// </summary>
    private Localization Start(TestGame game, SystemLanguage device, Languages? languages = null)
    {
        if (languages == null)
        {
            // The folder's broken Spanish and missing Turkish files are reported on every load.
            game.ExpectLogged("es.json' is not a JSON object of texts");
            game.ExpectLogged("tr.json' is missing");
        }
        DeviceLanguage.Source = () => device;
        Localization loc = null!;
        game.LoadScene("Launcher", s =>
        {
            loc = s.CreateRoot("Localization").AddComponent<Localization>();
            loc.m_languages = languages ?? Languages.Load(_folder.Path);
        });
        return loc;
    }

    // device language, stored "#language" (-1: none) → loaded language, stored afterwards, hint0, the error line
    // logged for a stored choice that cannot be loaded
    [Theory]
    [InlineData(SystemLanguage.German, -1, SystemLanguage.German, "Fahr vorsichtig", null)]
    [InlineData(SystemLanguage.Japanese, -1, SystemLanguage.English, "Drive safely", null)]
    [InlineData(SystemLanguage.German, 14, SystemLanguage.French, "Conduis prudemment", null)]
    [InlineData(SystemLanguage.French, 22, SystemLanguage.English, "Drive safely", "Requested text file is missing. Japanese")]  // stored code without a file
    [InlineData(SystemLanguage.German, 34, SystemLanguage.English, "Drive safely", "Requested text file is missing. Spanish")]   // broken file
    [InlineData(SystemLanguage.Turkish, -1, SystemLanguage.English, "Drive safely", null)] // listed but missing file
    [InlineData(SystemLanguage.Spanish, -1, SystemLanguage.English, "Drive safely", null)] // device language with a broken file
    public void Start_up_language_follows_stored_choice_then_device_then_english(SystemLanguage device, int stored, SystemLanguage expected, string hint, string? logged)
    {
        using var game = new TestGame();
        if (logged != null) game.ExpectLogged(logged);
        // -1 leaves the key out altogether, which is a different case from a stored code that has
        // no file.
        if (stored >= 0) game.Host.Preferences.SetInt("#language", stored);
        // A stored choice that fails falls to English, not to the device language: with device
        // French and stored 22 the result is English, although French can be loaded.
        var loc = Start(game, device);
        Assert.Equal(expected, loc.m_selectSysLang);
        Assert.Equal(hint, Localization.GetText("hint0"));
        // The language that was loaded is written back, so a bad code does not survive the start:
        // 22 goes in and the code of English comes out.
        Assert.Equal((int)expected, game.Host.Preferences.GetInt("#language", -1));
    }

    [Fact]
    public void Broken_and_missing_files_are_reported_once_each_when_loaded()
    {
        using var game = new TestGame();
        Start(game, SystemLanguage.English);
        Assert.Equal(1, game.LogLines.Count("es.json"));
        Assert.Equal(1, game.LogLines.Count("tr.json"));
        Assert.True(game.LogLines.Contains("es.json", LogLevel.Error));
    }

    [Fact]
    public void Missing_language_list_or_english_still_starts()
    {
        using var game = new TestGame();
        // No list: no English either, so nothing loads.
        game.ExpectLogged("Language list cannot be used: /nonexistent/lang/languages.json");
        game.ExpectLogged("Requested text file is missing. English");
        game.ExpectLogged("No language file could be loaded");
        var loc = Start(game, SystemLanguage.German, Languages.Load("/nonexistent/lang"));
        Assert.True(game.LogLines.Contains("languages.json", LogLevel.Error));
        Assert.Equal("#ERROR", Localization.GetText("claim"));
        // With nothing loaded no choice may be stored, or the next start would take it for the
        // player's own.
        Assert.False(game.Host.Preferences.HasKey("#language"));
        Assert.NotNull(loc);
    }

    [Fact]
    public void Code_without_file_is_logged_with_its_name()
    {
        using var game = new TestGame();
        var loc = Start(game, SystemLanguage.English);
        // Announced after Start because it belongs to the switch below, which must leave English
        // loaded.
        game.ExpectLogged("Requested text file is missing. Korean ");
        loc.UpdateLanguage((int)SystemLanguage.Korean);
        Assert.True(game.LogLines.Contains("Requested text file is missing. Korean ", LogLevel.Error));
        Assert.Equal(SystemLanguage.English, loc.m_selectSysLang);
    }

    [Fact]
    public void Unknown_id_reads_as_error_text_and_ids_are_case_sensitive()
    {
        using var game = new TestGame();
        Start(game, SystemLanguage.English);
        Assert.Equal("claim now", Localization.GetText("claim"));
        Assert.Equal("#ERROR", Localization.GetText("Claim"));
        Assert.Equal("#ERROR", Localization.GetText("no_such_text"));
    }

    [Fact]
    public void GetText_without_an_instance_is_the_error_text()
    {
        using var game = new TestGame();
        // No scene with a Localization is loaded, so the static GetText has no instance to ask and
        // must still return a text.
        Assert.Equal("#ERROR", Localization.GetText("claim"));
    }

    [Fact]
    public void Switching_language_updates_registered_widgets_that_have_the_text()
    {
        using var game = new TestGame();
        var loc = Start(game, SystemLanguage.German);
        LocText claim = null!, onlyEn = null!;
        game.LoadScene("Menu", s =>
        {
            claim = s.CreateRoot("Claim").AddComponent<LocText>();
            claim.id = "claim";
            onlyEn = s.CreateRoot("Only").AddComponent<LocText>();
            onlyEn.id = "only_en";
        });
        Assert.Equal("nur deutsch", onlyEn.text);

        loc.UpdateLanguage((int)SystemLanguage.French);
        Assert.Equal("réclamer", claim.text);
        Assert.Equal("nur deutsch", onlyEn.text); // French has no such text: the widget keeps its text

        // A widget created under French has no earlier text to keep, so the same id that left
        // onlyEn untouched reads as the error text here.
        LocText later = null!;
        game.LoadScene("ShipmentState", s =>
        {
            later = s.CreateRoot("Later").AddComponent<LocText>();
            later.id = "only_en";
        });
        Assert.Equal("#ERROR", later.text);
        Assert.Equal((int)SystemLanguage.French, game.Host.Preferences.GetInt("#language"));
    }

    [Fact]
    public void Registry_keeps_one_entry_per_widget_and_forgets_destroyed_ones()
    {
        using var game = new TestGame();
        var loc = Start(game, SystemLanguage.English);
        LocText widget = null!;
        game.LoadScene("Menu", s => { widget = s.CreateRoot("W").AddComponent<LocText>(); widget.id = "claim"; });
        // The widget has been registered since its scene loaded; a second call must not add a
        // second entry, which could linger after one removal.
        loc.Register(widget);
        Assert.Single(loc.m_localizedTexts);
        loc.Unregister(new LocText());
        Assert.Single(loc.m_localizedTexts);
        widget.GameObject.Destroy();
        game.Step();
        Assert.Empty(loc.m_localizedTexts);
    }

    [Fact]
    public void Widget_without_localization_keeps_its_designed_text()
    {
        using var game = new TestGame();
        LocText widget = null!;
        game.LoadScene("Menu", s =>
        {
            var go = s.CreateRoot("W");
            // The designed text is set before LocText is added. With no Localization in the game,
            // LocText must leave it alone rather than write the error text over it.
            go.AddComponent<UiText>().Text = "designed";
            widget = go.AddComponent<LocText>();
            widget.id = "claim";
        });
        Assert.Equal("designed", widget.text);
    }

    /// <summary>
    /// PascalCase and CamelCase change the first letter and leave the rest as it is: "Drive The
    /// Truck" becomes "drive The Truck", not "drive the truck". A text of one character comes back
    /// unchanged in both styles, so "d" stays "d".
    /// </summary>
    [Theory]
    [InlineData(CaseStyle.Default, "drive the truck", "drive the truck")]
    [InlineData(CaseStyle.UpperCase, "drive the truck", "DRIVE THE TRUCK")]
    [InlineData(CaseStyle.UpperCase, "istanbul", "ISTANBUL")] // invariant: no dotted capital I
    [InlineData(CaseStyle.LowerCase, "DRIVE", "drive")]
    [InlineData(CaseStyle.PascalCase, "drive the truck", "Drive the truck")]
    [InlineData(CaseStyle.PascalCase, "d", "d")]
    [InlineData(CaseStyle.CamelCase, "Drive The Truck", "drive The Truck")]
    [InlineData(CaseStyle.CamelCase, "D", "D")]
    [InlineData(CaseStyle.UpperCase, "", "")]
    public void Case_styles(CaseStyle style, string text, string expected) =>
        OnATurkishDevice(() => Assert.Equal(expected, LocText.ApplyCase(text, style)));

    /// <summary>Runs <paramref name="test"/> with the current culture Turkish, whose dotted and dotless i must not leak into texts.</summary>
    private static void OnATurkishDevice(Action test)
    {
        // The finally block restores the culture even when an assertion in the test throws.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            test();
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    // The device is set to Turkish throughout: the loaded language's casing rules apply, never the device's.
    [Theory]
    [InlineData(SystemLanguage.Turkish, "buy", "SATIN AL")]
    [InlineData(SystemLanguage.Turkish, "title_daily_gift", "GÜNLÜK HEDİYE")]
    [InlineData(SystemLanguage.English, "title_daily_gift", "DAILY GIFT")]
    [InlineData(SystemLanguage.German, "title_daily_gift", "TAGESGESCHENK")]
    public void Upper_case_widgets_follow_the_casing_of_the_loaded_language(SystemLanguage language, string id, string expected) => OnATurkishDevice(() =>
    {
        using var game = new TestGame();
        // The stored choice decides the language, so the English device passed to Start plays no
        // part. LoadDefault is used in place of the test folder, where Turkish is missing.
        game.Host.Preferences.SetInt("#language", (int)language);
        Start(game, SystemLanguage.English, Languages.LoadDefault());
        LocText widget = null!;
        // Attach ties a LocText to the existing UiText with its id and style. With Turkish loaded
        // the i of the gift title becomes a dotted İ, while English gives "GIFT" under the same
        // Turkish culture.
        game.LoadScene("Menu", s => widget = LocText.Attach(s.CreateRoot("W").AddComponent<UiText>(), id, CaseStyle.UpperCase));
        Assert.Equal(expected, widget.text);
    });

    /// <summary>
    /// Regions fold into one language, so de-AT gives German and es-MX Spanish. Chinese is the
    /// exception: region or script decides, with zh-CN simplified and zh-TW and zh-Hant-HK
    /// traditional.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("hr-HR", SystemLanguage.SerboCroatian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Device_culture_maps_to_language_code(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, DeviceLanguage.FromCulture(new CultureInfo(culture)));
    }
}
