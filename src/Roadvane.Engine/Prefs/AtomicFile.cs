namespace Roadvane.Engine;

/// <summary>
/// Writes a file so that a crash or a power cut mid-write leaves the old contents: the new contents go
/// to a temporary file beside it, reach the disk, replace the old file in one rename, and the folder
/// is synced so the rename itself is on the disk. A write that fails leaves no temporary file behind.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void Write(string path, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            DeleteTemporary(path);
            throw;
        }
        FolderSync.Flush(dir);
    }

    public static void WriteAllText(string path, string text) =>
        Write(path, stream =>
        {
            using var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(text);
        });

    /// <summary>Removes the temporary file a write to <paramref name="path"/> left (a crash between write and rename); true when there was one.</summary>
    public static bool DeleteTemporary(string path)
    {
        var tmp = path + TempSuffix;
        try
        {
            if (!File.Exists(tmp)) return false;
            File.Delete(tmp);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
