/*
 * Checks how a pool hands out, restores and creates its PooledPoint copies. MakePool builds the
 * pool in a loaded scene and fills it once; tests of the creation hooks then set them on that pool
 * and call Fill again. The pool keeps its size, so Get returns null once the copies are used up.
 */
using Roadvane.Engine;
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class PoolTests
{
    private static (Pool<PooledPoint> Pool, GameObject Parent) MakePool(TestGame game, int size)
    {
        // Assigned inside the scene callback, which has to run before LoadScene returns because
        // Fill follows directly.
        Pool<PooledPoint> pool = null!;
        GameObject parent = null!;
        game.LoadScene("ShipmentState", s =>
        {
            // The template stands outside the parent, so the parent's ChildCount covers the copies
            // alone.
            var template = s.CreateRoot("Point");
            template.AddComponent<PooledPoint>();
            template.SetActive(false);
            parent = s.CreateRoot("Points");
            pool = new Pool<PooledPoint>(template.GetComponent<PooledPoint>()!, parent.Transform, size);
        });
        pool.Fill(parent.Transform);
        return (pool, parent);
    }

    [Fact]
    public void Exhausted_pool_returns_none_with_one_error_until_restored()
    {
        using var game = new TestGame();
        var (pool, parent) = MakePool(game, 2);
        Assert.Equal(2, parent.ChildCount);
        // Copies come out in list order, first then last; a third Get finds none left.
        Assert.Same(pool.First(), pool.Get());
        Assert.Same(pool.Last(), pool.Get());
        game.ExpectLogged(" Pool returning null object of  PooledPoint");
        Assert.Null(pool.Get());
        Assert.Equal(1, game.LogLines.Count(" Pool returning null object of  PooledPoint"));

        pool.Restore();
        Assert.All(pool.objects, o => Assert.False(o.GameObject.ActiveSelf));
        // Exactly one restore per copy shows that filling and handing out do not count as
        // restoring.
        Assert.All(pool.objects, o => Assert.Equal(1, o.restores));
        Assert.Same(pool[0], pool.Get());
    }

    [Fact]
    public void Fill_runs_the_init_callback_per_copy_and_honours_the_override()
    {
        using var game = new TestGame();
        var (pool, _) = MakePool(game, 3);
        var seen = new List<PooledPoint>();
        var made = new List<PooledPoint>();
        pool.OverrideInstantiation(() =>
        {
            var p = new GameObject("Made", game.Scene).AddComponent<PooledPoint>();
            made.Add(p);
            return p;
        }).OnInstantiation(seen.Add).Fill(null);
        Assert.True(pool.bOverrideInstantiation);
        Assert.Equal(made, seen);
        // The pool was already filled with three copies, so equality with the made ones proves
        // that the second Fill replaced them.
        Assert.Equal(made, pool.objects);
    }

    [Fact]
    public void A_failing_init_callback_is_logged_and_every_copy_is_still_made()
    {
        using var game = new TestGame();
        var (pool, parent) = MakePool(game, 3);
        int calls = 0;
        game.ExpectLogged("A subscriber of onInstantiation failed");

        // Only the first call throws. Reaching three calls shows that the loop went on, and the
        // copy whose callback failed is kept too.
        pool.OnInstantiation(_ => { if (++calls == 1) throw new InvalidOperationException("broken marker"); }).Fill(parent.Transform);

        Assert.Equal(3, calls);
        Assert.All(pool.objects, Assert.NotNull);
    }
}
