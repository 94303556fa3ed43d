using System.Numerics;

namespace Roadvane.World.PathFinding;

/// <summary>
/// The game's <see cref="IPathFinder"/> over a <see cref="RoadGraph"/>. Every answer is handed to
/// <c>postToMainThread</c>, the engine's queue of work for the next frame, so callbacks run on the main
/// thread and never inside <see cref="RequestPath"/>. With <c>computeOffThread</c> the searches run one
/// after another on a pool thread (with a search of their own); otherwise at once on the caller's thread.
/// Call it from the main thread, like everything else in the game. The search itself allocates nothing;
/// each answer owns a copy of its points.
/// </summary>
public sealed class RoadPathFinder : IPathFinder
{
    private readonly RoadGraph _graph;
    private readonly Action<Action> _postToMainThread;
    private readonly bool _computeOffThread;
    private readonly PathSearch _search;
    private readonly List<Vector3> _scratch = [];
    private readonly Queue<Request> _queue = new();
    private PathSearch? _workerSearch;
    private bool _workerRunning;
    private int _pending;

    public RoadPathFinder(RoadGraph graph, Action<Action> postToMainThread, bool computeOffThread = false,
        float maxSnapDistance = float.PositiveInfinity)
    {
        _graph = graph ?? throw new ArgumentNullException(nameof(graph));
        _postToMainThread = postToMainThread ?? throw new ArgumentNullException(nameof(postToMainThread));
        _computeOffThread = computeOffThread;
        MaxSnapDistance = maxSnapDistance;
        _search = new PathSearch(graph) { MaxSnapDistance = maxSnapDistance };
    }

    public float MaxSnapDistance { get; }

    public int PendingRequests => Volatile.Read(ref _pending);

    public void RequestPath(Vector3 start, Vector3 end, Action<PathResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Interlocked.Increment(ref _pending);
        if (!_computeOffThread)
        {
            Answer(Compute(_search, _scratch, start, end), onComplete);
            return;
        }
        lock (_queue)
        {
            _queue.Enqueue(new Request(start, end, onComplete));
            if (_workerRunning) return;
            _workerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    public PathResult FindPathNow(Vector3 start, Vector3 end) => Compute(_search, _scratch, start, end);

    private void Drain()
    {
        _workerSearch ??= new PathSearch(_graph) { MaxSnapDistance = MaxSnapDistance };
        var scratch = new List<Vector3>();
        while (true)
        {
            Request request;
            lock (_queue)
            {
                if (!_queue.TryDequeue(out request))
                {
                    _workerRunning = false;
                    return;
                }
            }
            Answer(Compute(_workerSearch, scratch, request.Start, request.End), request.OnComplete);
        }
    }

    private void Answer(PathResult result, Action<PathResult> onComplete) =>
        _postToMainThread(() =>
        {
            Interlocked.Decrement(ref _pending);
            onComplete(result);
        });

    private static PathResult Compute(PathSearch search, List<Vector3> scratch, Vector3 start, Vector3 end)
    {
        try
        {
            var failure = search.FindPath(start, end, scratch);
            return failure == PathFailure.None
                ? PathResult.Found(scratch.ToArray(), search.LastLength)
                : PathResult.Failed(failure);
        }
        catch (Exception e)
        {
            // A broken search must still answer, or the caller would wait for ever.
            return PathResult.Failed(PathFailure.SearchError, e.Message);
        }
    }

    private readonly record struct Request(Vector3 Start, Vector3 End, Action<PathResult> OnComplete);
}
