using Microsoft.Extensions.Options;
using Roadvane.Backend.Accounts;
using Roadvane.Backend.Catalog;
using Roadvane.Backend.Contracts;
using Roadvane.Backend.Errors;
using Roadvane.Backend.Settings;
using Roadvane.Backend.Storage;

namespace Roadvane.Backend.Economy;

/// <summary>
/// Every operation that moves money or items. The server books "income" and "expense" itself, in the
/// same transaction as the money it moves; the client's statistic update for them is acknowledged and
/// not applied again (see <see cref="StatisticsService"/>).
/// </summary>
public sealed class EconomyService(LedgerRunner ledger, TitleCatalog catalog, IOptions<EconomySettings> settings)
{
    /// <summary>Takes money, booked as "expense". Money comes in only through <see cref="Rewards.PayoutService"/>.</summary>
    public Task<ModifyCurrencyResult> SubtractAsync(string accountId, string? requestId, ModifyCurrencyRequest request)
    {
        if (request.Reason != null || request.Reference != null || request.VideoSession != null)
            throw new BackendException(BackendErrorCode.InvalidRequest, "A subtract gives no reason, reference or videoSession.");
        var currency = Currency(request.VirtualCurrency);
        var amount = Amount(request.Amount);
        return ledger.RunAsync(accountId, requestId, request, "subtract_currency", currency,
            [LedgerStep.Debits(amount), LedgerStep.Books(Statistics.Expense, amount)],
            new ModifyCurrencyResult(currency, 0, -amount), answerBalance: true);
    }

    /// <summary>
    /// A catalog purchase at the catalog price. With a character id it is the accessory purchase for that
    /// truck. Refills and the daily gift are used up at once (the gift pays its bundle, booked as income).
    /// </summary>
    public Task<PurchaseItemResult> PurchaseAsync(string accountId, string? requestId, PurchaseItemRequest request)
    {
        if (request.CharacterId != null)
            return PurchaseForCharacterAsync(accountId, requestId,
                new PurchaseForCharacterRequest(request.ItemId, request.CharacterId, request.CatalogVersion, request.VirtualCurrency, request.Price));
        Version(request.CatalogVersion);
        var currency = Currency(request.VirtualCurrency);
        var item = Item(request.ItemId);
        if (item.ItemClass == ItemClasses.Truck)
            throw new BackendException(BackendErrorCode.NotAllowed, "A truck is bought with the truck purchase, which also makes its character.");
        if (ItemClasses.IsAccessory(item.ItemClass))
            throw new BackendException(BackendErrorCode.NotAllowed, "An accessory is bought for a truck: give its character id.");
        var price = Price(item, request.Price);
        var instance = AccountIds.New();
        var steps = new List<LedgerStep>();
        if (item.CooldownSeconds > 0) steps.Add(LedgerStep.CooldownOf(item.ItemId, item.CooldownSeconds * 1000L));
        if (!ItemClasses.IsUsedUp(item.ItemClass)) steps.Add(LedgerStep.AddsItem(instance, item.ItemId, item.ItemClass, null));
        steps.Add(LedgerStep.Debits(price, item.ItemId));
        steps.Add(LedgerStep.Books(Statistics.Expense, price));
        if (item.Bundle != null && item.Bundle.TryGetValue(currency, out var gift) && gift > 0)
        {
            steps.Add(LedgerStep.Credits(gift, item.ItemId, "bundle"));
            steps.Add(LedgerStep.Books(Statistics.Income, gift));
        }
        return ledger.RunAsync(accountId, requestId, request, "purchase", currency, steps,
            new PurchaseItemResult([new ItemInstance(instance, item.ItemId, item.ItemClass, null)]));
    }

