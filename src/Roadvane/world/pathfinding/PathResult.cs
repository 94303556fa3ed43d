using System.Numerics;

namespace Roadvane.World.PathFinding;

/// <summary>Why a path search gave no path.</summary>
public enum PathFailure
{
    None,

    /// <summary>The start or the end was not a finite position.</summary>
    InvalidPosition,

    /// <summary>No road lies within reach of the start.</summary>
    NoRoadNearStart,

    /// <summary>No road lies within reach of the end.</summary>
    NoRoadNearEnd,

    /// <summary>Both ends lie on roads, but no lane leads from the one to the other.</summary>
    Unreachable,

    /// <summary>The search itself broke; <see cref="PathResult.Error"/> carries the cause.</summary>
    SearchError,
}

/// <summary>
/// The answer to one path request: either the points to drive through, from the road point nearest the
/// start to the road point nearest the end, or a failure with its reason.
/// </summary>
public sealed class PathResult
{
    private PathResult(PathFailure failure, IReadOnlyList<Vector3> points, float length, string error)
    {
        Failure = failure;
        Points = points;
        Length = length;
        Error = error;
    }

    public PathFailure Failure { get; }

    /// <summary>A path was found.</summary>
    public bool IsComplete => Failure == PathFailure.None;

    /// <summary>The path's world points in driving order; empty when the search failed.</summary>
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>Length of the path along the road, metres; 0 when the search failed.</summary>
    public float Length { get; }

    /// <summary>A developer-facing description of the failure; empty for a found path.</summary>
    public string Error { get; }

    public static PathResult Found(IReadOnlyList<Vector3> points, float length) =>
        new(PathFailure.None, points, length, "");

    public static PathResult Failed(PathFailure failure, string? detail = null)
    {
        if (failure == PathFailure.None) throw new ArgumentException("a failed result needs a reason", nameof(failure));
        var text = failure switch
        {
            PathFailure.InvalidPosition => "start or end is not a finite position",
            PathFailure.NoRoadNearStart => "no road near the start",
            PathFailure.NoRoadNearEnd => "no road near the end",
            PathFailure.Unreachable => "no road leads from the start to the end",
            _ => "path search failed",
        };
        return new PathResult(failure, Array.Empty<Vector3>(), 0, detail == null ? text : $"{text}: {detail}");
    }

    public override string ToString() =>
        IsComplete ? $"path of {Points.Count} points, {Length:0.0} m" : $"no path ({Error})";
}
