/*
 * Turns shape geometry into Raylib meshes on the GPU and hands back the same upload on later
 * requests. Built-in shapes are looked up in a dictionary here, while an engine mesh carries its
 * own upload in its FrontEndCache. Both paths go through Upload, which merges identical corners,
 * fills the vertex buffers and records the result in one list. Dispose walks that list, so it must
 * run while the window's GL context still exists.
 */
using System.Numerics;
using Raylib_cs;
using Roadvane.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Roadvane.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU.</summary>
public sealed class GpuMesh
{
    public GpuMesh(RlMesh mesh) => Mesh = mesh;

    public RlMesh Mesh;
}

/// <summary>
/// Uploads each built-in shape once and each engine mesh once (kept in its
/// <see cref="Roadvane.Engine.Mesh.FrontEndCache"/>), and frees them all with the window.
/// </summary>
public sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<(MeshShape, int), GpuMesh> _shapes = new();
    private readonly List<GpuMesh> _all = new();

    public GpuMesh Shape(MeshShape shape, int capsuleStep = 0)
    {
        // The step counts tenths, so 15 asks ShapeGeometry for 1.5. Other shapes ignore it and use
        // 0, so differing steps don't upload them twice.
        var key = (shape, shape == MeshShape.Capsule ? capsuleStep : 0);
        if (!_shapes.TryGetValue(key, out var gpu))
        {
            gpu = Upload(ShapeGeometry.Of(shape, key.Item2 / 10f));
            _shapes[key] = gpu;
        }
        return gpu;
    }

    public GpuMesh Custom(Roadvane.Engine.Mesh mesh)
    {
        if (mesh.FrontEndCache is GpuMesh cached) return cached;
        var gpu = Upload(ShapeGeometry.Of(mesh));
        mesh.FrontEndCache = gpu;
        return gpu;
    }

    private GpuMesh Upload(ShapeGeometry g)
    {
        // Shared corners become one vertex with an index list, so each is shaded once per instance.
        var unique = new Dictionary<(Vector3, Vector3, Vector2, Roadvane.Engine.Color), int>();
        // Holds, for each vertex kept, the corner it is copied from, while indices holds one entry
        // per corner. Corners A B C A C D give order 0 1 2 5 and indices 0 1 2 0 2 3: four
        // vertices instead of six.
        var order = new List<int>();
        var indices = new List<int>(g.Positions.Count);
        for (int i = 0; i < g.Positions.Count; i++)
        {
            // Position, normal, texture coordinate and colour must all match exactly, so a hard
            // edge keeps separate vertices for its differing normals.
            var key = (g.Positions[i], g.Normals[i], g.TexCoords[i], g.Colors?[i] ?? default);
            if (!unique.TryGetValue(key, out var index))
            {
                index = order.Count;
                unique[key] = index;
                order.Add(i);
            }
            indices.Add(index);
        }
        // Indices are 16-bit. Above 65535 distinct vertices the mesh goes up without an index
        // list, one vertex per corner in the original order.
        bool indexed = order.Count <= ushort.MaxValue;
        if (!indexed)
        {
            order = Enumerable.Range(0, g.Positions.Count).ToList();
            indices.Clear();
        }

        int count = order.Count;
        var mesh = new RlMesh(count, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < count; i++)
        {
            positions[i] = g.Positions[order[i]];
            normals[i] = g.Normals[order[i]];
            uvs[i] = g.TexCoords[order[i]];
        }
        if (g.Colors != null)
        {
            mesh.AllocColors();
            var colors = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < count; i++) colors[i] = RaylibColors.From(g.Colors[order[i]]);
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var ix = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Count; i++) ix[i] = (ushort)indices[i];
        }
        // Upload writes the buffer ids into the struct, so it is wrapped only afterwards; a copy
        // made earlier would lack them.
        Raylib.UploadMesh(ref mesh, false);
        var gpu = new GpuMesh(mesh);
        _all.Add(gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in _all) Raylib.UnloadMesh(gpu.Mesh);
        _all.Clear();
        _shapes.Clear();
    }
}
