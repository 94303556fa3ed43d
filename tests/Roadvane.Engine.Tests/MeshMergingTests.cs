/*
 * Checks the merging of simple shapes from the geometry up. Most tests place shapes in a scene,
 * add their renderers to a MeshCombiner and call Finish, then compare the meshes with the
 * triangles the renderers would have drawn. Others follow the chain of far versions, test
 * BoxRows.Join on bare matrices, and run MergedMeshes, which switches whole renderers over to
 * merged drawing. Positions are compared with a small tolerance, because the two sides reach them
 * by different arithmetic.
 */
using System.Numerics;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

/// <summary>
/// Static shapes merged into meshes: the same triangles, in the same places and colours, with cheaper
/// versions for far away; the sources stay, switched off, and can be shown again.
/// </summary>
public sealed class MeshMergingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own game and scene,
    /// and Dispose ends that game afterwards.
    /// </summary>
    private readonly TestGame _game = new();
    private readonly Scene _scene;

    public MeshMergingTests() => _scene = _game.LoadScene("Shapes", _ => { });

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The offset of 0.3 is set on purpose, so that a merge that ignored it would put the shape in
    /// the wrong place. Tests that need an exact centre have to allow for it.
    /// </summary>
    private MeshRenderer Shape(MeshShape shape, Vector3 at, Vector3 euler, Vector3 size, Vector3? scale = null, Color? color = null)
    {
        var go = _scene.CreateRoot(shape.ToString()).At(at).Rotated(euler);
        if (scale is { } s) go.Scaled(s);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Offset = new Vector3(0, 0.3f, 0);
        r.Color = color ?? new Color(0.2f, 0.6f, 0.4f);
        return r;
    }

    /// <summary>The shape's triangles as its renderer would draw them, in the world.</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Drawn(MeshRenderer r)
    {
        Assert.True(r.TryPlace(out var key, out var model));
        var g = ShapeGeometry.Of(key);
        var list = new List<(Vector3, Vector3, Vector3)>();
        // These positions aren't indexed: each run of three is one triangle, and the model matrix
        // takes them to the world.
        for (int i = 0; i < g.Positions.Count; i += 3)
            list.Add((Vector3.Transform(g.Positions[i], model), Vector3.Transform(g.Positions[i + 1], model), Vector3.Transform(g.Positions[i + 2], model)));
        return list;
    }

    /// <summary>
    /// Unlike the shape geometry above, a mesh is indexed, so corners are looked up through
    /// Triangles.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh m)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3)
            yield return (m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 1]], m.Vertices[m.Triangles[i + 2]]);
    }

    /// <summary>
    /// Starts from an inside-out box, so the first point sets both ends. With no points the box
    /// stays inside out.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) BoxOf(IEnumerable<Vector3> points) =>
        points.Aggregate((Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue)), (b, p) => (Vector3.Min(b.Min, p), Vector3.Max(b.Max, p)));

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    /// <summary>
    /// Each row is a shape, its position, its rotation in degrees and its scale. The turned and
    /// unevenly scaled rows catch a merge that applies these in the wrong order.
    /// </summary>
    public static TheoryData<MeshShape, Vector3, Vector3, Vector3> Placements => new()
    {
        { MeshShape.Box, new Vector3(40, 0, -20), new Vector3(0, 30, 0), Vector3.One },
        { MeshShape.Box, new Vector3(-5, 2, 7), new Vector3(10, 200, 5), new Vector3(-1, 1, 1) }, // mirrored
        { MeshShape.Sphere, new Vector3(0, 3, 0), Vector3.Zero, new Vector3(2, 2, 2) },
        { MeshShape.Cylinder, new Vector3(3, 0, 3), new Vector3(90, 0, 0), new Vector3(1, 1, 3) },
        { MeshShape.Cone, new Vector3(-3, 1, 0), new Vector3(0, 0, 45), Vector3.One },
        { MeshShape.Capsule, new Vector3(0, 0, 12), new Vector3(0, 90, 0), new Vector3(2, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_merged_shape_keeps_its_triangles_its_place_its_colour_and_faces_out(MeshShape shape, Vector3 at, Vector3 euler, Vector3 scale)
    {
        var r = Shape(shape, at, euler, new Vector3(1.5f, 2.5f, 0.8f), scale);
        // The combiner must be of the kind the shape needs, as it refuses shapes of the other
        // kind.
        var flat = MeshCombiner.IsFlat(r);
        var combiner = new MeshCombiner(flat);

        Assert.True(combiner.Add(r));
        var mesh = Assert.Single(combiner.Finish());

        var drawn = Drawn(r);
        Assert.Equal(drawn.Count, combiner.TriangleCount);
        Assert.Equal(drawn.Count, mesh.Triangles.Length / 3);
        // Comparing boxes checks place, rotation and scale together without relying on the order
        // of the corners, which merging may change.
        var expected = BoxOf(drawn.SelectMany(t => new[] { t.A, t.B, t.C }));
        var actual = BoxOf(mesh.Vertices);
        AssertNear(expected.Min, actual.Min);
        AssertNear(expected.Max, actual.Max);
        Assert.All(mesh.Colors!, c => Assert.Equal(r.Color, c));
        Assert.True(mesh.Closed);
        Assert.Equal(flat, mesh.Flat);
        // Every triangle faces away from the shape's middle; its shading normal (the last corner's
        // when flat, each corner's when smooth) leans the same way.
        var middle = (expected.Min + expected.Max) / 2;
        // The mirrored row matters most here: a scale of -1 on one axis reverses the winding, so
        // the corners have to be put in the opposite order for the cross product to point outwards
        // again.
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]], b = mesh.Vertices[mesh.Triangles[i + 1]], c = mesh.Vertices[mesh.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - middle) > 0, $"triangle {i / 3} faces inwards");
            foreach (var k in flat ? [2] : new[] { 0, 1, 2 })
                Assert.True(Vector3.Dot(mesh.Normals![mesh.Triangles[i + k]], face) > 0, $"triangle {i / 3} corner {k} is shaded from behind");
        }
    }

    [Fact]
    public void A_flat_box_shares_its_eight_corners_and_shades_each_face_with_its_own_normal()
    {
        var r = Shape(MeshShape.Box, new Vector3(1, 2, 3), new Vector3(0, 25, 0), new Vector3(2, 1, 4));
        var combiner = new MeshCombiner(flat: true);
        Assert.True(combiner.Add(r));

        var mesh = Assert.Single(combiner.Finish());

        // Sharing corners works because only a triangle's last corner carries its flat normal: six
        // faces need six such corners, and a box has eight.
        Assert.Equal(8, mesh.Vertices.Length);
        Assert.Equal(12, mesh.Triangles.Length / 3);
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]], b = mesh.Vertices[mesh.Triangles[i + 1]], c = mesh.Vertices[mesh.Triangles[i + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Checked at the last corner alone, since the other two may hold the normal of a
            // neighbouring face.
            AssertNear(face, mesh.Normals![mesh.Triangles[i + 2]], 1e-4f);
        }
        // Round shapes do not go into a flat mesh, nor boxes into a smooth one.
        Assert.False(combiner.Add(Shape(MeshShape.Sphere, Vector3.Zero, Vector3.Zero, Vector3.One)));
        Assert.False(new MeshCombiner(flat: false).Add(r));
    }

    [Fact]
    public void Pictures_outlines_see_through_colours_planes_and_engine_meshes_are_not_merged()
    {
        // A flat combiner is used because it would accept a plain box, so the first three are
        // refused for their texture, outline or see-through colour and not for their shape.
        var combiner = new MeshCombiner(flat: true);
        var textured = Shape(MeshShape.Box, Vector3.Zero, Vector3.Zero, Vector3.One);
        textured.Texture = "crate";
        var outline = Shape(MeshShape.Box, Vector3.Zero, Vector3.Zero, Vector3.One);
        outline.Wireframe = true;
        // An alpha of 0.5 is what makes this box see-through; the other boxes here are opaque.
        var glass = Shape(MeshShape.Box, Vector3.Zero, Vector3.Zero, Vector3.One, color: new Color(1, 1, 1, 0.5f));
        var plane = Shape(MeshShape.Plane, Vector3.Zero, Vector3.Zero, Vector3.One);
        var custom = Shape(MeshShape.Custom, Vector3.Zero, Vector3.Zero, Vector3.One);
        custom.Mesh = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);

        Assert.All(new[] { textured, outline, glass, plane, custom }, r => Assert.False(combiner.Add(r)));
        // Refused shapes must leave nothing behind: with none accepted, Finish gives an empty list
        // and not an empty mesh.
        Assert.Empty(combiner.Finish());
    }

    [Fact]
    public void Meshes_close_before_they_pass_the_vertex_limit_and_together_keep_every_triangle()
    {
        var combiner = new MeshCombiner();
        int triangles = 0;
        // Enough spheres to overfill one mesh, laid out 20 to a row and 3 apart: number 45 lands
        // at x = 5 * 3 = 15 and z = 2 * 3 = 6.
        for (int i = 0; i < 400; i++)
        {
            var r = Shape(MeshShape.Sphere, new Vector3(i % 20 * 3, 0, i / 20 * 3), Vector3.Zero, Vector3.One);
            triangles += Drawn(r).Count;
            Assert.True(combiner.Add(r));
        }

        var meshes = combiner.Finish();

        // Without this the limit check below could pass simply because the limit was never
        // reached.
        Assert.True(meshes.Count > 1);
        Assert.All(meshes, m => Assert.InRange(m.Vertices.Length, 1, MeshCombiner.MaxVertices));
        // The sum shows that no triangle was lost or doubled where one mesh was closed and the
        // next begun.
        Assert.Equal(triangles, meshes.Sum(m => m.Triangles.Length / 3));
        Assert.Equal(400, combiner.ShapeCount);
    }

    [Fact]
    public void Far_versions_have_fewer_triangles_and_keep_within_their_error_of_the_round_surface()
    {
        const float radius = 2f;
        var centre = new Vector3(5, 3, -2);
        // The 0.3 taken off here cancels the offset that Shape adds, so the sphere's middle is
        // exactly at centre. The size is a diameter, hence twice the radius.
        var r = Shape(MeshShape.Sphere, centre - new Vector3(0, 0.3f, 0), Vector3.Zero, new Vector3(2 * radius));
        var combiner = new MeshCombiner();
        combiner.Add(r);

        var mesh = Assert.Single(combiner.Finish());

        var chain = new List<Mesh> { mesh };
        while (chain[^1].Far is { } far) chain.Add(far);
        // The chain counts the full mesh too, so there is one far version fewer than there are
        // detail levels.
        Assert.Equal(ShapeGeometry.DetailLevels, chain.Count);
        for (int i = 1; i < chain.Count; i++)
        {
            Assert.True(chain[i].Triangles.Length < chain[i - 1].Triangles.Length);
            // A mesh's FarError describes the next version in the chain, not itself. It may not
            // shrink from one step to the next, or a farther version would claim to be the more
            // exact one.
            Assert.True(chain[i - 1].FarError > 0 && chain[i - 1].FarError >= (i > 1 ? chain[i - 2].FarError : 0));
            // Every corner on the sphere, every triangle's middle within the stated error inside it.
            var error = chain[i - 1].FarError;
            Assert.All(chain[i].Vertices, v => Assert.Equal(radius, Vector3.Distance(v, centre), 3));
            // A flat triangle with its corners on a sphere dips inside it, so the gap at its
            // middle is positive; the slightly negative lower bound only allows for rounding.
            Assert.All(Triangles(chain[i]), t => Assert.InRange(radius - Vector3.Distance((t.A + t.B + t.C) / 3, centre), -1e-3f, error));
            // Inside the full shape's box on every side, by no more than the error.
            var (min, max) = BoxOf(chain[i].Vertices);
            var (fullMin, fullMax) = BoxOf(mesh.Vertices);
            // Both differences are taken so that inside is positive: the smaller version's low
            // side lies above the full one's, and its high side below.
            foreach (var gap in new[] { min - fullMin, fullMax - max })
                foreach (var g in new[] { gap.X, gap.Y, gap.Z })
                    Assert.InRange(g, -1e-4f, error);
        }
    }

    [Fact]
    public void A_row_of_boxes_touching_end_to_end_is_one_box_far_away()
    {
        // A guard rail's pieces along a turned stretch, then one more after a gap and one in another colour.
        var along = Vector3.Normalize(new Vector3(3, 0, 4));
        // Turns the boxes' long Z axis onto the direction of the row: atan2(0.6, 0.8) is about
        // 36.9 degrees.
        var turn = new Vector3(0, MathF.Atan2(along.X, along.Z) * 180 / MathF.PI, 0);
        var start = new Vector3(100, 0, -50);
        var combiner = new MeshCombiner(flat: true);
        // The middles are at 2, 6 and so on up to 38 along the row, so each box ends where the
        // next begins and together they cover 0 to 40.
        for (int j = 0; j < 10; j++) combiner.Add(Shape(MeshShape.Box, start + along * ((j + 0.5f) * 4), turn, new Vector3(0.12f, 0.32f, 4)));
        // Covers 48 to 52, which leaves a gap of 8 after the row.
        combiner.Add(Shape(MeshShape.Box, start + along * 50, turn, new Vector3(0.12f, 0.32f, 4)));
        // Covers 52 to 56 and touches the box before it, so only its colour keeps the two apart.
        combiner.Add(Shape(MeshShape.Box, start + along * 54, turn, new Vector3(0.12f, 0.32f, 4), color: Color.Red));

        var mesh = Assert.Single(combiner.Finish());

        Assert.Equal(12 * 12, mesh.Triangles.Length / 3);
        var far = mesh.Far!;
        // Twelve boxes become three: the row of ten, the one after the gap and the red one, at 12
        // triangles each.
        Assert.Equal(3 * 12, far.Triangles.Length / 3);
        // Joining boxes end to end leaves the outer surface unchanged, so the far version has no
        // error at all.
        Assert.Equal(0f, mesh.FarError);
        var (nearMin, nearMax) = BoxOf(mesh.Vertices);
        var (farMin, farMax) = BoxOf(far.Vertices);
        AssertNear(nearMin, farMin);
        AssertNear(nearMax, farMax);
    }

    [Fact]
    public void Boxes_side_by_side_or_apart_stay_boxes_of_their_own()
    {
        var size = new Vector3(1, 1, 2);
        // Each matrix scales a unit box and then moves it, so the boxes are 2 long in Z and reach
        // 1 either way from their middles.
        var boxes = new List<(Matrix4x4, Color)>
        {
            (Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, 0, 0), Color.White),
            (Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(1, 0, 0), Color.White), // beside, not along
            (Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, 0, 2.5f), Color.White), // a gap
            (Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, 0, 4.5f), Color.White), // touches the last
        };

        var joined = BoxRows.Join(boxes);

        Assert.Equal(3, joined.Count);
        // With no rotation M33 is the box's length in Z. The last two boxes cover 1.5 to 3.5 and
        // 3.5 to 5.5, so joined they are 4 long with their middle at 3.5.
        var row = Assert.Single(joined, b => MathF.Abs(b.ToMesh.M33 - 4) < 1e-4f);
        AssertNear(new Vector3(0, 0, 3.5f), row.ToMesh.Translation);
    }

    /// <summary>
    /// Sets layer and lighting, by which merged parts are divided, and leaves size and offset at
    /// their defaults.
    /// </summary>
    private MeshRenderer Layered(string name, MeshShape shape, Vector3 at, int layer = 0, bool unlit = false)
    {
        var go = _scene.CreateRoot(name).At(at);
        go.Layer = layer;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Unlit = unlit;
        return r;
    }

    private static int TrianglesOf(MeshRenderer r) => r.TryPlace(out var key, out _) ? ShapeGeometry.Of(key).TriangleCount : 0;

    [Fact]
    public void The_merge_draws_instead_of_its_sources_and_can_hand_the_drawing_back()
    {
        var sources = new[]
        {
            Layered("House", MeshShape.Box, new Vector3(0, 0, 0), layer: 10),
            Layered("Tower", MeshShape.Box, new Vector3(5, 0, 0), layer: 10),
            Layered("Tree", MeshShape.Sphere, new Vector3(0, 0, 5), layer: 12),
            Layered("Lamp", MeshShape.Box, new Vector3(5, 0, 5), layer: 12, unlit: true),
        };
        var sign = Layered("Sign", MeshShape.Plane, new Vector3(9, 0, 9));
        var merged = _scene.CreateRoot("Merged").AddComponent<MergedMeshes>();

        // Five renderers go in and four are taken; the plane isn't merged and must stay enabled.
        Assert.Equal(4, merged.Merge(sources.Append(sign)));

        // One mesh per layer, lighting and kind, on the layer of its shapes.
        Assert.Equal([(10, false, true), (12, false, false), (12, true, true)],
            merged.Parts.Select(p => (p.GameObject.Layer, p.Unlit, p.Mesh!.Flat)).Order().ToArray());
        Assert.Equal(sources.Sum(TrianglesOf), merged.TriangleCount);
        Assert.Equal(merged.TriangleCount, merged.Parts.Sum(p => p.Mesh!.Triangles.Length / 3));
        Assert.All(sources, s => Assert.False(s.Enabled));
        Assert.True(sign.Enabled);
        Assert.Equal(merged.Parts.Append(sign).ToHashSet(), _game.Host.Renderers.Meshes.ToHashSet());

        // Hiding the merge has to switch the sources back on in the same call, as no step runs
        // before the check.
        merged.Showing = false;
        Assert.Equal(sources.Append(sign).ToHashSet(), _game.Host.Renderers.Meshes.ToHashSet());

        merged.Showing = true;
        Assert.Equal(merged.Parts.Append(sign).ToHashSet(), _game.Host.Renderers.Meshes.ToHashSet());
    }

    [Fact]
    public void Pieces_are_kept_apart_for_drawing_near_and_joined_for_drawing_far()
    {
        var trees = Enumerable.Range(0, 8).Select(i => Layered($"Tree {i}", MeshShape.Sphere, new Vector3(i * 10, 0, 0), layer: 12)).ToArray();
        var merged = _scene.CreateRoot("Merged").AddComponent<MergedMeshes>();

        // Splits the row of trees at x = 40, four to each piece. They share layer, lighting and
        // kind, so there is still just one part.
        merged.Merge(trees, r => r.Transform.Position.X < 40 ? 0 : 1);

        var whole = Assert.Single(merged.Parts).Mesh!;
        var pieces = whole.Pieces!;
        Assert.Equal(2, pieces.Count);
        Assert.Equal(trees.Sum(TrianglesOf), pieces.Sum(p => p.Triangles.Length / 3));
        // Joined from the pieces' first far versions, which stray by the pieces' largest far error.
        Assert.Equal(pieces.Sum(p => p.Far!.Triangles.Length), whole.Triangles.Length);
        // The joined mesh is made from pieces that are already simplified, so even its nearest
        // version carries an error, and the worst piece decides it.
        Assert.Equal(pieces.Max(p => p.FarError), whole.JoinError);
        Assert.Equal(pieces.Sum(p => p.Far!.Far!.Triangles.Length), whole.Far!.Triangles.Length);
    }
}
