/*
 * Checks that AppServices.CreateAll sets up texts, dialog and busy overlay once, and that a second
 * scene calling it again leaves the first set in place. The other test clicks through the UI to
 * show that overlay and dialog keep clicks from the page below while they are up.
 */
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class AppServicesTests
{
    [Fact]
    public void First_scene_creates_texts_and_overlays_and_a_later_copy_changes_nothing()
    {
        // Set before the services are created, because they take their first language from it. It
        // is static, so the finally block restores the usual source for later tests.
        DeviceLanguage.Source = () => SystemLanguage.German;
        try
        {
            using var game = new TestGame();
            game.LoadScene("Launcher", s => AppServices.CreateAll(s));
            var dialog = InGameNotification.Instance!;
            dialog.Show(InGameNotification.NT_DIALOG, "Frage", null, null);
            game.Step();
            Assert.Equal(SystemLanguage.German, Localization.Instance!.m_selectSysLang);
            Assert.Equal(Localization.GetText("yes"), dialog.m_btnYes!.GameObject.Find("Text")!.GetComponent<UiText>()!.Text);
            Assert.Equal(Localization.GetText("dialog_title"), dialog.m_txTitle!.Text);
            Assert.NotEqual("#ERROR", dialog.m_txTitle.Text);

            game.LoadScene("Menu", s => AppServices.CreateAll(s));
            game.Step();
            Assert.Same(dialog, InGameNotification.Instance);
            Assert.Single(game.Host.Scenes.Persistent.Roots, r => r.Name == "InGameNotification");
            // The copies created for Menu are gone after one step, which leaves that scene without
            // roots.
            Assert.Empty(game.Scene.Roots);
        }
        finally { DeviceLanguage.Source = DeviceLanguage.FromOperatingSystem; }
    }

    [Fact]
    public void Dialog_buttons_answer_real_clicks_and_the_busy_overlay_blocks_the_scene_below()
    {
        using var game = new TestGame();
        int sceneClicks = 0, yes = 0;
        game.LoadScene("Menu", s =>
        {
            AppServices.CreateAll(s);
            Ui.Button(Ui.Canvas(s, "Page"), "Btn Play", "Play", UiLayout.Fill, () => sceneClicks++);
        });
        Assert.True(game.Ui.Click("Page/Btn Play"));
        Assert.Equal(1, sceneClicks);

        // Wait returns the action that ends the overlay; until it is called, a click on the page
        // reports false and does not reach its handler.
        var stop = Processing.Wait();
        Assert.False(game.Ui.Click("Page/Btn Play"));
        Assert.Equal(1, sceneClicks);
        stop();

        InGameNotification.Instance!.Show(InGameNotification.NT_DIALOG, "Buy?", () => yes++, null);
        Assert.False(game.Ui.Click("Page/Btn Play")); // the dialog is modal
        Assert.True(game.Ui.Click("InGameNotification/Dialog/Btn Yes"));
        Assert.Equal(1, yes);
        Assert.False(InGameNotification.Instance.IsShown);
        Assert.True(game.Ui.Click("Page/Btn Play"));
        Assert.Equal(2, sceneClicks);
    }
}
