namespace Roadvane.Content;

/// <summary>
/// An authored content file that cannot be used. The message always starts with the file and the field,
/// for example "content/city/shipmentstate.json: roads[3].to: unknown node 'n99'", so a broken file is
/// found without a debugger.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem, Exception? inner = null)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The content file as the game names it (relative to the content root's parent).</summary>
    public string File { get; }

    /// <summary>The field path inside the file ("roads[3].to"); empty when the whole file is at fault.</summary>
    public string Field { get; }

    public string Problem { get; }
}
