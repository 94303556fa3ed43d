namespace Roadvane.Engine;

/// <summary>
/// The ears of the game: spatial sounds fade with their distance from this object and pan by its
/// right-hand side. The most recently enabled listener hears; without one the main camera does.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Host.Audio.AddListener(this);
    protected internal override void OnDisable() => Host.Audio.RemoveListener(this);
}
