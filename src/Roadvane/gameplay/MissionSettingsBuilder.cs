using Roadvane.Ads;
using Roadvane.Engine;
using Roadvane.Menu;
using Roadvane.Platform;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Gameplay;

/// <summary>
/// The mission's settings panel: the settings page of the menu, with continue, play again and main menu
/// below its list ("Mission Panels/Page Settings"), opened from the pause panel's "Btn Settings". It lies
/// above the driving screen and below the top banner, hidden until asked for.
/// </summary>
public static class MissionSettingsBuilder
{
    public const string PageName = "Page Settings";
    public const string OpenPath = "Btn Settings";

    /// <summary>Builds the panel on <paramref name="canvas"/> and binds the pause panel's settings button to it.</summary>
    public static Settingspage Build(UiParent canvas, GameObject pause, UIDashboardDisplay dashboard, GameServices services)
    {
        var settings = new Settingspage { dashboard = dashboard, pageType = PageTypes.Settings };
        var page = MenuSceneBuilder.AddPage(canvas, PageName, settings, PageTypes.Settings, shown: false, services);
        page.GameObject.AddComponent(new BannerInset { mode = BannerInset.Mode.Fit, side = BannerPosition.Top });
        pause.Find(OpenPath)?.GetComponent<UiButton>()?.OnClick.AddListener(() => page.GameObject.SetActive(true));
        return settings;
    }
}
