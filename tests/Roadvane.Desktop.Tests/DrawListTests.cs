/*
 * Builds small scenes in a TestGame, runs DrawList.Collect on them and checks which shapes end up
 * in which batch, in what order and with what matrix. The constructor loads a scene with one
 * camera; a test then adds objects through Shape or Merged, calls Collect, and reads Drawn,
 * Culled, Triangles, Batches or Ordered. Collect must come after the last change to the scene or
 * the camera, because the results describe the moment it ran. One DrawList serves a whole test, so
 * its batches carry over from one Collect to the next.
 */
using System.Numerics;
using Roadvane.Desktop.Rendering;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.TestKit;
using EngineColor = Roadvane.Engine.Color;

namespace Roadvane.Desktop.Tests;

/// <summary>What the 3D view would draw, collected without a window from a scene seen by a camera at the origin looking along +Z.</summary>
public sealed class DrawListTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly DrawList _list = new();
    private Roadvane.Engine.Camera _camera = null!;
    private Scene _scene = null!;

    /// <summary>
    /// The callback sets _camera while the scene is being loaded, and _scene is set from the return
    /// value, so the callback has to work on its own parameter s.
    /// </summary>
    public DrawListTests()
    {
        _scene = _game.LoadScene("View", s =>
        {
            _camera = s.CreateRoot("Camera").AddComponent<Roadvane.Engine.Camera>();
            // The distances in the tests lean on this far plane: 450 is inside it, 520 and 700 are
            // beyond it.
            _camera.Far = 500;
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Tests find a batch by its colour, so give a shape its own colour when its batch must be told
    /// apart from the others.
    /// </summary>
    private MeshRenderer Shape(string name, Vector3 at, EngineColor? color = null, MeshShape shape = MeshShape.Box)
    {
        var r = _scene.CreateRoot(name).At(at).AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color ?? EngineColor.White;
        return r;
    }

    private void Collect()
    {
        var t = _camera.Transform;
        var view = WorldRenderer.ViewMatrix(t.Position, t.Forward, t.Up);
        // A vertical angle of 60 degrees at 16:9 sees about 45.7 degrees to each side: at 20 m
        // that is roughly 20 m left and right and 11.5 m up and down. Moving an object or turning
        // the camera in a test has to be checked against these limits.
        var frustum = Frustum.From(view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, _camera.Near, _camera.Far));
        _list.Collect(_game.Host, _camera, frustum, t.Position);
    }

    /// <summary>
    /// Matches on colour and shape only, so shapes that differ just in flags such as Wireframe come
    /// back together.
    /// </summary>
    private List<Matrix4x4> Drawn(MeshRenderer r) =>
        _list.Batches.Where(b => b.Key.Color == r.Color && b.Key.Mesh.Shape == r.Shape).SelectMany(b => b.Value.Transforms).ToList();

    [Fact]
    public void Shapes_sharing_mesh_colour_and_flags_share_one_batch()
    {
        // The boxes span x -5 to 4 and z 20 to 69, all well inside the view, so culling takes
        // nothing from the count of 53.
        for (int i = 0; i < 50; i++) Shape($"Grey {i}", new Vector3(i % 10 - 5, 0, 20 + i));
        Shape("Red", new Vector3(0, 0, 30), EngineColor.Red);
        Shape("Red ball", new Vector3(1, 0, 30), EngineColor.Red, MeshShape.Sphere);
        Shape("Red outline", new Vector3(2, 0, 30), EngineColor.Red).Wireframe = true;

        Collect();

        Assert.Equal(53, _list.Drawn);
        // The four are white boxes, the red box, the red sphere and the red wireframe box: a
        // difference in colour, mesh or flag each splits a batch.
        Assert.Equal(4, _list.Batches.Count(b => b.Value.Transforms.Count > 0));
        Assert.Equal(50, _list.Batches.Single(b => b.Key.Color == EngineColor.White).Value.Transforms.Count);
    }

    [Fact]
    public void Hidden_disabled_masked_and_meshless_renderers_are_left_out()
    {
        Shape("Inactive", new Vector3(0, 0, 10)).GameObject.SetActive(false);
        Shape("Disabled", new Vector3(0, 0, 11)).Enabled = false;
        var masked = Shape("Masked", new Vector3(0, 0, 12));
        masked.GameObject.Layer = 5;
        // Clears bit 5 alone, so the shapes on other layers still pass the mask.
        _camera.CullingMask = ~(1 << 5);
        Shape("No mesh", new Vector3(0, 0, 13), shape: MeshShape.Custom);
        Shape("Seen", new Vector3(0, 0, 14));
        _game.Step();

        Collect();

        Assert.Equal(1, _list.Drawn);
        // Culled counts shapes rejected by place or distance; those left out for their state,
        // layer or missing mesh do not appear in it.
        Assert.Equal(0, _list.Culled);
    }

    [Fact]
    public void Walking_the_scenes_as_before_finds_what_the_registry_holds()
    {
        for (int i = 0; i < 20; i++) Shape($"Box {i}", new Vector3(i - 10, 0, 30), i % 2 == 0 ? EngineColor.Red : EngineColor.White);
        Shape("Off", new Vector3(0, 0, 20)).Enabled = false;
        Shape("Hidden", new Vector3(0, 0, 20)).GameObject.SetActive(false);

        Collect();
        // The sets are copies taken before the second Collect refills the same list. Sets also
        // leave the order of drawing out of the comparison.
        var fromRegistry = _list.Batches.ToDictionary(b => b.Key, b => b.Value.Transforms.ToHashSet());
        _list.WalkScenes = true;
        Collect();

        Assert.Equal(20, _list.Drawn);
        // A batch that only the walk finds fails at the key lookup, and one that the walk misses
        // would bring Drawn below 20.
        Assert.All(_list.Batches.Where(b => b.Value.Transforms.Count > 0), b => Assert.True(fromRegistry[b.Key].SetEquals(b.Value.Transforms)));
    }

    [Theory]
    [InlineData(0, 0, -20, false)]  // behind the camera
    [InlineData(300, 0, 20, false)] // far off to the side
    [InlineData(0, 0, 700, false)]  // beyond the far plane
    [InlineData(0, 0, 499.8f, true)] // its bounds reach back inside
    [InlineData(0, 0, 20, true)]
    public void Shapes_outside_the_view_are_culled(float x, float y, float z, bool seen)
    {
        Shape("Box", new Vector3(x, y, z));

        Collect();

        Assert.Equal((seen ? 1 : 0, seen ? 0 : 1), (_list.Drawn, _list.Culled));
    }

    [Fact]
    public void Size_offset_and_the_object_transform_place_the_unit_shape()
    {
        var r = Shape("Crate", new Vector3(2, 0, 30));
        r.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        r.Size = new Vector3(4, 2, 1);
        r.Offset = new Vector3(0, 1, 0);

        Collect();

        // The list holds its matrices transposed, with the position in M14, M24 and M34;
        // Vector3.Transform needs the position in the last row, hence the turn back.
        var model = Matrix4x4.Transpose(Assert.Single(Drawn(r)));
        // The unit cube's +X face centre: 2 m out along the object's right, which a 90 degree turn points to -Z.
        var face = Vector3.Transform(new Vector3(0.5f, 0, 0), model);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 28), face) < 1e-4f, $"{face}");
        // Half of the height 2 is 1 m, the offset adds another 1 m, so the top centre lies at y =
        // 2.
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), model);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 30), top) < 1e-4f, $"{top}");
    }

    [Fact]
    public void Planes_ignore_the_height_and_are_drawn_from_both_sides()
    {
        var r = Shape("Ground", new Vector3(0, -2, 50), shape: MeshShape.Plane);
        r.Size = new Vector3(100, 7, 100);

        Collect();

        var (key, batch) = _list.Batches.Single(b => b.Value.Transforms.Count > 0);
        Assert.True(key.TwoSided && key.Ground);
        // The second column of the transposed matrix is the shape's Y axis. Its length would be 7
        // if the height in Size were used.
        Assert.Equal(1f, new Vector3(batch.Transforms[0].M12, batch.Transforms[0].M22, batch.Transforms[0].M32).Length(), 4);
    }

    [Fact]
    public void Mirrored_objects_are_drawn_from_both_sides()
    {
        var plain = Shape("Plain", new Vector3(-2, 0, 20));
        var mirrored = Shape("Mirrored", new Vector3(2, 0, 20), EngineColor.Red);
        // A negative scale on one axis reverses the winding of the triangles, so drawing only
        // front faces would show the inside of the shape.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);

        Collect();

        Assert.False(_list.Batches.Single(b => b.Key.Color == plain.Color).Key.TwoSided);
        Assert.True(_list.Batches.Single(b => b.Key.Color == mirrored.Color).Key.TwoSided);
    }

    [Fact]
    public void Solid_shapes_come_near_first_and_see_through_ones_far_first()
    {
        // The depths are neither rising nor falling, so the order of creation cannot pass for
        // either expected order.
        foreach (var z in new[] { 40f, 10f, 25f })
        {
            Shape($"Solid {z}", new Vector3(0, 0, z));
            Shape($"Glass {z}", new Vector3(3, 0, z), new EngineColor(1, 1, 1, 0.5f));
        }

        Collect();

        // M34 is the world Z of the shape, which equals its depth because the camera sits at the
        // origin and looks along +Z.
        float[] Depths(bool glass) => _list.Batches.Single(b => (b.Key.Color.A < 1) == glass).Value.Transforms.Select(m => m.M34).ToArray();
        Assert.Equal([10f, 25f, 40f], Depths(glass: false));
        Assert.Equal([40f, 25f, 10f], Depths(glass: true));
    }

    [Fact]
    public void Vehicle_camera_layer_distances_drop_far_scenery_only()
    {
        // One distance per layer, indexed by layer number. The entries left at 0 set no limit: the
        // house at 150 m on layer 10 is still drawn.
        var distances = new float[32];
        distances[12] = 100;
        _camera.GameObject.AddComponent<VehicleCamera>().SetLayerCullDistances(distances);
        foreach (var z in new[] { 50f, 150f })
        {
            Shape($"Tree {z}", new Vector3(0, 0, z)).GameObject.Layer = 12;
            Shape($"House {z}", new Vector3(3, 0, z), EngineColor.Red).GameObject.Layer = 10;
        }

        Collect();

        // Both houses and the tree at 50 m remain; the tree at 150 m is past its layer's 100 m,
        // though well inside the far plane.
        Assert.Equal(3, _list.Drawn);
        Assert.Equal(1, _list.Culled);
        Assert.Single(_list.Batches.Single(b => b.Key.Color == EngineColor.White).Value.Transforms);
    }

    [Fact]
    public void Batches_left_empty_by_animated_colours_are_forgotten()
    {
        var r = Shape("Blinker", new Vector3(0, 0, 20));
        for (int i = 0; i < 30; i++)
        {
            r.Color = new EngineColor(i / 30f, 0, 0);
            Collect();
        }
        // Colour is part of the batch key, so 30 colours make 30 batches. The first one has been
        // empty for 29 collections by now and must still be there.
        Assert.Equal(30, _list.Batches.Count);

        // Runs one collection more than the idle limit, enough to drop the 29 empty batches; the
        // last colour stays in use and keeps its batch.
        for (int i = 0; i <= DrawList.IdleFramesKept; i++) Collect();

        Assert.Single(_list.Batches);
    }
    /// <summary>Spheres merged into one mesh (with its far versions) under an object at <paramref name="at"/>.</summary>
    private MergedMeshes Merged(Vector3 at, int count = 3, int layer = 0, Func<MeshRenderer, int>? piece = null)
    {
        var shapes = Enumerable.Range(0, count).Select(i =>
        {
            // The spheres stand 4 m apart in a row along X starting count * 2 to the left of the
            // given point: three of them at x -6, -2 and 2, forty from -80 to 76.
            var r = Shape($"Tree {i}", at + new Vector3(i * 4 - count * 2, 0, 0), EngineColor.Green, MeshShape.Sphere);
            r.GameObject.Layer = layer;
            r.Size = new Vector3(3);
            return r;
        }).ToList();
        var merged = _scene.CreateRoot("Merged").AddComponent<MergedMeshes>();
        merged.Merge(shapes, piece);
        return merged;
    }

    /// <summary>
    /// Follows the Far links from the given mesh to the last one. The mesh itself comes first, so
    /// Skip(1) leaves just its far versions.
    /// </summary>
    private static IEnumerable<Roadvane.Engine.Mesh> Versions(Roadvane.Engine.Mesh mesh)
    {
        for (Roadvane.Engine.Mesh? m = mesh; m != null; m = m.Far) yield return m;
    }

    /// <summary>
    /// Repeats a mesh once per transform, so the length of the result is the number of times merged
    /// meshes are drawn; plain shapes have no Custom mesh and drop out.
    /// </summary>
    private IEnumerable<Roadvane.Engine.Mesh> DrawnMeshes() =>
        _list.Ordered.Where(b => b.Key.Mesh.Custom != null).SelectMany(b => Enumerable.Repeat(b.Key.Mesh.Custom!, b.Value.Transforms.Count));

    [Theory]
    [InlineData(0, 0, 30, true)]
    [InlineData(0, 0, -30, false)] // behind the camera
    [InlineData(0, 0, 520, false)] // beyond the far plane
    [InlineData(60, 0, 30, false)] // off to the side
    public void A_merged_mesh_is_drawn_in_one_call_and_culled_by_its_own_bounds(float x, float y, float z, bool seen)
    {
        var merged = Merged(new Vector3(x, y, z));

        Collect();

        // A total of one also shows that the merged spheres are no longer drawn or culled on their
        // own.
        Assert.Equal((seen ? 1 : 0, seen ? 0 : 1), (_list.Drawn, _list.Culled));
        if (!seen) return;
        var (key, batch) = Assert.Single(_list.Ordered);
        Assert.Same(merged.Parts[0].Mesh, key.Mesh.Custom);
        Assert.Single(batch.Transforms);
        Assert.False(key.TwoSided);
        Assert.Equal(merged.TriangleCount, _list.Triangles);
    }

    [Fact]
    public void Far_away_a_merged_mesh_is_drawn_from_the_version_that_looks_the_same()
    {
        var near = Merged(new Vector3(0, 0, 20));
        var far = Merged(new Vector3(0, 0, 450));

        Collect();

        var drawn = DrawnMeshes().ToList();
        Assert.Contains(near.Parts[0].Mesh!, drawn);
        var full = far.Parts[0].Mesh!;
        Assert.DoesNotContain(full, drawn);
        // Any of the far versions will do, so the test does not depend on the distance at which
        // each one takes over.
        Assert.Contains(drawn, Versions(full).Skip(1).Contains);
        Assert.True(_list.Triangles < near.TriangleCount + far.TriangleCount);
    }

    [Fact]
    public void Near_the_pieces_of_a_merged_mesh_are_culled_one_by_one_and_far_away_in_full_view_drawn_joined()
    {
        // Two pieces side by side at 20 m: the one to the left is out of sight.
        var merged = Merged(new Vector3(0, 0, 20), count: 40, piece: r => r.Transform.Position.X < -20 ? 0 : 1);
        var whole = merged.Parts.Single().Mesh!;
        Assert.Equal(2, whole.Pieces!.Count);
        // The view now covers bearings from about 4 to 96 degrees. The left piece, x -80 to -24 at
        // z 20, lies at -50 degrees or further left; the right piece, x -20 to 76, reaches into
        // view.
        _camera.Transform.LocalEulerAngles = new Vector3(0, 50, 0);

        Collect();

        var drawn = DrawnMeshes().ToList();
        Assert.Single(drawn);
        Assert.Contains(drawn[0], whole.Pieces);
        Assert.Equal(1, _list.Culled);

        // Far away and wholly in view: the joined mesh, one call. Cut by the edge of the view: the pieces still.
        _camera.Transform.LocalEulerAngles = Vector3.Zero;
        // The row is now 500 m away, where the view is over 500 m wide to each side, so all 160 m
        // of it fit. The far plane is moved out as well, since 500 would cut at the row itself.
        _camera.Transform.LocalPosition = new Vector3(0, 0, -480);
        _camera.Far = 1000;
        Collect();

        Assert.Contains(DrawnMeshes().Single(), Versions(whole));

        // The left edge of the view is now at about -1 degree while the row spans roughly -9 to 9
        // degrees, so the edge cuts through it.
        _camera.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        Collect();

        Assert.All(DrawnMeshes(), m => Assert.DoesNotContain(m, Versions(whole)));
        // Assert.All passes on an empty list, so this line is what proves that something was
        // drawn.
        Assert.NotEmpty(DrawnMeshes());
    }

    [Fact]
    public void Layer_distances_drop_a_merged_mesh_once_its_nearest_point_is_beyond_them()
    {
        var distances = new float[32];
        distances[12] = 100;
        _camera.GameObject.AddComponent<VehicleCamera>().SetLayerCullDistances(distances);
        // A row running away from the camera: its middle is beyond 100 m, its nearest end is not.
        MergedMeshes Row(float from, float to)
        {
            var trees = new List<MeshRenderer>();
            for (float z = from; z <= to; z += 10)
            {
                var r = Shape($"Tree {z}", new Vector3(0, 0, z), EngineColor.Green, MeshShape.Sphere);
                r.GameObject.Layer = 12;
                trees.Add(r);
            }
            var merged = _scene.CreateRoot("Row").AddComponent<MergedMeshes>();
            merged.Merge(trees);
            return merged;
        }
        // Its trees stand at 90 to 150 m with the middle at 120 m: measured to the middle the row
        // would be dropped, measured to the nearest point it stays. The other row starts at 130 m
        // and goes either way.
        var reaching = Row(90, 150);
        var beyond = Row(130, 140);

        Collect();

        Assert.Equal((1, 1), (_list.Drawn, _list.Culled));
        Assert.Contains(DrawnMeshes().Single(), Versions(reaching.Parts[0].Mesh!));
        Assert.DoesNotContain(DrawnMeshes().Single(), Versions(beyond.Parts[0].Mesh!));
    }
}
