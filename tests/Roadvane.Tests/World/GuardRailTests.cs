/*
 * Checks how NodeColliderGenerator turns a row of node transforms into wall colliders and copies
 * of a rail piece, and how the row is edited afterwards. Chain builds the scene and runs Generate
 * while it loads, so the tests only read what then hangs on each node. The caller disposes of the
 * TestGame that Chain returns.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Tests.World;

public class GuardRailTests
{
    /// <summary>Nodes along +X at the given positions, tags by index, and a rail piece of the given length.</summary>
    private static (TestGame Game, NodeColliderGenerator Rails, Transform[] Nodes) Chain(float[] xs, string?[] tags, float pieceLength)
    {
        var game = new TestGame();
        NodeColliderGenerator gen = null!;
        Transform[] nodes = null!;
        game.LoadScene("Rails", scene =>
        {
            var edge = scene.CreateRoot("Edge");
            var template = edge.AddChild("Rail Piece");
            var piece = template.AddComponent<MeshRenderer>();
            piece.Size = new Vector3(0.1f, 0.3f, pieceLength);
            // The template is inactive and hangs under Edge, not under a node, so Rails does not
            // count it; the laid copies must come out active.
            template.SetActive(false);
            gen = edge.AddComponent<NodeColliderGenerator>();
            gen.shortRailTemplate = piece;
            nodes = xs.Select((x, i) =>
            {
                var n = edge.AddChild("Node " + i).At(new Vector3(x, 0, 0));
                if (tags[i] != null) n.Tag = tags[i]!;
                return n.Transform;
            }).ToArray();
            gen.serialization = nodes;
            gen.Generate();
        });
        return (game, gen, nodes);
    }

    private static int Rails(Transform node) => node.GameObject.Children.Count(c => c.Name == "Rail Piece");

    [Fact]
    public void Walls_stand_on_each_stretch_and_rails_fill_whole_pieces_of_it()
    {
        var (game, gen, nodes) = Chain([0, 10, 13, 25], [null, null, null, null], 4f);
        using var _ = game;

        var wall = nodes[0].GameObject.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(gen.width, gen.height, 10), wall.Size);
        // The box lies along the node's local Z, so its middle is at 10 / 2 = 5; the world bounds
        // below show that Z has been turned onto +X.
        Assert.Equal(new Vector3(0, gen.height / 2, 5), wall.Center);
        Assert.Equal(10, wall.Bounds.Size.X, 3);
        Assert.Equal(5, wall.Bounds.Center.X, 3);
        Assert.Equal(2, Rails(nodes[0]));  // 10 m: two 4 m pieces, 2 m left bare
        Assert.Equal(0, Rails(nodes[1]));  // 3 m: shorter than a piece
        Assert.Equal(3, Rails(nodes[2]));  // 12 m
        Assert.Equal(0, Rails(nodes[3]));  // the last node starts no stretch
        var first = nodes[0].GameObject.Children.First(c => c.Name == "Rail Piece").Transform;
        // A piece is placed by its middle: the first one covers 0 to 4 m and stands at 2.
        Assert.Equal(new Vector3(2, 0, 0), first.Position);
        Assert.True(Vector3.Dot(first.Forward, Vector3.UnitX) > 0.999f);
        Assert.True(first.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Tagged_nodes_leave_gaps()
    {
        // A tag acts on the stretch that starts at its node: NoBarrierTag drops the rails but
        // keeps the wall, NoColliderTag drops both.
        var (game, _, nodes) = Chain([0, 10, 20, 30], [null, NodeColliderGenerator.NoBarrierTag, NodeColliderGenerator.NoColliderTag, null], 4f);
        using var __ = game;

        Assert.Equal(2, Rails(nodes[0]));
        Assert.Equal(0, Rails(nodes[1]));
        Assert.True(nodes[1].GameObject.GetComponent<BoxCollider>()!.InWorld);
        Assert.Equal(0, Rails(nodes[2]));
        Assert.False(nodes[2].GameObject.GetComponent<BoxCollider>()!.InWorld);
    }

    [Fact]
    public void A_rail_piece_without_length_lays_no_rails()
    {
        // No count of zero-length pieces can fill 10 m, so the generator must lay none and log the
        // reason.
        var (game, _, nodes) = Chain([0, 10], [null, null], 0f);
        using var _ = game;

        Assert.Equal(0, Rails(nodes[0]));
        Assert.True(game.LogLines.Contains("the rail piece has no length"));
    }

    [Fact]
    public void Clear_and_remove_edit_the_chain()
    {
        var (game, gen, nodes) = Chain([0, 10, 20], [null, null, null], 4f);
        using var _ = game;

        // The asserts go on using the old indexes of nodes, so they rely on Remove leaving that
        // array as it was.
        gen.Remove(1);
        Assert.Equal([nodes[0], nodes[2]], gen.serialization);
        Assert.True(nodes[1].GameObject.IsDestroyed);
        gen.Clear();
        Assert.Empty(gen.serialization);
        Assert.True(nodes[0].GameObject.IsDestroyed && nodes[2].GameObject.IsDestroyed);
    }
}
