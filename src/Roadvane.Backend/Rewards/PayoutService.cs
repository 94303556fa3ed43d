using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Catalog;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Economy;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;

namespace Roadvane.Backend.Rewards;

/// <summary>
/// Every coin that enters an account, each for a reason the server checks in the same transaction as the
/// money: a delivery opened when its route started and claimed once, no sooner than the route can be driven,
/// at the server's own payment (doubled only for a verified video); a spin the server drew; a social page,
/// once per account; a watched video. An add without a reason is refused. Runs through the
/// <see cref="LedgerRunner"/>, so each operation keeps its request id, its ledger rows and its one round trip.
/// </summary>
public sealed partial class PayoutService(LedgerRunner ledger, EconomyService economy, TitleCatalog catalog, LevelPayouts levels,
    IOptions<RewardSettings> settings)
{
    RewardSettings Rules => settings.Value;

    public Task<OpenDeliveryResult> OpenDeliveryAsync(string accountId, string? requestId, OpenDeliveryRequest request)
    {
        var level = levels.Find(request.LevelId)
            ?? throw new BackendException(BackendErrorCode.InvalidRequest, $"Field levelId: there is no level {request.LevelId}.");
        var id = AccountIds.New();
        return ledger.RunAsync(accountId, requestId, request, "open_delivery", catalog.Currency,
            [LedgerStep.OpensPayout(id, PayoutKinds.Delivery, request.LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                level.Payment, delayMs: level.FloorMs)],
            new OpenDeliveryResult(id, request.LevelId, level.Payment));
    }

    /// <summary>Draws a sector; a free spin once per <see cref="RewardSettings.SpinHours"/>, another for each verified video.</summary>
    public Task<SpinResult> SpinAsync(string accountId, string? requestId, SpinRequest request)
    {
        var sector = RandomNumberGenerator.GetInt32(SpinWheel.Amounts.Count);
        var amount = SpinWheel.Amounts[sector];
        var id = AccountIds.New();
        var steps = new List<LedgerStep>();
        if (request.VideoSession != null) steps.Add(Video(request.VideoSession));
        steps.Add(LedgerStep.OpensPayout(id, PayoutKinds.Spin, sector.ToString(System.Globalization.CultureInfo.InvariantCulture), amount,
            periodMs: request.VideoSession != null ? 0 : (long)(Rules.SpinHours * 3600_000)));
        return ledger.RunAsync(accountId, requestId, request, "spin", catalog.Currency, steps, new SpinResult(id, sector, amount));
    }

    /// <summary>The add of money: paid only for its reason, at the amount the server pays for it.</summary>
    public Task<ModifyCurrencyResult> AddAsync(string accountId, string? requestId, ModifyCurrencyRequest request)
    {
        var currency = economy.Currency(request.VirtualCurrency);
        var amount = economy.Amount(request.Amount);
        var steps = new List<LedgerStep>();
        switch (request.Reason)
        {
            case PayoutKinds.Delivery:
                if (request.VideoSession != null) steps.Add(Video(request.VideoSession));
                steps.Add(LedgerStep.Claims(Reference(request), PayoutKinds.Delivery, amount, request.VideoSession != null ? 2 : 1));
                break;
            case PayoutKinds.Spin:
                NoVideo(request);
                steps.Add(LedgerStep.Claims(Reference(request), PayoutKinds.Spin, amount, 1));
                break;
            case PayoutKinds.Social:
                NoVideo(request);
                var page = Reference(request);
                if (!Rules.SocialPages.Contains(page))
                    throw new BackendException(BackendErrorCode.NotAllowed, $"\"{page}\" is not one of the game's social pages.");
                var once = "social-" + page + "-" + accountId;
                steps.Add(LedgerStep.OpensPayout(once, PayoutKinds.Social, page, Rules.SocialCoins));
                steps.Add(LedgerStep.Claims(once, PayoutKinds.Social, amount, 1));
                break;
            case PayoutKinds.Video:
                if (request.Reference != null)
                    throw new BackendException(BackendErrorCode.InvalidRequest, "Field reference: a video reward names its videoSession only.");
                if (amount != Rules.VideoCoins)
                    throw new BackendException(BackendErrorCode.InvalidAmount, $"A watched video pays {Rules.VideoCoins}, not {amount}.");
                steps.Add(Video(request.VideoSession
                    ?? throw new BackendException(BackendErrorCode.VideoNotVerified, "A video reward names the video session it was earned in.")));
                break;
            case null:
                throw new BackendException(BackendErrorCode.NotAllowed,
                    "Money is added only for a reason the server checks: a delivery, a spin, a social page or a watched video.");
            default:
                throw new BackendException(BackendErrorCode.InvalidRequest, $"Field reason: \"{request.Reason}\" is not a reason money is paid for.");
        }
        steps.Add(LedgerStep.Credits(amount, entry: request.Reason));
        steps.Add(LedgerStep.Books(Statistics.Income, amount));
        return ledger.RunAsync(accountId, requestId, request, "add_currency", currency, steps,
            new ModifyCurrencyResult(currency, 0, amount), answerBalance: true);
    }

    /// <summary>
    /// The server function behind "grant items": one avatar for one verified video, to the caller's own
    /// account; no money moves and nothing is booked.
    /// </summary>
    public Task<GrantItemsResult> GrantAvatarAsync(string accountId, string? requestId, GrantItemsRequest request)
    {
        economy.Version(request.CatalogVersion);
        if (request.AccountId != null && request.AccountId != accountId)
            throw new BackendException(BackendErrorCode.NotAllowed, "Items can only be granted to the signed-in account.");
        if (request.ItemIds is not { Count: 1 } || request.ItemIds[0] is not { } id)
            throw new BackendException(BackendErrorCode.InvalidRequest, "Field itemIds must hold one item id: one avatar per watched video.");
        if (!AvatarId().IsMatch(id) || int.Parse(id["avatar_".Length..], System.Globalization.CultureInfo.InvariantCulture) > 59 || catalog.Find(id) is not { } item)
            throw new BackendException(BackendErrorCode.NotAllowed, $"Only avatar_0 to avatar_59 can be granted, not \"{id}\".");
        var video = Video(request.VideoSession
            ?? throw new BackendException(BackendErrorCode.VideoNotVerified, "An avatar is granted for a watched video: name its video session."));
        var granted = new ItemInstance(AccountIds.New(), item.ItemId, item.ItemClass, null);
        return ledger.RunAsync(accountId, requestId, request, "grant_items", catalog.Currency,
            [video, LedgerStep.AddsItem(granted.ItemInstanceId, item.ItemId, item.ItemClass, null), LedgerStep.Grants(item.ItemId, null)],
            new GrantItemsResult(1, [granted]));
    }

    [GeneratedRegex("^avatar_(0|[1-9][0-9]?)$")]
    private static partial Regex AvatarId();

    /// <summary>Pays the named video session once, within the day's cap.</summary>
    public LedgerStep Video(string session) =>
        LedgerStep.PaysVideo(InputRules.Token(session, 64, "videoSession"), (long)(Rules.VideoSeconds * 1000), Rules.VideosPerDay);

    static string Reference(ModifyCurrencyRequest request) => InputRules.Token(request.Reference, 64, "reference");

    static void NoVideo(ModifyCurrencyRequest request)
    {
        if (request.VideoSession != null)
            throw new BackendException(BackendErrorCode.InvalidRequest, $"Field videoSession: a {request.Reason} is not doubled by a video.");
    }
}
