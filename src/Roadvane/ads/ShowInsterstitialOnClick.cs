using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>Offers an interstitial (through the ad handler) each time the button on its own object is pressed.</summary>
public sealed class ShowInsterstitialOnClick : Component
{
    private static readonly ILogger s_log = Log.For(typeof(ShowInsterstitialOnClick));

    protected override void Start()
    {
        var button = GetComponent<UiButton>();
        if (button == null)
        {
            s_log.LogWarning("ShowInsterstitialOnClick : '{Name}' has no button", GameObject.Name);
            return;
        }
        button.OnClick.AddListener(() => AdHandler.Instance?.ShowInterstitial());
    }
}
