using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Roadvane.Engine;

/// <summary>
/// The preferences store: keyed integers, floats and strings. A key holds one value of one kind;
/// writing another kind replaces it. With a file path, <see cref="Save"/> (the host calls it at the end
/// of every frame, and on pause) hands a copy of changed values to a writer on another thread, which
/// writes them to a temporary file that is then renamed over the old one: a crash, even mid-write,
/// leaves the last good file, and the frame never waits for the disk. <see cref="Flush"/> (quit) writes
/// and waits. A file that cannot be used (corrupt, unreadable) is moved aside untouched and the store
/// starts empty; the game never crashes on it. A save that fails is logged once with its cause and
/// retried quietly with a growing pause; one line says when saving works again.
/// Only one process may use a file at a time (the desktop program holds a lock on its data folder),
/// so unfinished temporary files found at load are leftovers of a crash.
/// </summary>
public sealed class Preferences
{
    private static readonly ILogger s_log = Log.For(typeof(Preferences));

    /// <summary>Pause before the first retry of a failed save; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(60);
    /// <summary>How long <see cref="Flush"/> waits for the disk before giving up (a hung network drive must not hang the quit).</summary>
    public static readonly TimeSpan FlushTimeLimit = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly TimeProvider _time = TimeProvider.System;
    private readonly PreferencesWriter? _writer;
    // Versions count changes: the store's own, the newest handed to the writer, the newest known to be on disk.
    private long _version, _posted, _written, _failedVersion = -1;
    private int _failedSaves;
    private long _failedAt;
    private string? _keptOriginal;

    /// <summary>An in-memory store (tests).</summary>
    public Preferences() { }

    /// <param name="path">The file the store is read from and saved to.</param>
    /// <param name="time">The clock of the retry pauses (tests move it by hand).</param>
    /// <param name="writeFile">Writes the finished file contents to the path, on the writer's thread; <see cref="AtomicFile"/> unless given (tests hold it up).</param>
    public Preferences(string path, TimeProvider? time = null, Action<string, byte[]>? writeFile = null)
    {
        _path = path;
        _time = time ?? TimeProvider.System;
        writeFile ??= static (file, bytes) => AtomicFile.Write(file, stream => stream.Write(bytes));
        _writer = new PreferencesWriter(values => writeFile(path, PreferencesFile.Contents(values)));
        Load();
    }

    public string? FilePath => _path;

    /// <summary>True while changes are not yet known to be on the disk.</summary>
    public bool IsDirty => _version != _written;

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
        if (_values.Remove(key)) _version++;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _version++;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _version++;
    }

    /// <summary>Saves that failed one after the other; 0 while saving works.</summary>
    public int FailedSaves => _failedSaves;

    /// <summary>Writes finished by the writer (done or failed) since the store was made.</summary>
    public int WritesFinished => _writer?.Writes ?? 0;

    /// <summary>
    /// Hands the store to the writer if it changed since the last hand-over; returns at once. After a
    /// failure the next attempts wait a growing pause (the changes stay pending).
    /// </summary>
    public void Save() => Save(retryNow: false);

    /// <summary>
    /// Writes every change now, even while a retry waits, and waits until it is on the disk (or
    /// <paramref name="limit"/>, <see cref="FlushTimeLimit"/> unless given, has passed); for quitting.
    /// </summary>
    public void Flush(TimeSpan? limit = null)
    {
        var wait = limit ?? FlushTimeLimit;
        if (!WaitUntilWritten(wait)) return;
        Save(retryNow: true);
        WaitUntilWritten(wait);
    }

    /// <summary>
    /// Waits until the writer has finished what it was handed, then takes in its result; false (and a
    /// warning) when <paramref name="limit"/> passed first. Frames never call it.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan? limit = null)
    {
        if (_writer == null) return true;
        var wait = limit ?? FlushTimeLimit;
        bool idle = _writer.WaitIdle(wait);
        TakeOutcome();
        if (!idle) s_log.LogWarning("Preferences were still being written to '{Path}' after {Seconds:0.#} s; not waiting longer", _path, wait.TotalSeconds);
        return idle;
    }

    private void Save(bool retryNow)
    {
        if (_writer == null)
        {
            _written = _version;
            return;
        }
        if (_posted != _written) TakeOutcome(); // a write is out (or failed); otherwise a frame costs two comparisons
        if (_version == _written || _keptOriginal != null) return;
        bool postedFailed = _failedVersion == _posted;
        if (_version == _posted && !postedFailed) return; // under way
        if (_failedSaves > 0 && !retryNow && _time.GetElapsedTime(_failedAt) < RetryDelay(_failedSaves)) return;
        _posted = _version;
        _writer.Post(_version, _values.ToArray());
    }

    /// <summary>Takes in the newest finished write: what is on the disk now, or a failure to log and retry.</summary>
    private void TakeOutcome()
    {
        if (_writer == null || !_writer.TryTakeOutcome(out var outcome)) return;
        if (outcome.Error == null)
        {
            _written = Math.Max(_written, outcome.Version);
            if (_failedSaves > 0)
                s_log.LogInformation("Preferences are written to '{Path}' again, after {FailedSaves} failed attempts", _path, _failedSaves);
            _failedSaves = 0;
            _failedVersion = -1;
            return;
        }
        _failedSaves++;
        _failedAt = _time.GetTimestamp();
        _failedVersion = outcome.Version;
        var e = outcome.Error;
        if (_failedSaves == 1)
            s_log.LogError(e, "Preferences could not be written to '{Path}' ({Reason}); retrying quietly, the changes are kept until it works", _path, e.Message);
    }

    private static TimeSpan RetryDelay(int failures) =>
        TimeSpan.FromTicks(Math.Min(MaxRetryDelay.Ticks, FirstRetryDelay.Ticks << Math.Min(failures - 1, 16)));

    private void Load()
    {
        if (_path == null) return;
        if (AtomicFile.DeleteTemporary(_path) is > 0 and var removed) s_log.LogInformation("Removed {Removed} unfinished preferences writes beside '{Path}'", removed, _path);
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
