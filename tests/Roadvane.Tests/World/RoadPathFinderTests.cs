/*
 * Checks that RoadPathFinder delivers each answer at the right time, on the right thread and in
 * the right order. Each test hands the finder its own post delegate (a queue, a blocking
 * collection or one that throws) and plays the main thread itself by running whatever was posted.
 * Line builds a small graph whose distances can be worked out by hand, so lengths and failure
 * reasons are compared with known values.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Roadvane.World.PathFinding;

namespace Roadvane.Tests.World;

public class RoadPathFinderTests
{
    /// <summary>
    /// Two separate islands: an L running 100 m along x and then 100 m along z, and a road from x =
    /// 1000 to 1100. A route between them has valid ends but no connection.
    /// </summary>
    private static RoadGraph Line()
    {
        var b = new RoadGraphBuilder();
        var a = b.AddNode(new Vector3(0, 0, 0));
        var m = b.AddNode(new Vector3(100, 0, 0));
        var c = b.AddNode(new Vector3(100, 0, 100));
        b.AddRoad(a, m);
        b.AddRoad(m, c);
        b.AddNode(new Vector3(500, 0, 500)); // a lone node with no road never counts as road
        var far1 = b.AddNode(new Vector3(1000, 0, 0));
        var far2 = b.AddNode(new Vector3(1100, 0, 0));
        b.AddRoad(far1, far2);
        return b.Build();
    }

    [Fact]
    public void Answers_only_when_the_main_thread_runs_the_posted_work()
    {
        var posted = new Queue<Action>();
        var finder = new RoadPathFinder(Line(), posted.Enqueue);
        PathResult? answer = null;

        // The start snaps to (10, 0, 0) and the goal to (100, 0, 60), so the path is 90 m to the
        // corner plus 60 m, 150 m in all.
        finder.RequestPath(new Vector3(10, 0, 5), new Vector3(95, 0, 60), r => answer = r);

        Assert.Null(answer);
        Assert.Equal(1, finder.PendingRequests);
        posted.Dequeue()();
        Assert.NotNull(answer);
        Assert.Equal(0, finder.PendingRequests);
        Assert.True(answer.IsComplete);
        Vector3[] expected = [new(10, 0, 0), new(100, 0, 0), new(100, 0, 60)];
        Assert.Equal(expected.Length, answer.Points.Count);
        Assert.All(expected.Zip(answer.Points), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-3f, $"{p}"));
        Assert.Equal(150, answer.Length, 3);
        Assert.Equal("", answer.Error);
    }

    [Fact]
    public void No_path_is_a_failed_answer_with_its_reason()
    {
        var posted = new Queue<Action>();
        var finder = new RoadPathFinder(Line(), posted.Enqueue, maxSnapDistance: 50);
        var answers = new List<PathResult>();

        // The goal is 10 m from the far road, within the 50 m snap distance, so the search fails
        // on the missing connection and not on snapping.
        finder.RequestPath(Vector3.Zero, new Vector3(1050, 0, 10), answers.Add);
        // The start is right on the lone node, but the nearest road is over 500 m away, so this
        // fails at the start.
        finder.RequestPath(new Vector3(500, 0, 500), Vector3.Zero, answers.Add);
        finder.RequestPath(Vector3.Zero, new Vector3(float.NaN, 0, 0), answers.Add);
        while (posted.Count > 0) posted.Dequeue()();

        Assert.Equal([PathFailure.Unreachable, PathFailure.NoRoadNearStart, PathFailure.InvalidPosition],
            answers.Select(a => a.Failure));
        Assert.All(answers, a =>
        {
            Assert.False(a.IsComplete);
            Assert.Empty(a.Points);
            Assert.NotEmpty(a.Error);
        });
        Assert.Equal(PathFailure.Unreachable, finder.FindPathNow(Vector3.Zero, new Vector3(1050, 0, 10)).Failure);
    }

    [Fact]
    public void Searches_off_thread_but_answers_on_the_main_thread_in_order()
    {
        var posted = new BlockingCollection<Action>();
        // Posts may now come from another thread, so the collection has to accept concurrent adds
        // and let this thread wait for them.
        var finder = new RoadPathFinder(Line(), posted.Add, computeOffThread: true);
        var mainThread = Environment.CurrentManagedThreadId;
        var answers = new List<(float Length, int Thread)>();

        // Goals move 5 m per request, giving lengths of 100, 105 up to 195. Each length identifies
        // its request, so a swapped order shows.
        for (var i = 0; i < 20; i++)
            finder.RequestPath(Vector3.Zero, new Vector3(100, 0, i * 5), r => answers.Add((r.Length, Environment.CurrentManagedThreadId)));
        while (answers.Count < 20)
        {
            // The time limit turns a lost answer into a failure; a plain Take would hang the run.
            Assert.True(posted.TryTake(out var work, TimeSpan.FromSeconds(30)), "an answer never came");
            work();
        }

        Assert.Equal(Enumerable.Range(0, 20).Select(i => 100f + i * 5), answers.Select(a => a.Length));
        Assert.All(answers, a => Assert.Equal(mainThread, a.Thread));
        Assert.Equal(0, finder.PendingRequests);
    }

    [Fact]
    public void Find_path_now_answers_at_once()
    {
        var finder = new RoadPathFinder(Line(), _ => throw new InvalidOperationException("nothing is posted"));
        var result = finder.FindPathNow(new Vector3(0, 0, 0), new Vector3(100, 0, 100));
        Assert.True(result.IsComplete);
        Assert.Equal(200, result.Length, 3);
        Assert.Equal(0, finder.PendingRequests);
    }
}
