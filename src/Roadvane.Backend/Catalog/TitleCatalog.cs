/*
 * Turns the catalog JSON into an immutable lookup that request code can share without locks. Load
 * reads the text, deserializes it into the loose CatalogFile and passes that to Validate, which
 * alone calls the private constructor, so a TitleCatalog exists only once every check has passed.
 * Each failure along the way that these checks catch becomes a CatalogException with the file and
 * field. Find and PriceOf then answer from the finished data.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roadvane.Backend.Catalog;

/// <summary>The catalog file as written under content/catalog/.</summary>
public sealed class CatalogFile
{
    /// <summary>
    /// The properties are nullable so that an absent field gets as far as Validate, which reports
    /// it by name.
    /// </summary>
    public string? CatalogVersion { get; set; }
    public string? Currency { get; set; }
    public string? FirstTruck { get; set; }
    public List<CatalogItem?>? Items { get; set; }
}

/// <summary>
/// The loaded, validated catalog. Read-only after start; shared by every request.
/// </summary>
public sealed class TitleCatalog
{
    /// <summary>
    /// Ids compare ordinally, so "Truck1" and "truck1" are two different items, here as in the
    /// duplicate check of Validate.
    /// </summary>
    readonly Dictionary<string, CatalogItem> _byId;

    public string Version { get; }
    public string Currency { get; }

    /// <summary>The truck every new account gets once for free.</summary>
    public string FirstTruck { get; }

    public IReadOnlyList<CatalogItem> Items { get; }

    TitleCatalog(string version, string currency, string firstTruck, List<CatalogItem> items)
    {
        Version = version;
        Currency = currency;
        FirstTruck = firstTruck;
        Items = items;
        // ToDictionary throws on a repeated id; Validate has ruled that out before it calls this
        // constructor.
        _byId = items.ToDictionary(i => i.ItemId, StringComparer.Ordinal);
    }

    public CatalogItem? Find(string? itemId) => itemId != null && _byId.TryGetValue(itemId, out var item) ? item : null;

    /// <summary>The item's price in the game currency; null when it has none.</summary>
    public long? PriceOf(CatalogItem item) => item.VirtualCurrencyPrices.TryGetValue(Currency, out var p) ? p : null;

    /// <summary>
    /// A misspelt or wrongly cased property is an error instead of being ignored, so "itemid" fails
    /// the load rather than leaving a value unset. Comments in the file are allowed.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads and checks the file; a fault throws <see cref="CatalogException"/> naming the file and the field.</summary>
    public static TitleCatalog Load(string path)
    {
        string text;
        // A missing file lands here too, since FileNotFoundException is an IOException.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CatalogException(path, "(file)", "cannot be read: " + e.Message);
        }
        CatalogFile? file;
        // A file holding just the JSON literal null parses without error and yields null, which
        // Validate refuses as empty.
        try { file = JsonSerializer.Deserialize<CatalogFile>(text, Json); }
        catch (JsonException e)
        {
            throw new CatalogException(path, e.Path ?? "(root)", "is not valid: " + e.Message);
        }
        return Validate(path, file);
    }

    /// <summary>
    /// Stops at the first fault, so an operator with several mistakes sees them one start at a
    /// time.
    /// </summary>
    static TitleCatalog Validate(string path, CatalogFile? file)
    {
        if (file == null) throw new CatalogException(path, "(root)", "is empty");
        if (string.IsNullOrWhiteSpace(file.CatalogVersion)) throw new CatalogException(path, "catalogVersion", "is missing");
        if (string.IsNullOrWhiteSpace(file.Currency)) throw new CatalogException(path, "currency", "is missing");
        if (file.Items == null || file.Items.Count == 0) throw new CatalogException(path, "items", "is missing or empty");
        var items = new List<CatalogItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < file.Items.Count; i++)
        {
            var at = $"items[{i}]";
            var item = file.Items[i] ?? throw new CatalogException(path, at, "is null");
            if (string.IsNullOrWhiteSpace(item.ItemId)) throw new CatalogException(path, at + ".itemId", "is missing");
            // Once the id is known to be present it joins the position, so later messages read
            // like items[2] ("some_id").
            at = $"items[{i}] (\"{item.ItemId}\")";
            if (!seen.Add(item.ItemId)) throw new CatalogException(path, at + ".itemId", "is a duplicate");
            if (!ItemClasses.All.Contains(item.ItemClass))
                throw new CatalogException(path, at + ".itemClass", $"\"{item.ItemClass}\" is not one of {string.Join(", ", ItemClasses.All)}");
            // Prices are read as uint but travel as int in purchase requests, so 2147483647 passes
            // and 2147483648 is refused.
            if (item.VirtualCurrencyPrices.Any(p => p.Value > int.MaxValue))
                throw new CatalogException(path, at + ".virtualCurrencyPrices", "holds a price above 2147483647");
            // Thanks to this check PriceOf finds a price for every item of a loaded catalog; a
            // free item must state 0.
            if (!item.VirtualCurrencyPrices.ContainsKey(file.Currency))
                throw new CatalogException(path, at + ".virtualCurrencyPrices", $"has no \"{file.Currency}\" price");
            // Other classes may leave the bundle out, but a bundle item must name an amount of the
            // game currency, even if it also gives others.
            if (item.ItemClass == ItemClasses.Bundle && (item.Bundle == null || !item.Bundle.ContainsKey(file.Currency)))
                throw new CatalogException(path, at + ".bundle", $"a bundle must give \"{file.Currency}\"");
            if (item.Bundle != null && item.Bundle.Any(b => b.Value > int.MaxValue))
                throw new CatalogException(path, at + ".bundle", "holds an amount above 2147483647");
            // Zero, the default when the field is absent, is accepted.
            if (item.CooldownSeconds < 0) throw new CatalogException(path, at + ".cooldownSeconds", "is negative");
            items.Add(item);
        }
        if (string.IsNullOrWhiteSpace(file.FirstTruck)) throw new CatalogException(path, "firstTruck", "is missing");
        // This comes after the loop because it searches the checked items; an id that exists but
        // belongs to another class, such as an avatar, is refused as well.
        if (!items.Any(i => i.ItemId == file.FirstTruck && i.ItemClass == ItemClasses.Truck))
            throw new CatalogException(path, "firstTruck", $"\"{file.FirstTruck}\" is not a truck of the catalog");
        return new TitleCatalog(file.CatalogVersion, file.Currency, file.FirstTruck, items);
    }
}

/// <summary>A broken content file the server reads (the catalog, the levels' payments): names the file and the field so the operator can fix it.</summary>
public sealed class CatalogException(string file, string field, string problem)
    : Exception($"Content file {file}: field {field} {problem}")
{
    /// <summary>
    /// Kept apart from the message so that a caller can use the file and field without parsing
    /// text.
    /// </summary>
    public string File { get; } = file;
    public string Field { get; } = field;
}
