using Microsoft.Extensions.Options;
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Rewards;

/// <summary>
/// The rewarded videos as the server saw them: the game's ad layer opens a session when a video starts and
/// closes it when the video ends; the server times both. A reward (<see cref="PayoutService.Video"/>) names a
/// closed session of the caller that lasted at least the video's length, and each session pays once.
/// </summary>
public sealed class VideoSessions(StoreDatabase store, TimeProvider clock, IOptions<RewardSettings> settings)
{
    public async Task<OpenVideoResult> OpenAsync(string accountId, OpenVideoRequest request)
    {
        var placement = InputRules.Token(request.Placement, 40, "placement");
        var id = AccountIds.New();
        await using var c = await store.OpenAsync();
        await c.ExecuteAsync(null, "INSERT INTO video_sessions (id, account_id, placement, opened_at) VALUES (@id, @a, @p, @now)",
            ("@id", id), ("@a", accountId), ("@p", placement), ("@now", Sql.Now(clock)));
        return new OpenVideoResult(id, settings.Value.VideoSeconds);
    }

    public async Task<CloseVideoResult> CloseAsync(string accountId, CloseVideoRequest request)
    {
        var id = InputRules.Token(request.VideoSession, 64, "videoSession");
        await using var c = await store.OpenAsync();
        var lasted = await c.ScalarAsync(null,
            "UPDATE video_sessions SET closed_at = @now WHERE id = @id AND account_id = @a AND closed_at IS NULL RETURNING closed_at - opened_at",
            ("@now", Sql.Now(clock)), ("@id", id), ("@a", accountId))
            ?? throw new BackendException(BackendErrorCode.VideoNotVerified, "No open video session of this account has this id.");
        return new CloseVideoResult(id, Convert.ToInt64(lasted) / 1000.0);
    }
}
