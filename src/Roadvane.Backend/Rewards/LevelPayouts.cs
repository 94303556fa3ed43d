using System.Text.Json;

namespace Roadvane.Backend.Rewards;

/// <summary>
/// The server's own copy of what each level pays and how soon its delivery can be claimed: the payments
/// from the game's level file (content/levels/levels.json) and the floors from content/levels/floors.json,
/// loaded and checked at start. A client never says what a delivery pays.
/// </summary>
public sealed class LevelPayouts
{
    sealed record LevelRow(int? Id, int? Payment);
    sealed record FloorRow(int? Id, double? Seconds);
    sealed record FloorFile(string? Note, List<FloorRow?>? Floors);

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly Dictionary<int, (int Payment, long FloorMs)> _levels;

    LevelPayouts(Dictionary<int, (int, long)> levels) => _levels = levels;

    /// <summary>The level's payment and the least milliseconds between opening and claiming its delivery; null for an unknown level.</summary>
    public (int Payment, long FloorMs)? Find(int levelId) => _levels.TryGetValue(levelId, out var l) ? l : null;

    public int Count => _levels.Count;

    public static LevelPayouts Load(string levelsPath, string floorsPath)
    {
        var levels = Read<List<LevelRow?>>(levelsPath);
        var floors = Read<FloorFile>(floorsPath).Floors ?? throw Fault(floorsPath, "floors");
        var floorOf = new Dictionary<int, double>();
        foreach (var (row, i) in floors.Select((r, i) => (r, i)))
        {
            if (row is not { Id: >= 0 and var id, Seconds: >= 0 and var seconds } || !floorOf.TryAdd(id, seconds))
                throw Fault(floorsPath, $"floors[{i}]");
        }
        var result = new Dictionary<int, (int, long)>();
        foreach (var (row, i) in levels.Select((r, i) => (r, i)))
        {
            if (row is not { Id: >= 0 and var id, Payment: > 0 and var payment } || result.ContainsKey(id))
                throw Fault(levelsPath, $"[{i}]");
            if (!floorOf.TryGetValue(id, out var floor))
                throw Fault(floorsPath, $"the floor of level {id}");
            result[id] = (payment, (long)(floor * 1000));
        }
        return new LevelPayouts(result);
    }

    static T Read<T>(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json) ?? throw Fault(path, "the file");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new Catalog.CatalogException(path, "(the whole file)", e.Message);
        }
    }

    // Shipped content like the catalog: the game names the broken file to the player instead of blaming the saved game.
    static Catalog.CatalogException Fault(string path, string field) => new(path, field, "is missing or not valid.");
}
