using Roadvane.Content;
using UtilityScripts;

namespace Roadvane.Gameplay;

/// <summary>
/// Reads the level list from content and checks it: every level's id must equal its position, the city
/// must be a <see cref="City_Enum"/> name, the cargo one of <see cref="Level.DeliveryTypes"/>, payment and
/// delivery time positive. A broken file is reported with the file and the field.
/// </summary>
public static class LevelCatalog
{
    public const string DefaultRelativePath = "levels/levels.json";

    /// <exception cref="ContentException">the file is missing, not JSON, or a field is wrong.</exception>
    public static List<Level> LoadDefault() => Load(ContentRoot.File(DefaultRelativePath), "content/" + DefaultRelativePath);

    /// <exception cref="ContentException">the file is missing, not JSON, or a field is wrong.</exception>
    public static List<Level> Load(string fullPath, string file) => ContentNode.Load(fullPath, file).ReadAll(Read);

    /// <exception cref="ContentException">the text is not JSON, or a field is wrong.</exception>
    public static List<Level> Parse(string json, string file) => ContentNode.Parse(json, file).ReadAll(Read);

    private static List<Level> Read(ContentNode root)
    {
        var levels = new List<Level>();
        var items = root.AsItems();
        for (int index = 0; index < items.Count; index++)
        {
            var item = items[index];
            var level = new Level
            {
                id = item.Int("id"),
                cityName = item.String("cityName"),
                payment = item.Int("payment"),
                deliveryTime = item.Int("deliveryTime"),
                deliveryType = item.String("deliveryType"),
            };
            var city = item.String("cityEnum");
            if (!Enum.GetNames<City_Enum>().Contains(city))
                throw item.Error("cityEnum", $"'{city}' is not a city ({string.Join(", ", Enum.GetNames<City_Enum>())})");
            level.cityEnum = Enum.Parse<City_Enum>(city);
            if (level.id != index) throw item.Error("id", $"is {level.id} but must equal the level's position {index}");
            if (level.payment <= 0) throw item.Error("payment", "must be positive");
            if (level.deliveryTime <= 0) throw item.Error("deliveryTime", "must be positive");
            if (level.cityName.Length == 0) throw item.Error("cityName", "must not be empty");
            if (!Level.DeliveryTypes.Contains(level.deliveryType))
                throw item.Error("deliveryType", $"'{level.deliveryType}' is not one of {string.Join(", ", Level.DeliveryTypes)}");
            levels.Add(level);
        }
        return levels;
    }
}
