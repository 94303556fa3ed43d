/*
 * Walks one mission through the screens a drive can show and measures the texts at each stop. The
 * stages run in one scene, so each must put away its panels before the next is checked. Problems
 * are gathered over the whole walk and reported together at the end.
 */
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Tests.Menu;

namespace Roadvane.Tests.Gameplay;

/// <summary>
/// Every text the drive draws, in every shipped language, in the reference window and in a 4:3 window, fits
/// its box (the menu's rule, <see cref="MenuTextFitTests"/>): the driving screen, parking, the end dialogs,
/// the pause panel and the completed delivery.
/// </summary>
public sealed class DriveTextFitTests
{
    [Theory]
    [MemberData(nameof(MenuTextFitTests.LanguagesAndWindows), MemberType = typeof(MenuTextFitTests))]
    public void Every_drive_text_fits_its_box(int language, string name, int width, int height)
    {
        using var mission = new MissionScene(language: language, houseAds: true);
        mission.Game.Ui.SetScreenSize(width, height);
        var problems = new List<string>();
        int read = 0;
        // Looks only at what is in the draw list at this moment, so a frame must be stepped after
        // each change of panels. Empty texts are skipped and not counted.
        void Check(string where)
        {
            foreach (var item in mission.Host.Ui.CollectDrawList())
                if (item.Graphic is UiText text && text.Text.Length > 0)
                {
                    read++;
                    if (MenuTextFitTests.Problem(text) is { } problem) problems.Add($"{name} {width}x{height} {where}: {problem}");
                }
        }

        mission.Game.StepSeconds(1f);
        Check("Driving");
        mission.Bus.Raise(GameSceneEvent.ParkStarted, false, null);
        mission.Game.Step();
        Check("Parking");
        // Brings on the three ways a drive can end at once; the loop below then shows their
        // dialogs one at a time, so that each is measured alone.
        mission.Controller.TestFuel();
        mission.Controller.TestHealth();
        mission.Controller.TestTimer();
        mission.Game.Step(3);
        foreach (var dialog in new[] { "Fuel Dialog", "Time Dialog", "Repair Dialog" })
        {
            foreach (var other in new[] { "Fuel Dialog", "Time Dialog", "Repair Dialog" }) mission.Panel(other)!.SetActive(other == dialog);
            mission.Game.Step();
            Check(dialog);
        }
        // Releases the three end events and hides the last dialog, so neither is left over when
        // the pause panel and the completed delivery are checked.
        foreach (var e in new[] { GameSceneEvent.FuelOut, GameSceneEvent.HealthOut, GameSceneEvent.TimeOut })
            mission.Bus.UnLock(e);
        foreach (var dialog in new[] { "Fuel Dialog", "Time Dialog", "Repair Dialog" }) mission.Panel(dialog)!.SetActive(false);
        mission.Dashboard.OnPressedPause();
        mission.Game.Step();
        Check("Pause");
        mission.Panel("Pause")!.SetActive(false);
        mission.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        mission.Game.Step(3);
        Check("Delivery completed");
        // Guards against an empty pass: with nothing drawn there would be no problems either.
        Assert.True(read > 100, $"only {read} texts were read");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
