using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// One sound as the front end plays it this frame. <see cref="Id"/> is the start id: it stays the
/// same while a play continues and is new for every start, so a restarted source is a new voice.
/// <see cref="Volume"/> is final (source volume × channel × master, the distance fade of a spatial
/// sound, 0 when muted or paused); <see cref="Pitch"/> is the playback speed (1 as recorded);
/// <see cref="Pan"/> runs from -1 (left) to 1 (right). <see cref="Time"/> is how far into the clip
/// the engine counts the play; <see cref="Spatial"/> and <see cref="Position"/> (world) are what the
/// fade and pan were worked out from, for a front end that places sounds itself. <see cref="Held"/>: the
/// voice is held where it is by the pause (false for one that sounds through it, <see cref="AudioSource.IgnorePause"/>).
/// </summary>
public readonly record struct AudioVoice(int Id, string Clip, AudioChannel Channel, bool Loop, float Volume, float Pitch, float Pan)
{
    public float Time { get; init; }
    public bool Spatial { get; init; }
    public Vector3 Position { get; init; }
    public bool Held { get; init; }
}
