using System.Globalization;

namespace Roadvane.Engine;

/// <summary>
/// Writes a file so that a crash or a power cut mid-write leaves the old contents: the new contents go
/// to a temporary file beside it, reach the disk, replace the old file in one rename, and the folder
/// is synced so the rename itself is on the disk. A write that fails leaves no temporary file behind.
/// Each write has a temporary name of its own (the process and a counter), so two writers of one file,
/// in this process or another, never write into each other's temporary file.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static long s_writes;

    public static void Write(string path, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TemporaryName(path);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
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

    /// <summary>"name.PID-N.tmp" beside the file: unique to this write.</summary>
    private static string TemporaryName(string path) =>
        string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref s_writes)}{TempSuffix}");

    /// <summary>
    /// Removes the temporary files writes to <paramref name="path"/> left (a crash between write and
    /// rename); the number removed. Only for a file no other process writes at the same time.
    /// </summary>
    public static int DeleteTemporary(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        string[] found;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            found = Directory.GetFiles(dir, name + "*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        int removed = 0;
        foreach (var tmp in found)
        {
            var middle = Path.GetFileName(tmp)[name.Length..^TempSuffix.Length];
            // "name.tmp" (older writes) or "name.PID-N.tmp"; not another file that merely starts with the name.
            if (middle.Length > 0 && !IsWriteTag(middle)) continue;
            if (TryDelete(tmp)) removed++;
        }
        return removed;
    }

    private static bool IsWriteTag(string middle) =>
        middle.Length > 1 && middle[0] == '.' && middle[1..].Split('-') is [var pid, var n]
        && pid.Length > 0 && n.Length > 0 && pid.All(char.IsAsciiDigit) && n.All(char.IsAsciiDigit);

    private static bool TryDelete(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
