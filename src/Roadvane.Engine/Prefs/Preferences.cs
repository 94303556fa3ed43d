using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Roadvane.Engine;

/// <summary>
/// The preferences store: keyed integers, floats and strings. A key holds one value of one kind;
/// writing another kind replaces it. With a file path, changes are written by <see cref="Save"/>
/// (the host calls it at the end of every frame that changed something, and on quit) to a temporary
/// file that is then renamed over the old one, so a crash mid-write leaves the last good file.
/// A file that cannot be used (corrupt, unreadable) is moved aside untouched and the store starts empty;
/// the game never crashes on it. A save that fails is logged once with its cause and retried quietly
/// with a growing pause; one line says when saving works again.
/// </summary>
public sealed class Preferences
{
    private static readonly ILogger s_log = Log.For(typeof(Preferences));

    /// <summary>Pause before the first retry of a failed save; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(60);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly TimeProvider _time = TimeProvider.System;
    private int _failedSaves;
    private long _failedAt;
    private string? _keptOriginal;

    /// <summary>An in-memory store (tests).</summary>
    public Preferences() { }

    /// <param name="path">The file the store is read from and saved to.</param>
    /// <param name="time">The clock of the retry pauses (tests move it by hand).</param>
    public Preferences(string path, TimeProvider? time = null)
    {
        _path = path;
        _time = time ?? TimeProvider.System;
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

    /// <summary>Saves that failed one after the other; 0 while saving works.</summary>
    public int FailedSaves => _failedSaves;

    /// <summary>
    /// Writes the store to disk if it changed since the last save. After a failure the next attempts wait
    /// a growing pause (the changes stay pending); <paramref name="retryNow"/> (quitting) tries at once.
    /// </summary>
    public void Save(bool retryNow = false)
    {
        if (!IsDirty) return;
        if (_path == null)
        {
            IsDirty = false;
            return;
        }
        if (_keptOriginal != null) return;
        if (_failedSaves > 0 && !retryNow && _time.GetElapsedTime(_failedAt) < RetryDelay(_failedSaves)) return;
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failedSaves++;
            _failedAt = _time.GetTimestamp();
            if (_failedSaves == 1)
                s_log.LogError(e, "Preferences could not be written to '{Path}' ({Reason}); retrying quietly, the changes are kept until it works", _path, e.Message);
            return;
        }
        IsDirty = false;
        if (_failedSaves > 0)
            s_log.LogInformation("Preferences are written to '{Path}' again, after {FailedSaves} failed attempts", _path, _failedSaves);
        _failedSaves = 0;
    }

    private static TimeSpan RetryDelay(int failures) =>
        TimeSpan.FromTicks(Math.Min(MaxRetryDelay.Ticks, FirstRetryDelay.Ticks << Math.Min(failures - 1, 16)));

    private void Load()
    {
        if (_path == null) return;
        if (AtomicFile.DeleteTemporary(_path)) s_log.LogInformation("Removed the unfinished preferences write '{Path}{TempSuffix}'", _path, AtomicFile.TempSuffix);
        if (Directory.Exists(_path))
        {
            s_log.LogError("Preferences file '{Path}' is a folder; the game starts with default settings and cannot keep them until it is removed", _path);
            return;
        }
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            ReadSection(root, "ints", n => n.GetValue<int>());
            ReadSection(root, "floats", n => n.GetValue<float>());
            ReadSection(root, "strings", n => n.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(_path, aside, overwrite: false);
                s_log.LogWarning("Preferences file '{Path}' was unreadable ({Reason}); moved it to '{Aside}' and started with defaults", _path, e.Message, aside);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                // Saving would replace it; the player's settings may still be in there, so it is left alone.
                _keptOriginal = _path;
                s_log.LogWarning("Preferences file '{Path}' was unreadable ({Reason}) and could not be moved aside ({MoveFailure}); started with defaults, which are not saved over it", _path, e.Message, moveFailure.Message);
            }
        }
    }

    private void ReadSection(JsonObject root, string name, Func<JsonNode, object> read)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var (k, v) in section)
            if (v != null) _values[k] = read(v);
    }
}
