using System.Numerics;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// The busy overlay shown while a backend request or an ad is pending. It removes itself after a time-out
/// counted in game time, so it stands still while the game is paused. One overlay serves every waiter:
/// any stop action, old or new, hides it.
/// </summary>
public sealed class Processing : UniqueSingleton<Processing>
{
    private static readonly ILogger s_log = Log.For(typeof(Processing));

    public const string CanvasPath = "Process Canvas";
    public const string IndicatorPath = "Process Canvas/Indicator";

    public GameObject? m_processCanvas;
    public Transform? m_transIndicator;
    /// <summary>Seconds of game time before <see cref="Wait()"/> gives up.</summary>
    public float timeout = 10f;
    /// <summary>Game time at which the overlay removes itself; empty when no time-out is pending.</summary>
    public float? timer;

    public bool IsShown => m_processCanvas is { ActiveSelf: true };

    protected override void Awake()
    {
        base.Awake();
        if (destroy) return;
        m_processCanvas ??= GameObject.Find(CanvasPath);
        m_transIndicator ??= GameObject.Find(IndicatorPath)?.Transform;
    }

    /// <summary>Shows the overlay for at most <see cref="timeout"/> seconds; run the returned action when the wait is over.</summary>
    public static Action Wait() => Instance is { } p ? p.Show(p.timeout) : NoInstance();

    /// <summary>Shows the overlay for at most <paramref name="wait"/> seconds; run the returned action when the wait is over.</summary>
    public static Action Wait(float wait) => Instance is { } p ? p.Show(wait) : NoInstance();

    private Action Show(float seconds)
    {
        m_processCanvas?.SetActive(true);
        timer = (float)Time.Time + seconds;
        return Stop;
    }

    private static Action NoInstance()
    {
        s_log.LogWarning("Processing : no busy overlay exists; waiting without one");
        return static () => { };
    }

    private void Stop()
    {
        if (IsDestroyed) return;
        m_processCanvas?.SetActive(false);
        timer = null;
    }

    protected override void Update()
    {
        if (IsShown && m_transIndicator != null)
            m_transIndicator.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI * Time.DeltaTime);
        if (timer.HasValue && Time.Time > timer.Value) Stop();
    }
}
