/*
 * Starts the whole game on a private copy of the language folder. The constructor copies the files
 * to a temporary folder, Break damages one of them, and only then are the languages loaded from
 * there, so the shipped files stay untouched. The game runs until its first dialog is up, and the
 * test then checks the language in use and the log.
 */
using Roadvane.Content;
using Roadvane.Services;
using Roadvane.Startup;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>The shipped language folder with one file damaged: the game still starts, in a language it could load, and the log names the file as invalid.</summary>
public sealed class BrokenLanguageFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("roadvane-broken-lang-").FullName;

    public BrokenLanguageFilesTests()
    {
        foreach (var file in Directory.GetFiles(ContentRoot.File("lang")))
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public enum Damage { GermanTruncated, EnglishRandomBytes, ListTruncated, GermanAFolder }

    private void Break(Damage damage)
    {
        string Of(string file) => Path.Combine(_folder, file);
        switch (damage)
        {
            // The range throws if the file has fewer than 1000 bytes, so the shipped German file
            // must stay longer than that.
            case Damage.GermanTruncated: File.WriteAllBytes(Of("de.json"), File.ReadAllBytes(Of("de.json"))[..1000]); break;
            case Damage.EnglishRandomBytes: File.WriteAllBytes(Of("en.json"), [0x7b, 0xff, 0x00, 0x9c, 0x22, 0xe2, 0x28, 0xa1]); break;
            case Damage.ListTruncated: File.WriteAllText(Of("languages.json"), File.ReadAllText(Of("languages.json"))[..40]); break;
            // The file has to go first, as a folder cannot take its name while it exists. This
            // makes reading fail, where the other cases fail in parsing.
            case Damage.GermanAFolder: File.Delete(Of("de.json")); Directory.CreateDirectory(Of("de.json")); break;
        }
    }

    // the damage → what the log says about it, and the language the player (who chose German) then sees
    [Theory]
    [InlineData(Damage.GermanTruncated, "de.json' is not a JSON object of texts (invalid", SystemLanguage.English)]
    [InlineData(Damage.EnglishRandomBytes, "en.json' is not a JSON object of texts (invalid", SystemLanguage.German)]
    [InlineData(Damage.ListTruncated, "languages.json: malformed JSON", SystemLanguage.English)]
    [InlineData(Damage.GermanAFolder, "de.json' could not be read", SystemLanguage.English)]
    public void The_game_starts_with_a_damaged_language_file(Damage damage, string logged, SystemLanguage shown)
    {
        Break(damage);
        using var game = new TestGame();
        game.ExpectLogged(logged);
        if (damage == Damage.ListTruncated) game.ExpectLogged("Language list cannot be used");
        // German fails to load in every case except the one that damages English, so the player's
        // choice is then reported as missing.
        if (damage != Damage.EnglishRandomBytes) game.ExpectLogged("Requested text file is missing. German");
        // Stored before Configure, so start-up finds German as the player's choice.
        game.Host.Preferences.SetInt("#language", (int)SystemLanguage.German);

        var content = new GameContent(ContentRoot.Path) { Languages = Languages.Load(_folder) };
        var start = GameApp.Configure(game.Host, new GameAppOptions { Content = content });
        game.StepUntil(() => start.IsDone);
        // Start-up being done does not mean that a dialog is up, so more frames are allowed for
        // it.
        game.StepUntil(() => InGameNotification.Instance is { IsShown: true }, maxFrames: 200);

        Assert.Equal("Launcher", game.Scene.Name);
        Assert.Equal(shown, Localization.Instance!.m_selectSysLang);
        Assert.NotEqual(Localization.MissingText, Localization.GetText("play_offline"));
        // The semicolon matters: the expected "text file is missing. German" has a full stop there
        // and must not trip this check for missing texts.
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Message.Contains("is missing;", StringComparison.Ordinal));
        Assert.True(game.LogLines.Contains(logged));
    }
}
