using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Platform;

namespace Roadvane.Ads;

/// <summary>
/// Every rewarded video runs inside a session on the backend: opened as the video starts, closed as it ends,
/// both timed by the server. A reward the game then claims names the closed session (<see cref="TakeRewarded"/>),
/// and the server pays it only when it lasted the whole video and was not paid before.
/// </summary>
public static class VideoSessions
{
    private static readonly ILogger s_log = Log.For(typeof(VideoSessions));
    private static string? _rewarded;

    /// <summary>The session of the last video that earned its reward, once; null when none is waiting to be claimed.</summary>
    public static string? TakeRewarded()
    {
        var session = _rewarded;
        _rewarded = null;
        return session;
    }

    /// <summary>
    /// Shows <paramref name="network"/>'s loaded rewarded video inside a session. <paramref name="onFinished"/> hears
    /// once whether the reward was earned, after the server has been told the video ended, so a claim that follows
    /// names a closed session. Without a backend the video still plays and reports; its reward is then refused there.
    /// </summary>
    public static void Show(IAdNetwork network, string placement, Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(onFinished);
        var backend = Database.Backend;
        string? session = null;
        bool opened = false;
        bool? earned = null;
        _rewarded = null;

        void Finish()
        {
            var reward = earned!.Value;
            if (session == null)
            {
                onFinished(reward);
                return;
            }
            backend.CloseVideoSession(new CloseVideoRequest { VideoSession = session },
                _ => Report(),
                error =>
                {
                    s_log.LogWarning("VideoSessions : the video's session could not be closed {ErrorReport}", error.ErrorReport);
                    Report();
                });

            void Report()
            {
                _rewarded = reward ? session : null;
                onFinished(reward);
            }
        }

        backend.OpenVideoSession(new OpenVideoRequest { Placement = placement },
            result =>
            {
                session = result.VideoSession;
                opened = true;
                if (earned != null) Finish();
            },
            error =>
            {
                s_log.LogWarning("VideoSessions : no session for the video {ErrorReport}", error.ErrorReport);
                opened = true;
                if (earned != null) Finish();
            });
        network.ShowRewardedVideo(result =>
        {
            earned = result;
            if (opened) Finish();
        });
    }
}
