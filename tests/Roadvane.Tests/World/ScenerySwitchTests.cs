/*
 * Checks how SetColliderByDistance turns scenery colliders on and off as a target moves. Scenery
 * builds one block with a working wall and a disabled one, and leaves the player far away so that
 * the switch starts off. The tests then move or deactivate the player, step the game once and read
 * both the switch's own state and whether the collider is in the physics world.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Tests.World;

public class ScenerySwitchTests
{
    private static (TestGame Game, SetColliderByDistance Switch, GameObject Player, BoxCollider On, BoxCollider AuthoredOff) Scenery()
    {
        var game = new TestGame();
        SetColliderByDistance sw = null!;
        GameObject player = null!;
        BoxCollider on = null!, off = null!;
        game.LoadScene("Scenery", scene =>
        {
            var block = scene.CreateRoot("Block");
            on = block.AddChild("Wall A").At(new Vector3(-5, 0, 0)).AddComponent<BoxCollider>();
            off = block.AddChild("Wall B").At(new Vector3(5, 0, 0)).AddComponent<BoxCollider>();
            // Disabled while the scene is still being built, so the switch must leave this wall
            // out of both its collider list and its bounds.
            off.Enabled = false;
            sw = block.AddComponent<SetColliderByDistance>();
            player = scene.CreateRoot("Player").At(new Vector3(0, 0, 1000));
            sw.target = player.Transform;
        });
        return (game, sw, player, on, off);
    }

    [Fact]
    public void Colliders_switch_off_far_away_and_on_nearby_but_a_collider_authored_off_stays_off()
    {
        var (game, sw, player, on, off) = Scenery();
        // The game comes out of a tuple, so it is bound again here to be disposed when the test
        // ends.
        using var _ = game;
        Assert.Equal([on], sw.colliders);
        Assert.False(sw.active);
        Assert.False(on.InWorld);

        // The box around the working colliders is wall A's alone.
        Assert.Equal(new Vector3(-5, 0, 0), sw.bounds.Center);
        player.Transform.Position = new Vector3(-5, 0, 1);
        game.Step();
        Assert.True(sw.active);
        Assert.True(on.InWorld);
        Assert.False(off.Enabled);
        Assert.False(off.InWorld);
    }

    [Fact]
    public void At_exactly_the_switching_distance_and_without_a_player_nothing_changes()
    {
        var (game, sw, player, on, _) = Scenery();
        using var __ = game;
        var reach = sw.bounds.Extents.Length() * SetColliderByDistance.ReachFactor;

        // Puts the player exactly at the limit, the length of the extents times ReachFactor.
        // Equality must keep the current state, which is off here.
        player.Transform.Position = sw.bounds.Center + new Vector3(0, 0, reach);
        game.Step();
        Assert.False(sw.active);

        // On the centre the player is well within reach, so its being inactive is the one thing
        // that keeps the colliders off.
        player.Transform.Position = sw.bounds.Center;
        player.SetActive(false);
        game.Step();
        Assert.False(sw.active);
        Assert.False(on.InWorld);
    }

    [Fact]
    public void Scenery_without_colliders_does_nothing()
    {
        using var game = new TestGame();
        SetColliderByDistance sw = null!;
        game.LoadScene("Bare", scene =>
        {
            var bare = scene.CreateRoot("Sign");
            bare.AddComponent<MeshRenderer>();
            sw = bare.AddComponent<SetColliderByDistance>();
            sw.target = scene.CreateRoot("Player").Transform;
        });
        game.Step(3);

        // With nothing to switch, the component disables itself, and does so without logging a
        // warning.
        Assert.Empty(sw.colliders);
        Assert.False(sw.Enabled);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }
}
