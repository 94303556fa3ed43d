namespace Roadvane.TestKit;

/// <summary>A folder of one test's own under the system's temporary folder, removed with all it holds.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "roadvane-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>The full path of <paramref name="name"/> in the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { } // a file still held open by a process the test started
    }
}
