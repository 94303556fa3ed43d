using System.Text.Json;
using UtilityScripts;

/// <summary>
/// Reads the level list from content and checks it: every level's id must equal its position, the city
/// must be a <see cref="City_Enum"/> name, the cargo one of <see cref="Level.DeliveryTypes"/>, payment and
/// delivery time positive. A broken file is reported with the file and the field.
/// </summary>
public static class LevelCatalog
{
    public const string DefaultRelativePath = "levels/levels.json";

    public static List<Level> LoadDefault() => Load(ContentRoot.File(DefaultRelativePath));

    /// <exception cref="ContentException">the file is missing, not JSON, or a field is wrong.</exception>
    public static List<Level> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "(file)", $"cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static List<Level> Parse(string json, string fileName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ContentException(fileName, "(file)", $"is not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
                throw new ContentException(fileName, "(root)", "must be an array of levels");
            var levels = new List<Level>();
            int index = 0;
            foreach (var item in root.EnumerateArray())
            {
                string at = $"[{index}]";
                if (item.ValueKind != JsonValueKind.Object) throw new ContentException(fileName, at, "must be an object");
                var level = new Level
                {
                    id = Int(item, fileName, at, "id"),
                    payment = Int(item, fileName, at, "payment"),
                    deliveryTime = Int(item, fileName, at, "deliveryTime"),
                    cityName = Text(item, fileName, at, "cityName"),
                    deliveryType = Text(item, fileName, at, "deliveryType"),
                };
                var city = Text(item, fileName, at, "cityEnum");
                if (!Enum.TryParse<City_Enum>(city, ignoreCase: false, out var cityEnum) || !Enum.IsDefined(cityEnum) || int.TryParse(city, out _))
                    throw new ContentException(fileName, $"{at}.cityEnum", $"'{city}' is not a city ({string.Join(", ", Enum.GetNames<City_Enum>())})");
                level.cityEnum = cityEnum;
                if (level.id != index) throw new ContentException(fileName, $"{at}.id", $"is {level.id} but must equal the level's position {index}");
                if (level.payment <= 0) throw new ContentException(fileName, $"{at}.payment", "must be positive");
                if (level.deliveryTime <= 0) throw new ContentException(fileName, $"{at}.deliveryTime", "must be positive");
                if (level.cityName.Length == 0) throw new ContentException(fileName, $"{at}.cityName", "must not be empty");
                if (!Level.DeliveryTypes.Contains(level.deliveryType))
                    throw new ContentException(fileName, $"{at}.deliveryType", $"'{level.deliveryType}' is not one of {string.Join(", ", Level.DeliveryTypes)}");
                levels.Add(level);
                index++;
            }
            return levels;
        }
    }

    private static JsonElement Member(JsonElement item, string file, string at, string name) =>
        item.TryGetProperty(name, out var v) ? v : throw new ContentException(file, $"{at}.{name}", "is missing");

    private static int Int(JsonElement item, string file, string at, string name)
    {
        var v = Member(item, file, at, name);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new ContentException(file, $"{at}.{name}", "must be a whole number");
    }

    private static string Text(JsonElement item, string file, string at, string name)
    {
        var v = Member(item, file, at, name);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(file, $"{at}.{name}", "must be a text");
    }
}
