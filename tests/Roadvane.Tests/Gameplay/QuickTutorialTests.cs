/*
 * Plays the tutorial inside a full mission and also alone on a bare canvas. The tutorial points at
 * one control at a time; pressing that control opens a dialog with the step's text, and answering
 * it leads on to the next step. The tests press the buttons, answer through the fake shell and
 * step the game in that order. The GameTut setting links one showing to the next, since it decides
 * whether the tutorial appears again.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Services;

namespace Roadvane.Tests.Gameplay;

/// <summary>The first mission's tutorial.</summary>
public class QuickTutorialTests
{
    [Fact]
    public void A_new_player_is_walked_through_the_controls_once()
    {
        using var m = new MissionScene(tutorialSeen: false);
        var tutorial = m.Host.Scenes.Active.FindFirst<QuickTutorial>()!;
        Assert.NotNull(tutorial);
        // The setting is stored when the tutorial starts and not when it ends, so a player who
        // leaves halfway does not get it again.
        Assert.True(m.Services.Settings.GameTut.IsStored);
        Assert.True(tutorial.instantiatedMaskObject!.ActiveSelf);
        var cutout = tutorial.instantiatedMaskObject.GetComponentInChildren<UiCutout>()!;
        var throttle = m.Host.Scenes.Active.Find("Driving Controls/Btn Throttle")!;
        // The cutout fits a child of the throttle button, not the button's own rectangle, hence
        // the comparison with the parent.
        Assert.Same(throttle, cutout.FitTarget!.GameObject.Parent);
        // The throttle sits right of the centre: the arrow stands on its left, pointing right.
        var arrow = tutorial.instantiatedArrow!.RectTransform;
        Assert.True(arrow.CanvasRect.Center.X < throttle.GetComponent<UiRect>()!.CanvasRect.Center.X);
        // A positive X scale leaves the arrow unmirrored. The last test shows the mirrored case.
        Assert.True(arrow.Transform.LocalScale.X > 0);

        int steps = tutorial.tutPieces.Count;
        for (int i = 0; i < steps; i++)
        {
            var piece = tutorial.tutPieces[i];
            // The step comes before the press because it makes the next piece current and ready to
            // be pressed.
            m.Game.Step();
            Assert.Same(piece, tutorial.currentTutPiece);
            Assert.True(piece.ready);
            piece.btn!.OnClick.Invoke();   // the control's own action runs too
            Assert.Equal(piece.locId, m.Shell.Open?.TextId);
            m.Shell.Press1();
        }
        Assert.Equal("game_tut_comp", m.Shell.Open?.TextId);
        // The mask has to be gone with the last answer, without a further step.
        Assert.Null(tutorial.instantiatedMaskObject);
        Assert.Contains(tutorial.tutPieces, p => p.locId == "tut_timer");
        // The pause step paused the game like the button does; the player goes on from the pause panel.
        Assert.True(m.Paused);
        Assert.True(m.Click("Pause/Btn Continue"));
        // After two frames and the gear shifting delay the truck is in reverse, as the tutorial explains.
        m.Game.StepSeconds(m.Truck.GearShiftingDelay + 0.1f);
        Assert.Equal(-1, m.Truck.Direction);
    }

    [Fact]
    public void The_second_mission_shows_no_tutorial_and_keeps_the_forward_gear()
    {
        using var m = new MissionScene(tutorialSeen: false);
        Assert.NotNull(m.Host.Scenes.Active.FindFirst<QuickTutorial>());
        // The first mission's tutorial is still unfinished here, so it is the mere showing that
        // keeps it out of the second mission.
        m.Host.Scenes.Load("ShipmentState");
        m.Game.StepSeconds(1f);
        Assert.Null(m.Host.Scenes.Active.FindFirst<QuickTutorial>());
        Assert.Null(m.Host.Scenes.Active.Find("Tutorial Canvas"));
        Assert.Equal(1, m.Truck.Direction);
    }

    [Fact]
    public void Without_steps_the_tutorial_closes_at_once_and_is_not_shown_again()
    {
        using var client = new ClientTestGame();
        var shell = new FakeGameShell();
        var services = client.Services(shell);
        QuickTutorial? tutorial = null;
        client.Game.LoadScene("Tutorial", scene =>
        {
            var canvas = Ui.Canvas(scene, "Tutorial Canvas");
            tutorial = canvas.GameObject.AddComponent(new QuickTutorial { services = services });
        });
        // With no pieces, the completion dialog opens while the scene loads, before any step.
        Assert.Equal("game_tut_comp", shell.Open?.TextId);
        Assert.True(services.Settings.GameTut.Value);

        client.Game.LoadScene("Tutorial again", scene =>
            tutorial = Ui.Canvas(scene, "Tutorial Canvas").GameObject.AddComponent(new QuickTutorial { services = services }));
        client.Game.Step();
        // The second tutorial removes itself because the setting is now true.
        Assert.True(tutorial!.IsDestroyed);
        // The single dialog is the one from the first showing, so the second opened none.
        Assert.Single(shell.Dialogs);
    }

    [Fact]
    public void A_control_in_the_middle_gets_the_arrow_on_its_right_and_a_button_when_it_has_none()
    {
        using var client = new ClientTestGame();
        var services = client.Services();
        QuickTutorial tutorial = null!;
        UiRect control = null!;
        client.Game.LoadScene("Tutorial", scene =>
        {
            var canvas = Ui.Canvas(scene, "Tutorial Canvas");
            control = Ui.Rect(canvas, "Middle", UiLayout.Center(100, 60));
            var arrow = Ui.Image(canvas, "Arrow", UiLayout.Center(70, 40));
            tutorial = new QuickTutorial { services = services, arrowTemplate = arrow };
            // The list is filled before the component is attached, because a tutorial that starts
            // with an empty list closes at once. The control has no button yet.
            tutorial.tutPieces.Add(new QuickTutorial.TutPiece { rect = control, locId = "tut_gas" });
            canvas.GameObject.AddComponent(tutorial);
        });
        client.Game.Step();
        // The tutorial advances on a button press, so it adds a button to a control that lacks
        // one.
        Assert.NotNull(control.GetComponent<UiButton>());
        var arrowRect = tutorial.instantiatedArrow!.RectTransform;
        Assert.True(arrowRect.CanvasRect.Center.X > control.CanvasRect.Center.X);
        // The negative X scale mirrors the arrow, so that from the control's right it points left
        // at it.
        Assert.Equal(new Vector3(-1.25f, 1.25f, 1f), arrowRect.Transform.LocalScale);
    }
}
