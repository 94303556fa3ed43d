using System.Text.Json;

namespace Roadvane.Content;

/// <summary>
/// The field paths a reader asked for in one content file. A field nobody asked for is a misspelt or
/// misplaced one ("highSpeedSteerAngel"): left alone it would silently keep its default, so the reader
/// refuses the file instead. Authors' notes are members whose name starts with "_".
/// </summary>
internal sealed class ContentReads
{
    /// <summary>Members named "_comment", "_why" and so on are the authors' notes and never read.</summary>
    public const string NotePrefix = "_";

    /// <summary>The problem named for a field nobody asked for.</summary>
    public const string UnknownField = "unknown field";

    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private readonly HashSet<string> _whole = new(StringComparer.Ordinal);

    /// <summary>The reader looked at the value at <paramref name="path"/>.</summary>
    public void Mark(string path) => _read.Add(path);

    /// <summary>The value at <paramref name="path"/> went whole to a reader that checks it itself.</summary>
    public void MarkWhole(string path)
    {
        _read.Add(path);
        _whole.Add(path);
    }

    /// <summary>
    /// The path of the first object member under <paramref name="element"/> that was never asked for, or
    /// null. Only values the reader looked into are searched: an array item or a value handed on whole is
    /// the business of whoever read it.
    /// </summary>
    public string? FirstUnread(JsonElement element, string path)
    {
        if (_whole.Contains(path)) return null;
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    if (member.Name.StartsWith(NotePrefix, StringComparison.Ordinal)) continue;
                    var at = path.Length == 0 ? member.Name : $"{path}.{member.Name}";
                    if (!_read.Contains(at)) return at;
                    if (FirstUnread(member.Value, at) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    var at = $"{path}[{i++}]";
                    if (_read.Contains(at) && FirstUnread(item, at) is { } inner) return inner;
                }
                return null;
            default:
                return null;
        }
    }
}
