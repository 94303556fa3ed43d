using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// The older rewarded-video runner, kept as the app-wide holder of its own unit ids. Nothing shows a video
/// through it: every rewarded video goes through <see cref="AdHandler"/>. The network holds one rewarded
/// video at a time, so a second loader would throw away the ad handler's video; the ad handler keeps one
/// loaded and reloads it after each close, which is all this runner ever did.
/// </summary>
public sealed class WatchAds : UniqueSingleton<WatchAds>
{
    private static readonly ILogger s_log = Log.For(typeof(WatchAds));

    public string m_rewardedVideoId = "";
    public string m_testRewardedVideoId = "test-rewarded";
    public bool m_bTest;

    /// <summary>The unit id this runner stands for: the test id when <see cref="m_bTest"/> is set.</summary>
    public string UnitId => m_bTest ? m_testRewardedVideoId : m_rewardedVideoId;

    protected override void Start()
    {
        if (AdHandler.Instance == null) s_log.LogWarning("WatchAds : there is no ad handler to keep a rewarded video loaded");
    }
}
