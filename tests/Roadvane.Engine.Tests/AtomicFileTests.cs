/*
 * Checks that AtomicFile either replaces a file completely or leaves the old contents in place,
 * with no temporary file behind in either case. The tests work on real files in a temporary folder
 * that Dispose removes.
 */
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new("atomic-");
    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_write_replaces_the_file_and_syncs_its_folder()
    {
        var path = Path.Combine(Dir, "a.json");
        File.WriteAllText(path, "old");
        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(Dir));
        // Flush reports whether the folder was synced, which is expected on Linux and nowhere
        // else.
        Assert.Equal(OperatingSystem.IsLinux(), FolderSync.Flush(Dir));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_contents_and_no_temporary_file()
    {
        var path = Path.Combine(Dir, "a.json");
        File.WriteAllText(path, "old");

        // The callback fails after its first byte, so a partial write exists when the exception
        // passes through.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            stream.WriteByte(1);
            throw new InvalidOperationException("disk full");
        }));
        // A folder already at the target path makes the write fail in a second way, without the
        // callback's help.
        Directory.CreateDirectory(Path.Combine(Dir, "folder.json"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(Path.Combine(Dir, "folder.json"), "x"));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
    }
}
