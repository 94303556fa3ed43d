using System.Numerics;
using System.Text.Json;

namespace Roadvane.Content;

/// <summary>
/// One value inside a parsed content file together with its field path. Every accessor checks presence
/// and type and throws a <see cref="ContentException"/> naming file and field, so loaders never meet a
/// null or a wrong kind of value. The nodes of one file remember which fields were asked for, so
/// <see cref="ReadAll{T}"/> can refuse a field the reader does not know.
/// </summary>
public readonly struct ContentNode
{
    private readonly JsonElement _element;
    private readonly ContentReads? _reads;

    private ContentNode(JsonElement element, string file, string path, ContentReads? reads)
    {
        _element = element;
        File = file;
        Path = path;
        _reads = reads;
    }

    public string File { get; }

    /// <summary>Field path from the file's root, empty for the root itself.</summary>
    public string Path { get; }

    public JsonValueKind Kind => _element.ValueKind;

    /// <summary>
    /// This value as JSON text, for readers that take a whole record (the vehicle kit's tuning); that
    /// reader answers for the fields inside it.
    /// </summary>
    public string RawJson
    {
        get
        {
            _reads?.MarkWhole(Path);
            return _element.GetRawText();
        }
    }

    /// <summary>Parses a whole file; malformed JSON becomes a <see cref="ContentException"/> with line and column.</summary>
    public static ContentNode Parse(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            // Clone so the node outlives the document.
            return new ContentNode(doc.RootElement.Clone(), file, "", new ContentReads());
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "unknown place";
            throw new ContentException(file, "", $"malformed JSON at {where}", e);
        }
    }

    /// <summary>Reads a file from disk; <paramref name="file"/> is the name used in messages.</summary>
    public static ContentNode Load(string fullPath, string file) => Parse(ReadFile(fullPath, file), file);

    /// <summary>The text of a content file; a file that cannot be read becomes a <see cref="ContentException"/> naming <paramref name="file"/>.</summary>
    public static string ReadFile(string fullPath, string file)
    {
        try
        {
            return System.IO.File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", $"cannot read the file ({e.Message})", e);
        }
    }

    /// <summary>
    /// Reads this value with <paramref name="reader"/>, then refuses a field of it that the reader never
    /// asked for, naming the file and the field: a misspelt name would otherwise keep its default unseen.
    /// </summary>
    public T ReadAll<T>(Func<ContentNode, T> reader)
    {
        var result = reader(this);
        if (_reads?.FirstUnread(_element, Path) is { } unknown)
            throw new ContentException(File, unknown, ContentReads.UnknownField);
        return result;
    }

    public ContentException Error(string problem) => new(File, Path, problem);

    public ContentException Error(string member, string problem) => new(File, Join(member), problem);

    /// <summary>A required member of this object.</summary>
    public ContentNode Member(string name)
    {
        if (TryMember(name, out var node)) return node;
        throw Error(name, "missing");
    }

    /// <summary>An optional member; a JSON null counts as absent.</summary>
    public bool TryMember(string name, out ContentNode node)
    {
        RequireKind(JsonValueKind.Object, "an object");
        if (_element.TryGetProperty(name, out var child))
        {
            _reads?.Mark(Join(name));
            if (child.ValueKind != JsonValueKind.Null)
            {
                node = new ContentNode(child, File, Join(name), _reads);
                return true;
            }
        }
        node = default;
        return false;
    }

    public string String(string name) => Member(name).AsString();

    public string? OptionalString(string name) => TryMember(name, out var n) ? n.AsString() : null;

    public float Float(string name) => Member(name).AsFloat();

    public float Float(string name, float fallback) => TryMember(name, out var n) ? n.AsFloat() : fallback;

    public int Int(string name) => Member(name).AsInt();

    public int Int(string name, int fallback) => TryMember(name, out var n) ? n.AsInt() : fallback;

    public bool Bool(string name, bool fallback) => TryMember(name, out var n) ? n.AsBool() : fallback;

    public Vector3 Vector3(string name) => Member(name).AsVector3();

    public Vector2 Vector2(string name) => Member(name).AsVector2();

    /// <summary>The elements of a required array member, each with its indexed path ("roads[3]").</summary>
    public IReadOnlyList<ContentNode> Items(string name) => Member(name).AsItems();

    /// <summary>The elements of an optional array member; empty when absent.</summary>
    public IReadOnlyList<ContentNode> OptionalItems(string name) =>
        TryMember(name, out var n) ? n.AsItems() : Array.Empty<ContentNode>();

    public IReadOnlyList<ContentNode> AsItems()
    {
        RequireKind(JsonValueKind.Array, "an array");
        var list = new List<ContentNode>(_element.GetArrayLength());
        var i = 0;
        foreach (var item in _element.EnumerateArray())
        {
            var at = $"{Path}[{i}]";
            _reads?.Mark(at);
            list.Add(new ContentNode(item, File, at, _reads));
            i++;
        }
        return list;
    }

    public string AsString()
    {
        RequireKind(JsonValueKind.String, "a string");
        return _element.GetString()!;
    }

    public float AsFloat()
    {
        RequireKind(JsonValueKind.Number, "a number");
        if (!_element.TryGetDouble(out var v) || !double.IsFinite(v) || Math.Abs(v) > float.MaxValue)
            throw Error("not a finite number");
        return (float)v;
    }

    public int AsInt()
    {
        RequireKind(JsonValueKind.Number, "a whole number");
        if (!_element.TryGetInt32(out var v))
            throw Error($"expected a whole number, found {_element.GetRawText()}");
        return v;
    }

    public bool AsBool()
    {
        if (_element.ValueKind is JsonValueKind.True or JsonValueKind.False) return _element.GetBoolean();
        throw Error($"expected true or false, found {Describe()}");
    }

    /// <summary>A 3-vector written as [x, y, z].</summary>
    public Vector3 AsVector3()
    {
        var items = AsNumbers(3);
        return new Vector3(items[0], items[1], items[2]);
    }

    /// <summary>A 2-vector written as [x, y].</summary>
    public Vector2 AsVector2()
    {
        var items = AsNumbers(2);
        return new Vector2(items[0], items[1]);
    }

    private float[] AsNumbers(int count)
    {
        RequireKind(JsonValueKind.Array, $"an array of {count} numbers");
        if (_element.GetArrayLength() != count)
            throw Error($"expected {count} numbers, found {_element.GetArrayLength()}");
        var result = new float[count];
        var items = AsItems();
        for (var i = 0; i < count; i++) result[i] = items[i].AsFloat();
        return result;
    }

    private void RequireKind(JsonValueKind kind, string what)
    {
        if (_element.ValueKind != kind) throw Error($"expected {what}, found {Describe()}");
    }

    private string Describe() => _element.ValueKind switch
    {
        JsonValueKind.Undefined => "nothing",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{_element.GetString()}\"",
        JsonValueKind.Number => $"the number {_element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => _element.GetRawText(),
        _ => "null",
    };

    private string Join(string member) => Path.Length == 0 ? member : $"{Path}.{member}";

    public override string ToString() => $"{File}: {Path}";
}
