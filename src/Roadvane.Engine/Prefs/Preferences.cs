using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Roadvane.Engine;

/// <summary>
/// The preferences store: keyed integers, floats and strings. A key holds one value of one kind;
/// writing another kind replaces it. With a file path, changes are written by <see cref="Save"/>
/// (the host calls it at the end of every frame that changed something, and on quit) to a temporary
/// file that is then renamed over the old one, so a crash mid-write leaves the last good file.
/// A corrupt file is moved aside and the store starts empty.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>An in-memory store (tests).</summary>
    public Preferences() { }

    public Preferences(string path)
    {
        _path = path;
        Load();
    }

    public string? FilePath => _path;
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the store to disk if it changed since the last save.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (_path == null) return;
        try
        {
            var root = new JsonObject();
            var ints = new JsonObject();
            var floats = new JsonObject();
            var strings = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                switch (v)
                {
                    case int i: ints[k] = i; break;
                    case float f: floats[k] = f; break;
                    case string s: strings[k] = s; break;
                }
            }
            root["ints"] = ints;
            root["floats"] = floats;
            root["strings"] = strings;
            AtomicFile.Write(_path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
            });
        }
        catch (Exception e)
        {
            IsDirty = true; // try again next frame
            Log.Error(e, $"Preferences could not be written to '{_path}'");
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            ReadSection(root, "ints", n => n.GetValue<int>());
            ReadSection(root, "floats", n => n.GetValue<float>());
            ReadSection(root, "strings", n => n.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            _values.Clear();
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { }
            Log.Warning($"Preferences file '{_path}' was unreadable ({e.Message}); moved it to '{aside}' and started with defaults");
        }
    }

    private void ReadSection(JsonObject root, string name, Func<JsonNode, object> read)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var (k, v) in section)
            if (v != null) _values[k] = read(v);
    }
}
