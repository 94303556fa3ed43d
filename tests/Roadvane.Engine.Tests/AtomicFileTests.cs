using Roadvane.Engine;

namespace Roadvane.Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atomic").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_write_replaces_the_file_and_syncs_its_folder()
    {
        var path = Path.Combine(_dir, "a.json");
        File.WriteAllText(path, "old");
        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir));
        Assert.Equal(OperatingSystem.IsLinux(), FolderSync.Flush(_dir));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_contents_and_no_temporary_file()
    {
        var path = Path.Combine(_dir, "a.json");
        File.WriteAllText(path, "old");

        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            stream.WriteByte(1);
            throw new InvalidOperationException("disk full");
        }));
        Directory.CreateDirectory(Path.Combine(_dir, "folder.json"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(Path.Combine(_dir, "folder.json"), "x"));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
