using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Platform;

/// <summary>
/// The guest account's device id, kept in the user's data folder in two places (the file and a copy
/// beside it), so damage to one is mended from the other. Each holds the id with a check value, so a
/// truncated or scrambled file is told apart from a good one. An id once stored stays as it is (its
/// account depends on it). A new install derives the id from the machine's own identifier
/// (<see cref="MachineId"/>), so losing both files gives back the same id; only where the machine has
/// none is the id random. A file that cannot be used is moved aside, never written over.
/// </summary>
public sealed class DeviceIdFile : IDeviceIdentity
{
    private static readonly ILogger s_log = Log.For(typeof(DeviceIdFile));

    public const string FileName = "device-id";
    public const string CopyFileName = "device-id.copy";

    private const string Header = "roadvane-device-id";
    private const string FormatVersion = "1";

    private readonly string _folder;
    private readonly Func<string?> _machineId;
    private readonly string _userName;
    private string? _id;

    /// <param name="folder">The data folder; the user's one unless given.</param>
    /// <param name="machineId">Reads the machine's identifier (tests give their own); <see cref="MachineId.Read"/> unless given.</param>
    /// <param name="userName">The OS user; <see cref="Environment.UserName"/> unless given.</param>
    public DeviceIdFile(string? folder = null, Func<string?>? machineId = null, string? userName = null)
    {
        _folder = folder ?? UserDataFolder.Path;
        _machineId = machineId ?? MachineId.Read;
        _userName = userName ?? Environment.UserName;
    }

    public string FilePath => Path.Combine(_folder, FileName);
    public string CopyPath => Path.Combine(_folder, CopyFileName);

    public string DeviceId => _id ??= ReadOrCreate();

    private string? _lostIdFolder;

    /// <summary>The folder of the damaged files when an id was stored but neither place could give it back, once; null otherwise.</summary>
    public string? TakeLostIdFolder()
    {
        _ = DeviceId;
        var folder = _lostIdFolder;
        _lostIdFolder = null;
        return folder;
    }

    /// <summary>The text stored for <paramref name="id"/>: header, version, the id and its check value.</summary>
    public static string StoredForm(string id) => $"{Header} {FormatVersion} {id} {Check(id)}\n";

    private enum State { Missing, Good, Damaged, Unreadable }

    private readonly record struct Slot(string Path, State State, string? Id, bool OldForm, string? Problem);

    private string ReadOrCreate()
    {
        var main = Read(FilePath);
        var copy = Read(CopyPath);
        var good = main.State == State.Good ? main : copy.State == State.Good ? copy : (Slot?)null;
        string id;
        if (good is { } found)
        {
            id = found.Id!;
            if (found.Path == CopyPath) s_log.LogWarning("Device id file '{FilePath}' {Problem}; mended it from '{CopyPath}'", FilePath, Describe(main), CopyPath);
        }
        else
        {
            id = NewId(out var derived);
            if (main.State != State.Missing || copy.State != State.Missing)
            {
                _lostIdFolder = _folder;
                s_log.LogWarning("Device id files in '{Folder}' {Problem} and {CopyProblem}; {Outcome}", _folder, Describe(main), Describe(copy), (derived ? "using the id derived from this machine again" : "this machine has no identifier of its own, so the id is new"));
            }
        }
        Keep(main, id);
        Keep(copy, id);
        return id;
    }

    /// <summary>Makes <paramref name="slot"/> hold <paramref name="id"/> in the current form; a file that cannot be used is moved aside first.</summary>
    private void Keep(Slot slot, string id)
    {
        if (slot is { State: State.Good, OldForm: false } && slot.Id == id) return;
        if (slot.State is State.Damaged or State.Unreadable || (slot.State == State.Good && slot.Id != id))
        {
            if (!MoveAside(slot.Path)) return;
        }
        try
        {
            AtomicFile.WriteAllText(slot.Path, StoredForm(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id still serves this run; the other place, or the machine's identifier, gives it back next time.
            s_log.LogWarning("Device id could not be stored in '{Path}': {Message}", slot.Path, e.Message);
        }
    }

    private static bool MoveAside(string path)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            s_log.LogInformation("Moved the unusable device id file '{Path}' to '{Aside}'", path, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_log.LogWarning("Device id file '{Path}' could not be moved aside ({Message}); it is left as it is", path, e.Message);
            return false;
        }
    }

    private string NewId(out bool derived)
    {
        var machine = _machineId();
        derived = machine != null;
        return machine != null ? MachineId.DeviceIdFor(machine, _userName) : Guid.NewGuid().ToString("N");
    }

    private static Slot Read(string path)
    {
        if (Directory.Exists(path)) return new Slot(path, State.Unreadable, null, false, "is a folder");
        if (!File.Exists(path)) return new Slot(path, State.Missing, null, false, "is missing");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Slot(path, State.Unreadable, null, false, $"could not be read ({e.Message})");
        }
        var parts = text.TrimEnd('\n').Split(' ');
        if (parts is [Header, FormatVersion, var id, var check] && IsId(id) && check == Check(id))
            return new Slot(path, State.Good, id, false, null);
        // Before the check value was kept, the file held the bare id of 32 hex digits.
        var bare = text.Trim();
        if (bare.Length == 32 && IsId(bare)) return new Slot(path, State.Good, bare, true, null);
        return new Slot(path, State.Damaged, null, false, text.Length == 0 ? "is empty" : "holds no valid id");
    }

    private static string Describe(Slot slot) => slot.Problem ?? "is good";

    private static bool IsId(string id) => id.Length is 32 or 64 && id.All(char.IsAsciiHexDigitLower);

    private static string Check(string id) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(id)))[..8];
}
