/*
 * Checks AppGameShell against the live services of a test game: dialogs, busy overlay, language
 * choice, scene loads and delayed calls. The constructor builds the shell first and only then
 * loads the Menu scene that creates the services, so the shell has to find them when it is called,
 * not when it is built. The last test uses a second game that has no services.
 */
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>The shell over the app services, as every scene's code reaches them.</summary>
public sealed class AppGameShellTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly AppGameShell _shell;

    public AppGameShellTests()
    {
        _shell = new AppGameShell(_game.Host);
        _game.LoadScene("Menu", s => AppServices.CreateAll(s));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Usable only after the constructor has loaded the Menu scene, which creates the dialog.
    /// </summary>
    private InGameNotification Dialog => InGameNotification.Instance!;

    // how the dialog is asked for → its buttons (yes/no, OK) and the text shown
    [Theory]
    [InlineData("info", false, true, "connection_error")]
    [InlineData("error", false, true, "fatal_error")]
    [InlineData("yesno", true, false, "play_offline")]
    public void Dialogs_show_the_localised_text_with_their_buttons(string kind, bool yesNo, bool ok, string textId)
    {
        var pressed = 0;
        switch (kind)
        {
            case "info": _shell.ShowInfo(textId, () => pressed++); break;
            case "error": _shell.ShowError(textId, () => pressed++); break;
            // The No handler is empty, so pressed can reach 1 only through the Yes button.
            default: _shell.AskYesNo(textId, () => pressed++, () => { }); break;
        }

        Assert.True(Dialog.IsShown);
        Assert.Equal(Localization.GetText(textId), Dialog.m_txMsg!.Text);
        // If the text were missing, both sides of the comparison above could be the same
        // placeholder and it would still pass; this line rules that out.
        Assert.NotEqual(Localization.MissingText, Dialog.m_txMsg.Text);
        Assert.Equal((yesNo, yesNo, ok), (Dialog.m_btnYes!.GameObject.ActiveSelf, Dialog.m_btnNo!.GameObject.ActiveSelf, Dialog.m_btnOk!.GameObject.ActiveSelf));
        Assert.True(_game.Ui.Click($"{nameof(InGameNotification)}/Dialog/{(ok ? "Btn Ok" : "Btn Yes")}"));
        Assert.Equal(1, pressed);
        Assert.False(Dialog.IsShown);
    }

    [Fact]
    public void A_finished_message_is_shown_as_it_stands()
    {
        _shell.ShowMessage(InGameNotification.NT_INFO, "Your balance: 5$");
        Assert.Equal("Your balance: 5$", Dialog.m_txMsg!.Text);
    }

    [Fact]
    public void The_busy_overlay_stays_until_stopped_or_timed_out()
    {
        var stop = _shell.ShowBusy();
        Assert.True(Processing.Instance!.IsShown);
        stop();
        Assert.False(Processing.Instance.IsShown);

        // The returned stop action is dropped here, so the overlay has to go by itself when its 1
        // s is over.
        _shell.ShowBusy(1f);
        _game.StepSeconds(1.1f);
        Assert.False(Processing.Instance.IsShown);
    }

    [Fact]
    public void Choosing_a_language_shows_its_texts_stores_it_and_tells_the_listeners()
    {
        var heard = 0;
        _shell.LanguageChanged += () => heard++;

        _shell.SelectLanguage(SystemLanguage.German);

        Assert.Equal(SystemLanguage.German, _shell.Language);
        Assert.Equal(1, heard);
        // The language is stored as the number of its enum value.
        Assert.Equal((int)SystemLanguage.German, _game.Host.Preferences.GetInt(Storage.Keys.Language));
        Assert.Equal(Localization.GetText("play"), _shell.Text("play"));
        // The line above only shows that shell and Localization agree; this one shows that the
        // text is German, whatever its capitals.
        Assert.Equal("SPIELEN", _shell.Text("play").ToUpperInvariant());
    }

    [Fact]
    public void Scene_loads_go_through_the_loading_screen_and_delayed_calls_wait_game_time()
    {
        _game.AddScene("ShipmentState", s => s.CreateRoot("Mission"));
        var called = false;
        // Queued before the scene load, so the call has to survive the change from Menu to
        // ShipmentState.
        _shell.InvokeAfterSeconds(() => called = true, 0.5f);

        _shell.LoadScene("ShipmentState", 1, true);

        // No step has run since LoadScene, so the loading screen must come up within the call.
        Assert.True(SceneController.Instance!.loading!.ActiveSelf);
        _game.StepUntil(() => _shell.IsScene("ShipmentState"));
        Assert.False(_shell.IsScene("Menu"));
        _game.StepSeconds(0.5f);
        Assert.True(called);
    }

    [Fact]
    public void Without_the_app_services_a_scene_loads_directly()
    {
        using var bare = new TestGame();
        bare.AddScene("ShipmentState", s => s.CreateRoot("Mission"));
        // This game never calls AppServices.CreateAll, so there is no loading screen to go
        // through.
        new AppGameShell(bare.Host).LoadScene("ShipmentState", 2, true);
        bare.StepUntil(() => bare.Scene.Name == "ShipmentState");
    }
}
