using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Services;

/// <summary>
/// The app-wide services the first scene creates: the texts, then the loading screen, the busy overlay
/// and the message dialog, and with the run's services the ad handler, the interface sounds, the return reminders and the first quality guess. Each is a single instance that survives every scene change; copies created by
/// later scenes remove themselves.
/// </summary>
public static class AppServices
{
    /// <summary>Creates the services in <paramref name="scene"/>; <paramref name="languages"/> null loads content/lang.</summary>
    public static void CreateAll(Scene scene, Languages? languages = null)
    {
        // Handed over before the component is added: in a running scene its set-up runs at once.
        scene.CreateRoot(nameof(Localization)).AddComponent(new Localization { m_languages = languages });
        ServiceOverlays.CreateAll(scene);
    }

    /// <summary>Creates the services, the ad handler over the ad network of <paramref name="services"/> and the interface sounds.</summary>
    public static void CreateAll(Scene scene, GameServices services)
    {
        CreateAll(scene, services.Content.Languages);
        AdHandler.Create(scene, services);
        BaseAudioPlayer.Create(scene, services);
        Roadvane.Ads.HarvokSessionApprover.Create(scene, services);
        GameSettings.Create(scene, services.Settings);
    }
}
