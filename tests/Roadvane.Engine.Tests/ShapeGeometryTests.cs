/*
 * Checks the triangle lists that ShapeGeometry makes for built-in shapes and custom meshes:
 * winding, normals, size, texture coordinates, colours and levels of detail. The lists are
 * unindexed, so three consecutive entries form one triangle, and positions, normals, texture
 * coordinates and colours share the same index. The tests measure the geometry itself, without a
 * game or a renderer.
 */
using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Engine.Tests;

public class ShapeGeometryTests
{
    public static TheoryData<MeshShape> Solids => new() { MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Cone, MeshShape.Capsule };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_triangles_face_outwards_with_matching_normals(MeshShape shape)
    {
        var g = ShapeGeometry.Of(shape);

        // Twelve is the box's count, two triangles for each of six faces, and the lowest that any
        // of these solids may have.
        Assert.True(g.TriangleCount >= 12);
        for (int i = 0; i < g.Positions.Count; i += 3)
        {
            Vector3 a = g.Positions[i], b = g.Positions[i + 1], c = g.Positions[i + 2];
            // The order of the corners sets the direction of this cross product, so it reveals the
            // winding; its length does not matter below.
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // The solids are convex and centred on the origin, so the centroid itself points
            // outwards. A triangle with no area gives a dot product of 0 and fails too.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape} triangle {i / 3} faces inwards");
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, g.Normals[i + k].Length(), 3);
                // Normals on round shapes may lean away from the flat face to shade smoothly, so
                // only the same side is required, not equality.
                Assert.True(Vector3.Dot(g.Normals[i + k], face) > 0, $"{shape} vertex {i + k} normal disagrees with its face");
            }
        }
    }

    [Theory]
    [InlineData(MeshShape.Box, 1f, 1f)]
    [InlineData(MeshShape.Cylinder, 1f, 1f)]
    [InlineData(MeshShape.Sphere, 1f, 1f)]
    [InlineData(MeshShape.Cone, 1f, 1f)]
    [InlineData(MeshShape.Capsule, 1f, 2f)]
    public void Shapes_are_unit_sized_and_centred(MeshShape shape, float width, float height)
    {
        // The height of 2 is passed for every shape, yet the other rows still expect 1: only the
        // capsule responds to it.
        var g = ShapeGeometry.Of(shape, capsuleHeight: 2f);
        var min = g.Positions.Aggregate(Vector3.Min);
        var max = g.Positions.Aggregate(Vector3.Max);

        Assert.Equal(width, max.X - min.X, 2);
        Assert.Equal(width, max.Z - min.Z, 2);
        Assert.Equal(height, max.Y - min.Y, 3);
        // Half the sum of the two corners is the middle of the bounding box, which must lie at the
        // origin.
        Assert.Equal(0f, (min + max).Length() / 2f, 2);
    }

    [Fact]
    public void Box_faces_show_the_whole_picture_upright_and_unmirrored()
    {
        var g = ShapeGeometry.Of(MeshShape.Box);

        Assert.Equal(g.Positions.Count, g.TexCoords.Count);
        for (int i = 0; i < g.Positions.Count; i++)
        {
            var (p, n, uv) = (g.Positions[i], g.Normals[i], g.TexCoords[i]);
            Assert.True(uv.X is 0 or 1 && uv.Y is 0 or 1, $"{uv}");
            if (MathF.Abs(n.Y) > 0.5f) continue;
            // Walls: the picture's top row at the top edge, its left column on the viewer's left
            // (looking at the face from outside, left-handed: right = up x forward).
            Assert.Equal(p.Y > 0 ? 0f : 1f, uv.Y);
            // For a wall facing -Z, -n is +Z and UnitY x UnitZ is +X, so a corner at positive X
            // must have U = 1.
            var viewerRight = Vector3.Cross(Vector3.UnitY, -n);
            Assert.Equal(Vector3.Dot(p, viewerRight) > 0 ? 1f : 0f, uv.X);
        }
    }

    [Fact]
    public void Plane_is_flat_and_faces_up()
    {
        var g = ShapeGeometry.Of(MeshShape.Plane);

        Assert.All(g.Positions, p => Assert.Equal(0f, p.Y));
        Assert.All(g.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // Both edges start at the triangle's first corner; a positive Y in their cross product
        // means the winding faces up, independently of the stored normals.
        Assert.All(Enumerable.Range(0, g.TriangleCount), t =>
            Assert.True(Vector3.Cross(g.Positions[3 * t + 1] - g.Positions[3 * t], g.Positions[3 * t + 2] - g.Positions[3 * t]).Y > 0));
    }

    [Fact]
    public void Custom_mesh_keeps_its_winding_and_vertex_colours_with_one_normal_per_triangle()
    {
        var red = Roadvane.Engine.Color.Red;
        var blue = Roadvane.Engine.Color.Blue;
        // A ramp: one quad rising along +Z, seen from above.
        var mesh = new Roadvane.Engine.Mesh(
            [new(0, 0, 0), new(0, 1, 1), new(1, 1, 1), new(1, 0, 0)],
            [0, 1, 2, 0, 2, 3],
            [red, red, blue, blue]);

        // The four shared vertices are unrolled through the six indices 0 1 2 0 2 3, which is why
        // the colours below read red, red, blue, red, blue, blue.
        var g = ShapeGeometry.Of(mesh);

        Assert.Equal(2, g.TriangleCount);
        Assert.Equal(new Vector3(0, 1, 1), g.Positions[1]);
        Assert.Equal([red, red, blue, red, blue, blue], g.Colors);
        // For the first triangle, (0,1,1) x (1,1,1) = (0,1,-1); the second lies in the same plane,
        // so one normal fits all six vertices.
        var up = Vector3.Normalize(new Vector3(0, 1, -1));
        Assert.All(g.Normals, n => Assert.True(Vector3.Distance(up, n) < 1e-5f, $"{n}"));
    }

    [Fact]
    public void Degenerate_triangle_gets_an_upward_normal_instead_of_nan()
    {
        // The three points lie on one line, so the cross product is zero and normalising it would
        // divide by zero.
        var mesh = new Roadvane.Engine.Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2], [0, 1, 2]);

        Assert.All(ShapeGeometry.Of(mesh).Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    /// <summary>
    /// The rows fit ten steps per unit of Y over X: 2 / 0.5 = 4 gives 40. A ratio of 0.5 is held at
    /// 10 and one of 1000 at 200, which bounds the number of cached capsules.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1f, 20)]
    [InlineData(0.5f, 2f, 0.5f, 40)]
    [InlineData(2f, 1f, 2f, 10)]
    [InlineData(1f, 1000f, 1f, 200)]
    public void Capsules_are_cached_by_height_to_width_steps(float x, float y, float z, int step) =>
        Assert.Equal(step, ShapeGeometry.CapsuleStep(new Vector3(x, y, z)));
    /// <summary>
    /// The capsule is measured as a radius of 0.5 around the segment from y = -0.5 to 0.5. A point
    /// at (0, 0.9, 0) clamps to y = 0.5, is 0.4 away from it, and so lies 0.1 inside.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Capsule)]
    public void Coarser_levels_have_fewer_triangles_that_keep_within_their_error_of_the_round_surface(MeshShape shape)
    {
        // Distance inside the true unit shape (diameter 1; the capsule 2 high).
        static float Inside(MeshShape shape, Vector3 p) => shape switch
        {
            MeshShape.Sphere => 0.5f - p.Length(),
            MeshShape.Cylinder => MathF.Min(0.5f - new Vector2(p.X, p.Z).Length(), 0.5f - MathF.Abs(p.Y)),
            _ => 0.5f - (p - new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0)).Length(),
        };

        // The largest int lets level 0 pass the comparison; from then on each level must have
        // strictly fewer triangles than the one before.
        int previous = int.MaxValue;
        for (int level = 0; level < ShapeGeometry.DetailLevels; level++)
        {
            var g = ShapeGeometry.Of(shape, capsuleHeight: 2f, level);
            Assert.True(g.TriangleCount < previous, $"level {level} has {g.TriangleCount} triangles");
            previous = g.TriangleCount;
            float error = ShapeGeometry.CoarseError(shape, level);
            for (int i = 0; i < g.Positions.Count; i += 3)
            {
                // A flat triangle dips below the curved surface between its corners, so its middle
                // shows the error that the corners would hide.
                var middle = (g.Positions[i] + g.Positions[i + 1] + g.Positions[i + 2]) / 3;
                Assert.InRange(Inside(shape, middle), -1e-4f, error + 1e-4f);
            }
        }
        // A box has no curve to approximate, so a coarser level costs no error and keeps its 12
        // triangles.
        Assert.Equal(0f, ShapeGeometry.CoarseError(MeshShape.Box, 2));
        Assert.Equal(12, ShapeGeometry.Of(MeshShape.Box, level: 2).TriangleCount);
    }
}
