using Roadvane.Engine;

namespace Roadvane.Services;

/// <summary>
/// One plain value of the preferences store under its key: read back with the key's default when it is
/// absent and kept within the key's range, written straight into the store. <see cref="Changed"/> is
/// raised with the new value when a write or a delete through this entry changes what it reads.
/// </summary>
public abstract class StoredSetting<T>
{
    private readonly Preferences _prefs;

    protected StoredSetting(Preferences prefs, string key, T defaultValue)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        Key = key;
        Default = defaultValue;
    }

    public string Key { get; }

    /// <summary>What the entry reads while nothing is stored under <see cref="Key"/>.</summary>
    public T Default { get; }

    public bool IsStored => _prefs.HasKey(Key);

    public event Action<T>? Changed;

    protected Preferences Prefs => _prefs;

    /// <summary>The stored value within the range, or <see cref="Default"/> when absent; setting it stores it.</summary>
    public T Value
    {
        get => IsStored ? ReadStored() : Default;
        set
        {
            var before = Value;
            Write(value);
            Announce(before);
        }
    }

    /// <summary>Removes the key, so the entry reads <see cref="Default"/> again.</summary>
    public void Delete()
    {
        var before = Value;
        _prefs.DeleteKey(Key);
        Announce(before);
    }

    /// <summary>The stored value read back within the range (called only while the key is present).</summary>
    protected abstract T ReadStored();

    protected abstract void Write(T value);

    private void Announce(T before)
    {
        var after = Value;
        if (!EqualityComparer<T>.Default.Equals(before, after)) Events.InvokeEach(Changed, after, "change of " + Key);
    }
}
