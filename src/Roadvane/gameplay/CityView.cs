namespace Roadvane.Gameplay;

/// <summary>How the mission scene is looked at: from the rig's own cameras, or from a fixed camera for looking at the city.</summary>
public enum CityView
{
    /// <summary>The rig's chase and cab cameras, as the player drives.</summary>
    Rig,
    /// <summary>High above the western district.</summary>
    Overview,
    /// <summary>Low at a crossing.</summary>
    Street,
}
