using Roadvane.Backend.Accounts;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Rewards;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// The routes through which coins and video rewards enter an account (<see cref="PayoutService"/>) and the
/// rewarded videos' sessions (<see cref="VideoSessions"/>); mapped on the signed-in group of <see cref="ApiEndpoints"/>.
/// </summary>
public static class RewardEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        void Pay<TRequest, TResult>(string path, Func<PayoutService, Func<string, string?, TRequest, Task<TResult>>> operation)
            where TRequest : class =>
            api.MapPost(path, (JsonBody<TRequest> body, HttpContext h, PayoutService p) =>
                operation(p)(CallerAccount.Of(h), ApiEndpoints.RequestId(h), body.Value));
        Pay<ModifyCurrencyRequest, ModifyCurrencyResult>("/currency/add", p => p.AddAsync);
        Pay<OpenDeliveryRequest, OpenDeliveryResult>("/deliveries/open", p => p.OpenDeliveryAsync);
        Pay<SpinRequest, SpinResult>("/spin", p => p.SpinAsync);
        Pay<GrantItemsRequest, GrantItemsResult>("/functions/grant-items", p => p.GrantAvatarAsync);

        api.MapPost("/videos/open", (JsonBody<OpenVideoRequest> body, HttpContext h, VideoSessions v) => v.OpenAsync(CallerAccount.Of(h), body.Value));
        api.MapPost("/videos/close", (JsonBody<CloseVideoRequest> body, HttpContext h, VideoSessions v) => v.CloseAsync(CallerAccount.Of(h), body.Value));
    }
}
