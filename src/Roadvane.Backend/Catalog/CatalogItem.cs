namespace Roadvane.Backend.Catalog;

/// <summary>
/// One item of the title catalog. <see cref="ItemClass"/> decides what buying it does: "truck" makes a
/// character, the accessory classes go into a truck's inventory, "avatar" stays in the player's
/// inventory, "consumable" (refills) and "bundle" (the daily gift) are used up at purchase.
/// </summary>
public sealed record CatalogItem
{
    public required string ItemId { get; init; }
    public required string ItemClass { get; init; }
    public string DisplayName { get; init; } = "";

    /// <summary>Price by currency code; the game pays in "VC".</summary>
    public Dictionary<string, uint> VirtualCurrencyPrices { get; init; } = [];

    /// <summary>Currency amounts a bundle gives the buyer.</summary>
    public Dictionary<string, uint>? Bundle { get; init; }

    /// <summary>Seconds between two purchases of this item by one player (the daily gift's period).</summary>
    public int CooldownSeconds { get; init; }
}

/// <summary>Item classes the server knows.</summary>
public static class ItemClasses
{
    public const string Truck = "truck";
    public const string Guard = "guard";
    public const string Roof = "roof";
    public const string Exhaust = "exhaust";
    public const string Color = "color";
    public const string Avatar = "avatar";
    public const string Consumable = "consumable";
    public const string Bundle = "bundle";

    public static readonly string[] All = [Truck, Guard, Roof, Exhaust, Color, Avatar, Consumable, Bundle];

    /// <summary>Classes bought for a truck and kept in its character inventory.</summary>
    public static bool IsAccessory(string itemClass) => itemClass is Guard or Roof or Exhaust or Color;

    /// <summary>Classes used up at purchase, never kept in an inventory (so a second refill is not "already owned").</summary>
    public static bool IsUsedUp(string itemClass) => itemClass is Consumable or Bundle;
}
