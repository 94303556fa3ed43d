/*
 * Drives the notification dialog through its types, buttons and actions, then checks how the
 * service overlays stack, outlive a scene change and keep clicks from the scene below. The dialog
 * tests share one dialog built in the constructor and press its buttons directly. The last test
 * clicks by path through the UI instead, so that an overlay lying on top can block the click. The
 * overlays are found through their static Instance properties.
 */
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class InGameNotificationTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly InGameNotification _dialog;
    private readonly List<string> _ran = new();

    public InGameNotificationTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the scene callback fills a local
        // first. LoadScene has to run that callback before it returns, or the field would stay
        // null.
        InGameNotification d = null!;
        _game.LoadScene("Launcher", s => d = ServiceOverlays.CreateNotification(s));
        _dialog = d;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Asks for the button's own state only; whether the dialog is open is checked through IsShown.
    /// </summary>
    private bool Shown(string button) => _dialog.m_goCanvas!.Find(button)!.ActiveSelf;

    [Theory]
    [InlineData(InGameNotification.NT_INFO, false, false, true)]
    [InlineData(InGameNotification.NT_ERR, false, false, true)]
    [InlineData(InGameNotification.NT_DIALOG, true, true, false)]
    public void Type_chooses_the_buttons(int type, bool yes, bool no, bool ok)
    {
        // Starting from a yes/no dialog proves that the next Show also turns off buttons left on
        // by the one before, not only that it turns its own on.
        _dialog.Show(InGameNotification.NT_DIALOG, "first", null, null);
        _dialog.Show(type, "Not enough money", null, null);
        Assert.True(_dialog.IsShown);
        Assert.Equal("Not enough money", _dialog.m_txMsg!.Text);
        Assert.Equal((yes, no, ok), (Shown("Btn Yes"), Shown("Btn No"), Shown("Btn Ok")));
    }

    // type, button pressed → actions run
    [Theory]
    [InlineData(InGameNotification.NT_DIALOG, "Btn Yes", "a1")]
    [InlineData(InGameNotification.NT_DIALOG, "Btn No", "a2")]
    [InlineData(InGameNotification.NT_INFO, "Btn Ok", "a1")]
    [InlineData(InGameNotification.NT_ERR, "Btn Ok", "a1")]
    public void Buttons_hide_the_dialog_and_run_their_action(int type, string button, string expected)
    {
        // Both actions are passed even to the one-button types, so a lone "a1" shows that Ok runs
        // the first and leaves the second alone.
        _dialog.Show(type, "m", () => _ran.Add("a1"), () => _ran.Add("a2"));
        _dialog.m_goCanvas!.Find(button)!.GetComponent<UiButton>()!.Press();
        Assert.False(_dialog.IsShown);
        Assert.Equal([expected], _ran);
    }

    [Fact]
    public void Empty_actions_only_hide_the_dialog()
    {
        // With no action for No, pressing it must not fall back to the one for Yes, so the list
        // stays empty.
        _dialog.Show(InGameNotification.NT_DIALOG, "m", () => _ran.Add("a1"), null);
        _dialog.m_btnNo!.Press();
        Assert.False(_dialog.IsShown);
        _dialog.Show(InGameNotification.NT_INFO, "m", null, null);
        _dialog.m_btnOk!.Press();
        Assert.False(_dialog.IsShown);
        Assert.Empty(_ran);
    }

    [Fact]
    public void Action_that_shows_the_next_dialog_leaves_it_open()
    {
        // The second Show happens inside the first dialog's action. The dialog therefore has to
        // hide before it runs the action; hiding afterwards would close the new message.
        _dialog.Show(InGameNotification.NT_DIALOG, "Restart?", () => _dialog.Show(InGameNotification.NT_INFO, "Restarted", null, null), null);
        _dialog.m_btnYes!.Press();
        Assert.True(_dialog.IsShown);
        Assert.Equal("Restarted", _dialog.m_txMsg!.Text);
        Assert.True(Shown("Btn Ok"));
    }

    [Fact]
    public void Replaced_dialog_does_not_run_its_old_actions()
    {
        // Both old actions record the same word, so one left in either slot would show up.
        _dialog.Show(InGameNotification.NT_DIALOG, "old", () => _ran.Add("old"), () => _ran.Add("old"));
        _dialog.Show(InGameNotification.NT_INFO, "new", () => _ran.Add("new"), null);
        _dialog.m_btnOk!.Press();
        Assert.Equal(["new"], _ran);
    }

    [Fact]
    public void Dialog_works_when_shown_in_the_frame_it_was_created()
    {
        using var game = new TestGame();
        InGameNotification d = null!;
        game.AddScene("Launcher", s => d = ServiceOverlays.CreateNotification(s));
        // Loads the scene directly and steps no frame before Show, so the dialog must work before
        // a later frame could finish its setup.
        game.Host.Scenes.Load("Launcher");
        d.Show(InGameNotification.NT_INFO, "hello", () => _ran.Add("ok"), null);
        d.m_btnOk!.Press();
        Assert.Equal(["ok"], _ran);
        // One listener shows that the early Show did not lead to the button being hooked up twice.
        Assert.Equal(1, d.m_btnOk.OnClick.ListenerCount);
    }
}

