namespace Roadvane.Engine;

/// <summary>Code that must act inside every physics substep (ray-cast wheels apply their suspension here).</summary>
public interface IPhysicsSubstepHandler
{
    /// <summary>
    /// Called before each substep; forces added now act on that substep only. They are applied together
    /// once every handler has run, so every handler reads the velocities the substep began with.
    /// </summary>
    void OnPhysicsSubstep(float dt);
}
