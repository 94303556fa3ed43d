using Roadvane.Engine;

/// <summary>Gives its object the world rotation of another object after every frame's updates.</summary>
public sealed class Rotator : Component
{
    public Transform? target;

    /// <summary>Write the copied rotation as this object's local rotation instead of its world rotation.</summary>
    public bool bLocal;

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (bLocal) Transform.LocalRotation = target.Rotation;
        else Transform.Rotation = target.Rotation;
    }
}
