/*
 * Checks MergedMeshes, the component that takes over the drawing of a set of renderers. The
 * constructor loads an empty scene, the tests fill it with shapes and merge them, and the results
 * are compared with the sources' own triangle counts and with the list of meshes the host draws.
 * One test follows the drawing as it passes between sources and merge, the other how a merged mesh
 * is split into pieces.
 */
using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

/// <summary>Static renderers drawn through merged meshes: the sources stay, switched off, and can be shown again.</summary>
public sealed class MergedMeshesTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Scene _scene;

    public MergedMeshesTests() => _scene = _game.LoadScene("Block", _ => { });

    public void Dispose() => _game.Dispose();

    private MeshRenderer Shape(string name, MeshShape shape, Vector3 at, int layer = 0, bool unlit = false)
    {
        var go = _scene.CreateRoot(name).At(at);
        go.Layer = layer;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Unlit = unlit;
        return r;
    }

    /// <summary>
    /// Counts what the renderer would draw by itself, or 0 when it has nothing to place. This is
    /// the measure the merged counts must match.
    /// </summary>
    private static int TrianglesOf(MeshRenderer r) => r.TryPlace(out var key, out _) ? ShapeGeometry.Of(key).TriangleCount : 0;

    [Fact]
    public void The_merge_draws_instead_of_its_sources_and_can_hand_the_drawing_back()
    {
        var sources = new[]
        {
            Shape("House", MeshShape.Box, new Vector3(0, 0, 0), layer: 10),
            Shape("Tower", MeshShape.Box, new Vector3(5, 0, 0), layer: 10),
            Shape("Tree", MeshShape.Sphere, new Vector3(0, 0, 5), layer: 12),
            Shape("Lamp", MeshShape.Box, new Vector3(5, 0, 5), layer: 12, unlit: true),
        };
        // A plane can't be merged, so it stands for the renderers that must be left enabled and go
        // on drawing themselves.
        var sign = Shape("Sign", MeshShape.Plane, new Vector3(9, 0, 9));
        var merged = _scene.CreateRoot("Merged").AddComponent<MergedMeshes>();

        // The result is the number of sources taken in: 4 of the 5 passed.
        Assert.Equal(4, merged.Merge(sources.Append(sign)));

        // One mesh per layer, lighting and kind, on the layer of its shapes.
        Assert.Equal([(10, false, true), (12, false, false), (12, true, true)],
            merged.Parts.Select(p => (p.GameObject.Layer, p.Unlit, p.Mesh!.Flat)).Order().ToArray());
        Assert.Equal(sources.Sum(TrianglesOf), merged.TriangleCount);
        Assert.Equal(merged.TriangleCount, merged.Parts.Sum(p => p.Mesh!.Triangles.Length / 3));
        Assert.All(sources, s => Assert.False(s.Enabled));
        Assert.True(sign.Enabled);
        // Compared as sets, since the order of drawing doesn't matter. A source drawn along with
        // its merge would show up here as an extra entry.
        Assert.Equal(merged.Parts.Append(sign).ToHashSet(), _game.Host.Renderers.Meshes.ToHashSet());

        merged.Showing = false;
        Assert.Equal(sources.Append(sign).ToHashSet(), _game.Host.Renderers.Meshes.ToHashSet());

        merged.Showing = true;
        Assert.Equal(merged.Parts.Append(sign).ToHashSet(), _game.Host.Renderers.Meshes.ToHashSet());
    }

    [Fact]
    public void Pieces_are_kept_apart_for_drawing_near_and_joined_for_drawing_far()
    {
        var trees = Enumerable.Range(0, 8).Select(i => Shape($"Tree {i}", MeshShape.Sphere, new Vector3(i * 10, 0, 0), layer: 12)).ToArray();
        var merged = _scene.CreateRoot("Merged").AddComponent<MergedMeshes>();

        // The function gives each source a piece number: trees 0 to 3, at x 0 to 30, go to piece 0
        // and trees 4 to 7, at x 40 to 70, to piece 1.
        merged.Merge(trees, r => r.Transform.Position.X < 40 ? 0 : 1);

        var whole = Assert.Single(merged.Parts).Mesh!;
        var pieces = whole.Pieces!;
        Assert.Equal(2, pieces.Count);
        // The full detail lives in the pieces, not in the joined mesh, whose own triangles are
        // already the reduced ones.
        Assert.Equal(trees.Sum(TrianglesOf), pieces.Sum(p => p.Triangles.Length / 3));
        // Joined from the pieces' first far versions, which stray by the pieces' largest far error.
        Assert.Equal(pieces.Sum(p => p.Far!.Triangles.Length), whole.Triangles.Length);
        Assert.Equal(pieces.Max(p => p.FarError), whole.JoinError);
        // The levels are shifted by one: the joined mesh's first far version matches the pieces'
        // second.
        Assert.Equal(pieces.Sum(p => p.Far!.Far!.Triangles.Length), whole.Far!.Triangles.Length);
    }
}
