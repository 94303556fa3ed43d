namespace UtilityScripts;

/// <summary>
/// The parking countdown. Each parking sensor owns one and passes the same instance with every
/// <see cref="GameSceneEvent.ParkTimeValue"/>, so a raise allocates nothing; handlers must not keep it.
/// </summary>
public class ParkTimerUpd : BaseEvent
{
    /// <summary>Seconds left until parking completes; negative in the frame in which it elapses.</summary>
    public float time;
}
