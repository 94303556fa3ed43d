using System.Text.Json;

namespace Roadvane.Engine;

/// <summary>The preferences file's form: an object with "ints", "floats" and "strings", each key once, in key order.</summary>
public static class PreferencesFile
{
    /// <summary>The file's bytes for <paramref name="values"/> (ints, floats and strings; other kinds are left out).</summary>
    public static byte[] Contents(KeyValuePair<string, object>[] values)
    {
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            Section<int>(writer, "ints", values, static (w, k, v) => w.WriteNumber(k, v));
            Section<float>(writer, "floats", values, static (w, k, v) => w.WriteNumber(k, v));
            Section<string>(writer, "strings", values, static (w, k, v) => w.WriteString(k, v));
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void Section<T>(Utf8JsonWriter writer, string name, KeyValuePair<string, object>[] values, Action<Utf8JsonWriter, string, T> member)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values)
            if (value is T typed) member(writer, key, typed);
        writer.WriteEndObject();
    }
}
