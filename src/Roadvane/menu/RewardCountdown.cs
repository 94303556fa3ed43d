using System.Collections;
using Roadvane.Engine;
using Roadvane.Services;

namespace Roadvane.Menu;

/// <summary>
/// The claim button of a timed reward (the daily gift, the free spin) and the line above it: while the
/// reward waits, the button is disabled and its label counts the time left down once per frame on game
/// time; when it is due, the button is enabled and says the reward is ready. The wait is taken afresh
/// from the stored wall-clock moments at every <see cref="Restore"/>.
/// </summary>
public sealed class RewardCountdown(Component owner, IGameShell shell, UiButton button, UiText label, UiText state, string readyTextId, string waitTextId)
{
    private bool _countdownShown;

    /// <summary>Runs every frame while the countdown runs (the spin wheel offers its video spin then).</summary>
    public Action? whileWaiting;
    /// <summary>Runs when the reward becomes due.</summary>
    public Action? onReady;

    /// <summary>Stops a running countdown and starts a new one from <paramref name="wait"/>, or makes the reward claimable.</summary>
    public void Restore(RewardTimer wait)
    {
        owner.StopAllRoutines();
        long seconds = wait.SecondsLeft();
        if (seconds > 0)
        {
            owner.StartRoutine(Run(seconds));
            button.Interactable = false;
            state.Text = shell.Text(waitTextId);
        }
        else Ready();
    }

    /// <summary>The countdown routine: <paramref name="seconds"/> from its start, on game time.</summary>
    public IEnumerator Run(long seconds)
    {
        double t0 = owner.Host.Time.Time;
        _countdownShown = true;
        while (true)
        {
            long remaining = seconds - (long)(owner.Host.Time.Time - t0);
            if (remaining <= 0)
            {
                Ready();
                yield break;
            }
            label.Text = RewardTimer.Format(remaining);
            label.Color = MenuTheme.Text;   // light on the dimmed button
            whileWaiting?.Invoke();
            yield return null;
        }
    }

    private void Ready()
    {
        button.Interactable = true;
        state.Text = shell.Text(readyTextId);
        label.Color = MenuTheme.TextOnAccent;
        // The designed label stays until a countdown has covered it.
        if (_countdownShown) label.Text = shell.Text("claim");
        _countdownShown = false;
        onReady?.Invoke();
    }
}
