/*
 * Loads the default languages inside a test game and checks which ones arrive, in which order, and
 * that nothing was logged at warning level or above while they loaded.
 */
using Microsoft.Extensions.Logging;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class ShippedLanguageTests
{
    [Fact]
    public void Shipped_languages_load_in_list_order_without_errors()
    {
        using var game = new TestGame();
        var languages = Languages.LoadDefault();
        Assert.Equal([SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Spanish, SystemLanguage.Turkish],
            languages.m_textFiles.Select(f => f.m_systemLanguage));
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }
}