public class ServiceOverlayTests
{
    [Fact]
    public void Overlays_sit_on_root_canvases_above_the_scenes_and_survive_scene_changes()
    {
        using var game = new TestGame();
        game.LoadScene("Launcher", ServiceOverlays.CreateAll);
        // An empty scene takes the Launcher's place, so whatever is found below has survived the
        // change.
        game.LoadScene("Menu", _ => { });
        Assert.NotNull(SceneController.Instance);
        Assert.NotNull(Processing.Instance);
        Assert.NotNull(InGameNotification.Instance);
        // Collected as loading screen, busy overlay, dialog; the index comparisons below rely on
        // this order.
        var orders = new[] { SceneController.Instance!.GetComponent<Canvas>()!, Processing.Instance!.GetComponent<Canvas>()!, InGameNotification.Instance!.GetComponent<Canvas>()! }
            .Select(c => c.SortOrder).ToArray();
        Assert.All(orders, o => Assert.True(o >= 900));
        Assert.True(orders[2] > orders[1] && orders[1] > orders[0]); // dialog above busy overlay above loading screen
        Assert.NotNull(Processing.Instance.m_transIndicator);
    }
}

public class AppServicesTests
{
    [Fact]
    public void First_scene_creates_texts_and_overlays_and_a_later_copy_changes_nothing()
    {
        // The language source is static, so it is set before the game starts and put back in the
        // finally block, or later tests would run in German.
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
            // If the text were missing, both sides of the comparison above could hold the same
            // error mark and still be equal.
            Assert.NotEqual("#ERROR", dialog.m_txTitle.Text);

            // The second CreateAll must leave the first dialog in place, one notification root
            // among the persistent ones, and nothing of its own in the Menu scene.
            game.LoadScene("Menu", s => AppServices.CreateAll(s));
            game.Step();
            Assert.Same(dialog, InGameNotification.Instance);
            Assert.Single(game.Host.Scenes.Persistent.Roots, r => r.Name == "InGameNotification");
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
            // The button fills the page, so any overlay that takes clicks lies over it.
            Ui.Button(Ui.Canvas(s, "Page"), "Btn Play", "Play", UiLayout.Fill, () => sceneClicks++);
        });
        Assert.True(game.Ui.Click("Page/Btn Play"));
        Assert.Equal(1, sceneClicks);

        // Wait returns the action that ends the waiting; until it is called, clicks on the page
        // are refused and the count stays at 1.
        var stop = Processing.Wait();
        Assert.False(game.Ui.Click("Page/Btn Play"));
        Assert.Equal(1, sceneClicks);
        stop();

        InGameNotification.Instance!.Show(InGameNotification.NT_DIALOG, "Buy?", () => yes++, null);
        Assert.False(game.Ui.Click("Page/Btn Play")); // the dialog is modal
        Assert.True(game.Ui.Click("InGameNotification/Dialog/Btn Yes"));
        Assert.Equal(1, yes);
        Assert.False(InGameNotification.Instance.IsShown);
        // Answering the dialog hid it, so the same click reaches the page again and the count goes
        // to 2.
        Assert.True(game.Ui.Click("Page/Btn Play"));
        Assert.Equal(2, sceneClicks);
    }
}
