using System.Runtime.InteropServices;

namespace Roadvane.Engine;

/// <summary>
/// Makes a folder's entries durable: after a rename the new name lives only in the folder, which the
/// system may still hold in memory when the power goes. On Linux the folder is opened and synced;
/// elsewhere (no such call, or a C library without it) nothing is done.
/// </summary>
public static class FolderSync
{
    /// <summary>Syncs <paramref name="folder"/>; true when it was synced, false where that is not supported or failed.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return Sync(fd) == 0; }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const string LibC = "libc.so.6";

    [DllImport(LibC, EntryPoint = "open", SetLastError = true)]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "the path is marshalled as UTF-8 explicitly, as open() takes it")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static extern int Sync(int fd);

    [DllImport(LibC, EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