    /// <summary>Buys a truck: takes its catalog price and makes the character, in one transaction.</summary>
    public Task<GrantCharacterResult> PurchaseCharacterAsync(string accountId, string? requestId, PurchaseCharacterRequest request)
    {
        Version(request.CatalogVersion);
        var currency = Currency(request.VirtualCurrency);
        var item = Item(request.ItemId);
        if (item.ItemClass != ItemClasses.Truck)
            throw new BackendException(BackendErrorCode.ItemNotFound, $"\"{item.ItemId}\" is not a truck.");
        var name = InputRules.CharacterName(request.CharacterName);
        var price = Price(item, request.Price);
        var characterId = AccountIds.New();
        return ledger.RunAsync(accountId, requestId, request, "purchase_character", currency,
            [
                LedgerStep.NoTruckLike(item.ItemId, name),
                LedgerStep.CreatesCharacter(characterId, name, item.ItemId),
                LedgerStep.Debits(price, item.ItemId, characterId),
                LedgerStep.Books(Statistics.Expense, price),
            ],
            new GrantCharacterResult(characterId, item.ItemId, name));
    }

    /// <summary>Buys an accessory or paint for one of the caller's trucks: charges, fits and books it once.</summary>
    public Task<PurchaseItemResult> PurchaseForCharacterAsync(string accountId, string? requestId, PurchaseForCharacterRequest request)
    {
        Version(request.CatalogVersion);
        var currency = Currency(request.VirtualCurrency);
        var item = Item(request.ItemId);
        if (!ItemClasses.IsAccessory(item.ItemClass))
            throw new BackendException(BackendErrorCode.ItemNotFound, $"\"{item.ItemId}\" is not an accessory or paint.");
        var characterId = InputRules.Token(request.CharacterId, 64, "characterId");
        var price = Price(item, request.Price);
        var instance = AccountIds.New();
        return ledger.RunAsync(accountId, requestId, request, "purchase_for_character", currency,
            [
                LedgerStep.OwnsCharacter(characterId),
                LedgerStep.AddsItem(instance, item.ItemId, item.ItemClass, characterId),
                LedgerStep.Debits(price, item.ItemId, characterId),
                LedgerStep.Books(Statistics.Expense, price),
            ],
            new PurchaseItemResult([new ItemInstance(instance, item.ItemId, item.ItemClass, characterId)]));
    }

    /// <summary>
    /// The first truck every account gets for free, once: a repeated grant answers with the same
    /// character. Only the catalog's first truck can be granted this way.
    /// </summary>
    public Task<GrantCharacterResult> GrantFirstTruckAsync(string accountId, string? requestId, GrantCharacterRequest request)
    {
        Version(request.CatalogVersion);
        var item = Item(request.ItemId);
        if (item.ItemId != catalog.FirstTruck)
            throw new BackendException(BackendErrorCode.NotAllowed, $"Only the first truck \"{catalog.FirstTruck}\" is granted; other trucks are bought.");
        var name = InputRules.CharacterName(request.CharacterName);
        return ledger.RunAsync(accountId, requestId, request, "grant_first_truck", catalog.Currency,
            [LedgerStep.FirstTruckOf(item.ItemId, AccountIds.New(), name)],
            new GrantCharacterResult("", item.ItemId, ""));
    }

    // --- request checks shared by the operations ---

    public void Version(string? version)
    {
        if (version != catalog.Version)
            throw new BackendException(BackendErrorCode.UnknownCatalogVersion, $"Catalog version \"{version}\" is not known; the current one is \"{catalog.Version}\".");
    }

    public string Currency(string? currency) =>
        currency == catalog.Currency ? currency
            : throw new BackendException(BackendErrorCode.UnknownCurrency, $"Virtual currency \"{currency}\" is not known.");

    public int Amount(int amount) =>
        amount > 0 && amount <= settings.Value.MaxAmountPerRequest ? amount
            : throw new BackendException(BackendErrorCode.InvalidAmount, $"The amount must be 1 to {settings.Value.MaxAmountPerRequest}.");

    public CatalogItem Item(string? itemId) =>
        catalog.Find(itemId) ?? throw new BackendException(BackendErrorCode.ItemNotFound, $"Item \"{itemId}\" is not in the catalog.");

    /// <summary>The catalog price; the client states the price it showed, and a different one is refused.</summary>
    long Price(CatalogItem item, int shown)
    {
        var price = catalog.PriceOf(item)
            ?? throw new BackendException(BackendErrorCode.NotAllowed, $"\"{item.ItemId}\" is not sold for {catalog.Currency}.");
        if (shown != price)
            throw new BackendException(BackendErrorCode.PriceMismatch, $"\"{item.ItemId}\" costs {price} {catalog.Currency}, not {shown}.");
        return price;
    }
}
