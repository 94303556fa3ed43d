using System.Numerics;

namespace Roadvane.World.PathFinding;

/// <summary>
/// Finds drivable paths over the road network. Answers come back on the main thread, never inside the
/// call that asked; a path that cannot be found is a failed <see cref="PathResult"/>, not an exception.
/// </summary>
public interface IPathFinder
{
    /// <summary>Requests that have been asked for and not yet answered.</summary>
    int PendingRequests { get; }

    /// <summary>
    /// Asks for a path from <paramref name="start"/> to <paramref name="end"/> (world positions; both are
    /// taken to the nearest road). <paramref name="onComplete"/> runs later on the main thread.
    /// </summary>
    void RequestPath(Vector3 start, Vector3 end, Action<PathResult> onComplete);

    /// <summary>Finds the path at once on the calling thread, for the callers that must wait for it.</summary>
    PathResult FindPathNow(Vector3 start, Vector3 end);
}
