namespace Roadvane.Engine;

/// <summary>
/// The group a sound is mixed in. Each has its own volume on <see cref="AudioSystem"/>, under the
/// master volume, so the player can turn music down without losing the engine and the clicks.
/// </summary>
public enum AudioChannel
{
    Effects,
    Music,
}
