using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>Offers an interstitial (through the ad handler) each time the button on its own object is pressed.</summary>
public sealed class ShowInsterstitialOnClick : Component
{
    protected override void Start()
    {
        var button = GetComponent<UiButton>();
        if (button == null)
        {
            Log.Warning($"ShowInsterstitialOnClick : '{GameObject.Name}' has no button");
            return;
        }
        button.OnClick.AddListener(() => AdHandler.Instance?.ShowInterstitial());
    }
}
