/*
 * Writes a device id and its copy into a temporary folder, damages them, then opens DeviceIdFile
 * again to see which id comes back and what is left on disk. Open passes the same machine and user
 * that Derived is computed from, so Derived is the id to expect when no stored one can be
 * recovered. The test framework builds a new instance per case, which gives each its own folder
 * and game.
 */
using Roadvane.Platform;
using Roadvane.TestKit;

namespace Roadvane.Tests;

/// <summary>The guest account's key under every kind of damage to its files: the same id afterwards, and the damaged file never destroyed.</summary>
public sealed class DeviceIdFileTests : IDisposable
{
    private const string Machine = "4c1d6f0e2a9b4e7f8a3c5d6e7f8091a2";
    private const string OldId = "0123456789abcdef0123456789abcdef"; // a random id from before the machine's identifier was used

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadvane-client-tests", Guid.NewGuid().ToString("N"));
    private readonly TestGame _game = new();

    public DeviceIdFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _game.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test; the unique name keeps it out of later runs.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string MainPath => Path.Combine(_folder, DeviceIdFile.FileName);
    private string CopyPath => Path.Combine(_folder, DeviceIdFile.CopyFileName);
    /// <summary>
    /// Computed by the same helper the program has, so comparing with it proves nothing about the
    /// format; the first test checks that with a pattern.
    /// </summary>
    private static string Derived => MachineId.DeviceIdFor(Machine, "driver");

    /// <summary>
    /// A null machine stands for a computer that gives no identifier.
    /// </summary>
    private DeviceIdFile Open(string? machine = Machine) => new(_folder, () => machine, "driver");

    [Fact]
    public void A_new_install_derives_its_id_from_the_machine_and_keeps_it_in_two_places()
    {
        var id = Open().DeviceId;

        Assert.Equal(Derived, id);
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain(Machine, id);
        Assert.NotEqual(id, MachineId.DeviceIdFor(Machine, "another user"));
        Assert.Equal(DeviceIdFile.StoredForm(id), File.ReadAllText(MainPath));
        Assert.Equal(DeviceIdFile.StoredForm(id), File.ReadAllText(CopyPath));
        Assert.Equal(id, Open("a machine id that changed").DeviceId); // a stored id stays as it is
        // Just the file and its copy: opening twice left nothing else in the folder.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void Without_a_machine_identifier_the_id_is_random_and_kept_across_runs()
    {
        var id = Open(machine: null).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The id is random here, so an equal one on the second run can only have come from the
        // stored files.
        Assert.Equal(id, Open(machine: null).DeviceId);
    }

    public enum Damage { Empty, RandomBytes, TruncatedToHalf, AFolder, CopyScrambled, MainDeleted, BothDeleted, OldBareFile }

    // damage to the files of an id already stored → the same id afterwards, both places mended, the damaged file kept aside
    [Theory]
    [InlineData(Damage.Empty, OldId)]
    [InlineData(Damage.RandomBytes, OldId)]
    [InlineData(Damage.TruncatedToHalf, OldId)]
    [InlineData(Damage.AFolder, OldId)]
    [InlineData(Damage.CopyScrambled, OldId)]
    [InlineData(Damage.MainDeleted, OldId)]
    [InlineData(Damage.Empty, null)]
    [InlineData(Damage.TruncatedToHalf, null)]
    [InlineData(Damage.BothDeleted, null)]
    [InlineData(Damage.OldBareFile, OldId)]
    public void A_damaged_device_id_file_gives_back_the_same_id(Damage damage, string? storedId)
    {
        // A null row stores the derived id. BothDeleted runs only with that one: with no file left
        // the id has to be derived again, which cannot bring back OldId.
        var id = storedId ?? Derived;
        File.WriteAllText(MainPath, DeviceIdFile.StoredForm(id));
        File.WriteAllText(CopyPath, DeviceIdFile.StoredForm(id));
        // Set only where the main file is overwritten with bytes; it is later the exact content
        // expected in the file kept aside.
        byte[]? damaged = null;
        switch (damage)
        {
            case Damage.Empty: damaged = []; break;
            case Damage.RandomBytes: damaged = [0x9f, 0x00, 0xd3, 0x41, 0xfe, 0x07, 0x62, 0xc8]; break;
            case Damage.TruncatedToHalf: damaged = File.ReadAllBytes(MainPath)[..(File.ReadAllBytes(MainPath).Length / 2)]; break;
            case Damage.AFolder: File.Delete(MainPath); Directory.CreateDirectory(MainPath); break;
            // The id in this line is well formed but wrong, so the copy has to be rejected while
            // the whole main file wins.
            case Damage.CopyScrambled: File.WriteAllText(CopyPath, "roadvane-device-id 1 " + new string('f', 32) + " 00000000\n"); break;
            case Damage.MainDeleted: File.Delete(MainPath); break;
            case Damage.BothDeleted: File.Delete(MainPath); File.Delete(CopyPath); break;
            // The id alone, without the stored form around it and with no copy, must still be
            // accepted and rewritten in both places.
            case Damage.OldBareFile: File.WriteAllText(MainPath, id); File.Delete(CopyPath); break;
        }
        if (damaged != null) File.WriteAllBytes(MainPath, damaged);

        var file = Open();

        Assert.Equal(id, file.DeviceId);
        // An id recovered from either place does not count as lost.
        Assert.Null(file.TakeLostIdFolder());
        Assert.Equal(DeviceIdFile.StoredForm(id), File.ReadAllText(MainPath));
        Assert.Equal(DeviceIdFile.StoredForm(id), File.ReadAllText(CopyPath));
        // Entries and not files, because in the AFolder case the thing moved aside is a directory.
        var aside = Directory.GetFileSystemEntries(_folder, "device-id*.damaged-*");
        // Overwritten files must survive byte for byte; the folder and the scrambled copy leave
        // one entry each; deleted files and the old bare file leave none, as nothing was damaged.
        if (damaged != null) Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
        else if (damage is Damage.AFolder or Damage.CopyScrambled) Assert.Single(aside);
        else Assert.Empty(aside);
        Assert.Equal(id, Open().DeviceId);
    }

    [Fact]
    public void An_old_random_id_lost_in_both_places_is_reported_and_its_files_are_kept()
    {
        // Half of the id in one place and nothing in the other: OldId cannot be rebuilt, so the
        // derived id takes over.
        File.WriteAllText(MainPath, OldId[..16]);
        File.WriteAllBytes(CopyPath, []);

        var file = Open();

        Assert.Equal(Derived, file.DeviceId);
        Assert.Equal(_folder, file.TakeLostIdFolder());
        // Taking the folder clears the report, so a second call gives null.
        Assert.Null(file.TakeLostIdFolder());
        Assert.Equal(["", OldId[..16]], Directory.GetFiles(_folder, "device-id*.damaged-*").Order().Select(File.ReadAllText)); // the copy, then the file
        Assert.True(_game.LogLines.Contains("holds no valid id and is empty"));
        Assert.Null(Open().TakeLostIdFolder()); // told once: the next start finds the new id whole
    }
}
