/*
 * Checks three singleton lifetimes through small services: AppService keeps its first instance
 * across scene loads, PageService follows the scene that is loaded, and AutoService is made on
 * first access. The instances belong to the running host, so each test opens its own TestGame.
 */
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public class SingletonTests
{
    [Fact]
    public void First_unique_singleton_survives_scene_changes_and_later_copies_destroy_themselves()
    {
        using var game = new TestGame();
        AppService first = null!, second = null!;
        game.LoadScene("Launcher", s => first = s.CreateRoot("Holder").AddChild("Services").AddComponent<AppService>());
        Assert.Same(first, AppService.Instance);
        // The service was added below Holder, so a null parent shows that it was taken out to be a
        // root of the persistent scene.
        Assert.Null(first.GameObject.Parent);
        Assert.Same(game.Host.Scenes.Persistent, first.GameObject.Scene);

        game.LoadScene("Menu", s => second = s.CreateRoot("Services").AddComponent<AppService>());
        // The later copy marks itself before its set-up runs, which is why setUps stays 0 there
        // and 1 on the first.
        Assert.True(second.destroy);
        Assert.Equal(0, second.setUps);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, AppService.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, first.setUps);
    }

    [Fact]
    public void Scene_singleton_belongs_to_the_scene_that_is_loaded()
    {
        using var game = new TestGame();
        PageService a = null!, b = null!;
        game.LoadScene("Menu", s => a = s.CreateRoot("UI").AddComponent<PageService>());
        Assert.Same(a, PageService.Instance);
        game.LoadScene("ShipmentState", s => b = s.CreateRoot("UI").AddComponent<PageService>());
        // Here the newer copy wins: it takes over the slot instead of giving way.
        Assert.False(b.destroy);
        Assert.Same(b, PageService.Instance);
    }

    [Fact]
    public void Auto_singleton_creates_a_root_object_named_after_its_class()
    {
        using var game = new TestGame();
        var auto = AutoService.Instance;
        Assert.Equal("AutoService", auto.GameObject.Name);
        Assert.Null(auto.GameObject.Parent);
        Assert.Same(auto, AutoService.Instance);
        game.LoadScene("Menu", _ => { });
        Assert.Same(auto, AutoService.Instance);
    }

    [Fact]
    public void A_new_host_starts_with_fresh_instances()
    {
        AutoService old;
        using (var first = new TestGame()) old = AutoService.Instance;
        using var second = new TestGame();
        // Reading AppService creates nothing, so its empty slot gives null, while reading
        // AutoService below builds an object in the second host.
        Assert.Null(AppService.Instance);
        Assert.NotSame(old, AutoService.Instance);
        Assert.Same(second.Host, AutoService.Instance.Host);
    }

    [Fact]
    public void ResetAll_empties_every_slot()
    {
        using var game = new TestGame();
        var auto = AutoService.Instance;
        SingletonSlots.ResetAll();
        Assert.NotSame(auto, AutoService.Instance);
    }
}
