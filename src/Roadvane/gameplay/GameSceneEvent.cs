/// <summary>What happens in the delivery mission, raised on the mission's event bus.</summary>
public enum GameSceneEvent
{
    /// <summary>Mission set-up finished.</summary>
    Started = 0,
    /// <summary>The player's vehicle has no fuel left.</summary>
    FuelOut = 1,
    /// <summary>The delivery time has run out.</summary>
    TimeOut = 2,
    /// <summary>The player's vehicle has no health left.</summary>
    HealthOut = 3,
    /// <summary>The vehicle stands completely inside the parking zone.</summary>
    ParkStarted = 4,
    /// <summary>New value of the parking countdown (payload <see cref="UtilityScripts.ParkTimerUpd"/>).</summary>
    ParkTimeValue = 5,
    /// <summary>The vehicle touches the parking zone but is not completely inside.</summary>
    ParkStopped = 6,
    /// <summary>The vehicle stayed inside the zone for the whole parking time.</summary>
    ParkCompleted = 7,
}
