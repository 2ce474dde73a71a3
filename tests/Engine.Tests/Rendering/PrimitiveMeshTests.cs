/*
 * Checks the geometry of each built-in shape: array lengths, bounds, winding and normals. Shapes
 * supplies the expected half extents, and one theory builds each mesh and walks its vertices and
 * triangles.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveMesh, Vector3> Shapes => new()
    {
        { PrimitiveMesh.Cube, new Vector3(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Sphere, new Vector3(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Cylinder, new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Capsule, new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Plane, new Vector3(5f, 0f, 5f) },
        { PrimitiveMesh.Cone, new Vector3(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesFaceOutwardsAndFillTheDocumentedSize(PrimitiveMesh shape, Vector3 halfExtent)
    {
        var mesh = PrimitiveMeshes.Build(shape);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Comparing against both -halfExtent and halfExtent also requires the shape to be centred
        // on the origin.
        Assert.True(Vector3.Distance(-halfExtent, min) < 1e-4f && Vector3.Distance(halfExtent, max) < 1e-4f,
            $"bounds {min}..{max}");

        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            Assert.True(a < mesh.VertexCount && b < mesh.VertexCount && c < mesh.VertexCount);
            // The cross product's direction gives the winding and its length is twice the area.
            // For a (0,0,0), b (0,0,1), c (1,0,0) it is (0,1,0), so that order faces up.
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(cross.Length() > 1e-7f, $"degenerate triangle {i / 3}");
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(cross, normal) > 0, $"triangle {i / 3} of {shape} faces inwards");
            // Closed shapes: the front faces away from the centre.
            if (shape != PrimitiveMesh.Plane)
            {
                // The shapes are centred on the origin, so the centroid itself points outwards.
                // The plane is left out because its centroids lie in its own surface, which makes
                // the dot product zero.
                var centroid = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f;
                Assert.True(Vector3.Dot(cross, centroid) > 0, $"triangle {i / 3} of {shape} points at the centre");
            }
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }
}
