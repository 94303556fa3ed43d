/*
 * Checks that BlockMeshMerger replaces the static shapes of blocks and guard rails with merged
 * parts without losing or doubling any. The source renderers stay in the scene but are disabled,
 * and Show switches between them and the parts. Three tests read the one city built by
 * BuiltCityFixture, so a test that changes what is shown has to put it back. The last test builds
 * a city in a game of its own, because it adds objects before the merge.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;
using Roadvane.World;

namespace Roadvane.Tests.World;

/// <summary>The shipped city's static scenery drawn as a few merged meshes per block, the objects themselves left as they were.</summary>
public class BlockMeshMergerTests(BuiltCityFixture fixture) : IClassFixture<BuiltCityFixture>
{
    private readonly Scene _scene = fixture.Scene;
    private BlockMeshMerger Merger => fixture.Builder.Merger!;

    /// <summary>
    /// A renderer that cannot be placed counts as zero triangles.
    /// </summary>
    private static int TrianglesOf(MeshRenderer r) => r.TryPlace(out var key, out _) ? ShapeGeometry.Of(key).TriangleCount : 0;

    /// <summary>The full-detail meshes a merged part draws near the camera.</summary>
    private static IEnumerable<Mesh> FullMeshes(MeshRenderer part) => part.Mesh!.Pieces ?? [part.Mesh];

    /// <summary>
    /// Starts from an inside-out box, so the first point sets both corners. With no points the
    /// inside-out box itself comes back.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) BoxOf(IEnumerable<Vector3> points) =>
        points.Aggregate((Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue)), (b, p) => (Vector3.Min(b.Min, p), Vector3.Max(b.Max, p)));

    private static IEnumerable<Vector3> DrawnCorners(MeshRenderer r)
    {
        // The result of TryPlace is ignored, so pass renderers that can be placed, as the merged
        // sources can.
        r.TryPlace(out var key, out var model);
        return ShapeGeometry.Of(key).Positions.Select(p => Vector3.Transform(p, model));
    }

    [Fact]
    public void Every_static_shape_of_the_blocks_and_rails_is_drawn_by_the_merge_with_all_its_triangles()
    {
        // CanCombine is asked after the merge, so it has to accept renderers that the merge has
        // already disabled.
        var expected = new[] { "City/Blocks", "City/Guard Rails" }
            .SelectMany(path => _scene.Find(path)!.GetComponentsInChildren<MeshRenderer>())
            .Where(MeshCombiner.CanCombine)
            .ToHashSet();
        var merged = Merger.Merged.SelectMany(m => m.Sources).ToList();

        // Equal counts catch a shape merged twice, which the set comparison below cannot see.
        Assert.Equal(expected.Count, merged.Count);
        Assert.True(expected.SetEquals(merged));
        // Guards against an almost empty city, for which the comparisons would pass without
        // proving much.
        Assert.True(expected.Count > 10_000, $"only {expected.Count} shapes");
        Assert.All(merged, r => Assert.False(r.Enabled));
        // Guard-rail pieces were laid before the merge and are in it.
        Assert.Contains(merged, r => r.GameObject.Name == "Rail Piece");

        // Three entries of Triangles make one triangle, hence the division by 3.
        Assert.Equal(merged.Sum(TrianglesOf), Merger.Merged.Sum(m => m.Parts.SelectMany(FullMeshes).Sum(mesh => mesh.Triangles.Length / 3)));
        foreach (var block in Merger.Merged)
        {
            // Equal triangle totals would not show a misplaced mesh, so the world box of each
            // block's merged vertices is held against the box of its source shapes, within 0.01.
            var drawn = BoxOf(block.Parts.SelectMany(FullMeshes).SelectMany(mesh => mesh.Vertices));
            var shapes = BoxOf(block.Sources.SelectMany(DrawnCorners));
            Assert.True(Vector3.Distance(shapes.Min, drawn.Min) < 1e-2f && Vector3.Distance(shapes.Max, drawn.Max) < 1e-2f,
                $"{block.GameObject.Name}: shapes span {shapes}, the merge {drawn}");
            Assert.All(block.Parts, p => Assert.True(p.Enabled));
        }
        // Merged objects are named after their block, and the guard rails add no name of their
        // own, so rail pieces are drawn by some block's merge.
        Assert.Equal(fixture.City.Blocks.Select(b => b.Id).Order(), Merger.Merged.Select(m => m.GameObject.Name).Order());
    }

    [Fact]
    public void Moving_things_and_what_the_mission_finds_by_name_keep_drawing_on_their_own()
    {
        var merged = Merger.Merged.SelectMany(m => m.Sources).ToHashSet();
        var own = new[] { "City/Traffic", "City/Bridges", "City/Roads", "City/Ground" }
            .Select(path => _scene.Find(path)!)
            .Concat(_scene.Find("Routes") is { } routes ? [routes] : [])
            .SelectMany(go => go.GetComponentsInChildren<MeshRenderer>())
            .ToList();

        Assert.NotEmpty(own);
        Assert.DoesNotContain(own, merged.Contains);
        Assert.All(own, r => Assert.True(r.Enabled, r.GameObject.GetPath()));
        Assert.Contains(own, r => r.GameObject.Name.StartsWith("Arm", StringComparison.Ordinal));
        // The colliders and the objects themselves are where they were.
        Assert.NotNull(_scene.Find("City/Blocks/b_g11")!.GetComponent<SetColliderByDistance>());
        Assert.NotEmpty(_scene.Find("City/Blocks")!.GetComponentsInChildren<BoxCollider>(includeInactive: true));
    }

    [Fact]
    public void The_shapes_can_be_drawn_on_their_own_again_for_comparison()
    {
        var anyBlock = Merger.Merged[0];
        // Show changes the scene that the other tests share, so the finally block turns the merge
        // back on even when an assertion fails.
        Merger.Show(merged: false);
        try
        {
            Assert.All(anyBlock.Sources, r => Assert.True(r.Enabled));
            Assert.All(anyBlock.Parts, p => Assert.False(p.Enabled));
        }
        finally
        {
            Merger.Show(merged: true);
        }
        Assert.All(anyBlock.Sources, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void A_block_object_that_moves_or_behaves_is_left_out_with_what_is_below_it()
    {
        var city = fixture.City;
        using var game = new TestGame();
        MeshRenderer plinth = null!, blade = null!, crate = null!;
        game.LoadScene("City", scene =>
        {
            var builder = new CityBuilder(city);
            // Runs the build steps to their end; the values they yield are not needed.
            foreach (var _ in builder.BuildInto(scene)) { }
            var block = scene.Find("City/Blocks/b_g11")!;
            // These objects are added after BuildInto has finished but inside the load callback.
            // The plinth still ends up merged, so the merge takes place after the enumeration.
            var mill = block.AddChild("Windmill").At(new Vector3(0, 3, 0));
            plinth = mill.AddComponent<MeshRenderer>();
            var rotor = mill.AddChild("Rotor");
            // The Rotator is on the rotor and the renderer on its child, which shows that a moving
            // parent keeps its children out too. The plinth, above the rotor, is still merged.
            rotor.AddComponent<Rotator>();
            blade = rotor.AddChild("Blade").AddComponent<MeshRenderer>();
            var box = block.AddChild("Crate");
            box.AddComponent<Rigidbody>();
            crate = box.AddComponent<MeshRenderer>();
        });

        var merged = game.Scene.Find("City/Merged Blocks")!.GetComponent<BlockMeshMerger>()!.Merged.SelectMany(m => m.Sources).ToHashSet();
        Assert.Contains(plinth, merged);
        Assert.DoesNotContain(blade, merged);
        Assert.DoesNotContain(crate, merged);
        Assert.True(blade.Enabled && crate.Enabled);
    }
}
