/*
 * Tests a message dialog with yes, no and ok buttons, created once per test in a loaded scene.
 * Show sets the text, chooses the buttons by type and takes two actions; a button press hides the
 * dialog and then runs the matching action. The actions add a name to a shared list, so a test can
 * see which of them ran and how often.
 */
using Roadvane.Engine;
using Roadvane.Services;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class InGameNotificationTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly InGameNotification _dialog;
    private readonly List<string> _ran = new();

    public InGameNotificationTests()
    {
        // A lambda may not assign a readonly field, even inside the constructor, so the dialog
        // passes through a local variable.
        InGameNotification d = null!;
        _game.LoadScene("Launcher", s => d = ServiceOverlays.CreateNotification(s));
        _dialog = d;
    }

    public void Dispose() => _game.Dispose();

    private bool Shown(string button) => _dialog.m_goCanvas!.Find(button)!.ActiveSelf;

    [Theory]
    [InlineData(InGameNotification.NT_INFO, false, false, true)]
    [InlineData(InGameNotification.NT_ERR, false, false, true)]
    [InlineData(InGameNotification.NT_DIALOG, true, true, false)]
    public void Type_chooses_the_buttons(int type, bool yes, bool no, bool ok)
    {
        // The yes and no buttons are switched on first, so the second Show has to switch off what
        // its own type does not use and replace the text.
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
        _dialog.Show(type, "m", () => _ran.Add("a1"), () => _ran.Add("a2"));
        _dialog.m_goCanvas!.Find(button)!.GetComponent<UiButton>()!.Press();
        Assert.False(_dialog.IsShown);
        // Comparing the whole list proves that the other action did not run and that this one ran
        // once. Ok shares the first action with yes.
        Assert.Equal([expected], _ran);
    }

    [Fact]
    public void Empty_actions_only_hide_the_dialog()
    {
        // Only the no action is missing here, so pressing no must neither fail nor fall back to
        // the yes action.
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
        // The action shows the same dialog again from inside the button press. The dialog
        // therefore has to be hidden before the action runs; hiding it afterwards would close the
        // new message.
        _dialog.Show(InGameNotification.NT_DIALOG, "Restart?", () => _dialog.Show(InGameNotification.NT_INFO, "Restarted", null, null), null);
        _dialog.m_btnYes!.Press();
        Assert.True(_dialog.IsShown);
        Assert.Equal("Restarted", _dialog.m_txMsg!.Text);
        Assert.True(Shown("Btn Ok"));
    }

    [Fact]
    public void Replaced_dialog_does_not_run_its_old_actions()
    {
        _dialog.Show(InGameNotification.NT_DIALOG, "old", () => _ran.Add("old"), () => _ran.Add("old"));
        // The first dialog is replaced without a press, so its actions have to be dropped and not
        // kept beside the new ones.
        _dialog.Show(InGameNotification.NT_INFO, "new", () => _ran.Add("new"), null);
        _dialog.m_btnOk!.Press();
        Assert.Equal(["new"], _ran);
    }

    [Fact]
    public void Dialog_works_when_shown_in_the_frame_it_was_created()
    {
        using var game = new TestGame();
        InGameNotification d = null!;
        // Uses a game of its own, because the constructor's scene is already loaded. AddScene only
        // registers the scene, and Load below creates it.
        game.AddScene("Launcher", s => d = ServiceOverlays.CreateNotification(s));
        game.Host.Scenes.Load("Launcher");
        // No step runs between creation and press, so the buttons must already be bound without
        // waiting for a later frame.
        d.Show(InGameNotification.NT_INFO, "hello", () => _ran.Add("ok"), null);
        d.m_btnOk!.Press();
        Assert.Equal(["ok"], _ran);
        // Bound once: the dialog's own listener, and the click the button plays (PlaySFX).
        Assert.Equal(2, d.m_btnOk.OnClick.ListenerCount);
    }
}
