/*
 * Deserializes a request body with one fixed set of options and turns a failure into an
 * InvalidRequest refusal in plain words. Read makes the strict attempt; only when the serializer
 * throws does Describe parse the same bytes again, loosely, to find the cause. It splits the
 * exception's path with Segments, then walks the JSON and the request type side by side, using
 * Property and ElementType for each step and Kind for the final wording. No state changes between
 * calls, since the options are the only shared object.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roadvane.Backend.Errors;

namespace Roadvane.Backend.Endpoints;

/// <summary>
/// How request bodies are read: camelCase names exactly as the client writes them, numbers only as JSON
/// numbers (never "5"), every field at most once, no field the request does not have. A refusal names
/// the field and says what was wrong in the game's own words; the serializer's text never reaches a client.
/// </summary>
public static class StrictJson
{
    /// <summary>
    /// Used by both the serializer and the second parse in Describe. With a higher limit there, a
    /// body refused for its depth would parse and be blamed on a field instead.
    /// </summary>
    public const int MaxDepth = 8;

    /// <summary>A field name the client made up is echoed this far at most.</summary>
    const int MaxFieldInReport = 80;

    /// <summary>
    /// The serializer locks these options at their first use, so changing a property after that
    /// throws.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = MaxDepth,
    };

    public static T Read<T>(ReadOnlySpan<byte> body) where T : class
    {
        // Without this check an empty body would fail in the serializer and be reported as invalid
        // JSON.
        if (body.IsEmpty) throw NotAnObject();
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(body, Options);
        }
        catch (JsonException e)
        {
            throw new BackendException(BackendErrorCode.InvalidRequest, Describe(e.Path, typeof(T), body));
        }
        // The JSON literal null deserializes without an exception and ends here.
        return value ?? throw NotAnObject();
    }

    static BackendException NotAnObject() => new(BackendErrorCode.InvalidRequest, "The body must be a JSON object.");

    /// <summary>What is wrong at <paramref name="path"/> ("$.statistics[0].value"), found by looking at the JSON and the request type.</summary>
    static string Describe(string? path, Type type, ReadOnlySpan<byte> body)
    {
        JsonDocument document;
        try
        {
            // The document parser accepts duplicate and unknown fields, so failing here means
            // broken syntax or depth, and success means the JSON did not fit the type.
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = MaxDepth });
            document = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException)
        {
            return "The body is not valid JSON (or is nested too deeply).";
        }
        using (document)
        {
            var segments = Segments(path);
            // A path of just "$" gives an empty list: the fault lies at the root, for example an
            // array sent as the whole body.
            if (segments is not { Count: > 0 }) return NotAnObject().Message;
            var field = string.Join("", segments.Select((s, i) => s.Index is { } n ? $"[{n}]" : (i == 0 ? s.Name : "." + s.Name)));
            if (field.Length > MaxFieldInReport) field = field[..MaxFieldInReport] + "...";
            var element = document.RootElement;
            var at = type;
            for (var i = 0; i < segments.Count; i++)
            {
                var (name, index) = segments[i];
                var last = i == segments.Count - 1;
                if (index is { } n)
                {
                    at = ElementType(at);
                    if (last || at == null) break;
                    // An undefined element stands in when the JSON does not have the expected
                    // shape; the ValueKind tests further on then skip it instead of throwing.
                    element = element.ValueKind == JsonValueKind.Array && n < element.GetArrayLength() ? element[n] : default;
                    continue;
                }
                var property = at == null ? null : Property(at, name!);
                // Tested before duplicates, so an unknown field sent twice is reported as not
                // known.
                if (property == null) return $"Field {field} is not known.";
                if (element.ValueKind == JsonValueKind.Object && element.EnumerateObject().Count(p => p.Name == name) > 1)
                    return $"Field {field} is given more than once.";
                at = property.PropertyType;
                if (!last)
                    element = element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name!, out var inner) ? inner : default;
            }
            // For {"amount":"5"} and an int property Amount, the path "$.amount" leads here with
            // int, giving "Field amount must be a whole number written as a JSON number."
            return $"Field {field} must be {Kind(at)}.";
        }
    }

    /// <summary>
    /// Must convert names by the same policy as Options, or a field the serializer knows would be
    /// reported as not known.
    /// </summary>
    static PropertyInfo? Property(Type type, string name) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name) == name);

    static Type? ElementType(Type? type)
    {
        if (type == null) return null;
        if (type.IsArray) return type.GetElementType();
        // The last type argument is the element: int for List<int>.
        if (type.IsGenericType && type.GetGenericArguments() is { Length: > 0 } args) return args[^1];
        return null;
    }

    static string Kind(Type? type)
    {
        // Unwraps nullable types, so int? reads the same as int.
        type = type == null ? null : Nullable.GetUnderlyingType(type) ?? type;
        if (type == null) return "a valid value";
        if (type == typeof(int) || type == typeof(long)) return "a whole number written as a JSON number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a text";
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return "a list";
        return "an object";
    }

    /// <summary>"$.a.b[2]" as ("a"), ("b"), [2]; null when the path is not in that simple form.</summary>
    static List<(string? Name, int? Index)>? Segments(string? path)
    {
        if (path == null || !path.StartsWith('$')) return null;
        var segments = new List<(string?, int?)>();
        var i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                segments.Add((path[(i + 1)..end], null));
                i = end;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                if (end < 0) return null;
                var inside = path[(i + 1)..end];
                // Digits are an array index; a quoted name, as in ['a.b'], stays one segment
                // although it contains a dot.
                if (int.TryParse(inside, out var n)) segments.Add((null, n));
                else if (inside.Length >= 2 && inside[0] == '\'' && inside[^1] == '\'') segments.Add((inside[1..^1], null));
                else return null;
                i = end + 1;
            }
            else return null;
        }
        return segments;
    }
}
