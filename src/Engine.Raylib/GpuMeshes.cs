/*
 * Keeps one native mesh per pair of shape and detail in a flat array, with a parallel array of
 * flags telling which are uploaded. Get builds and uploads a missing entry, then hands out the
 * stored one until Dispose frees them.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The built-in shapes uploaded to the graphics device, each shape and detail once, on first use. Window thread
/// only.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// The counts serve as index bounds, so both enums must number their values from 0 without
    /// gaps.
    /// </summary>
    private static readonly int s_Shapes = Enum.GetValues<PrimitiveMesh>().Length;
    private static readonly int s_Details = Enum.GetValues<MeshDetail>().Length;
    private readonly Mesh[] m_Meshes = new Mesh[s_Shapes * s_Details];
    private readonly bool[] m_Uploaded = new bool[s_Shapes * s_Details];

    public Mesh Get(PrimitiveMesh shape) => Get(shape, MeshDetail.Full);

    public Mesh Get(PrimitiveMesh shape, MeshDetail detail)
    {
        int s = (int)shape;
        // The unsigned cast turns negatives into huge numbers, so one comparison catches both
        // ends; unknown shapes become the cube.
        if ((uint)s >= (uint)s_Shapes) s = (int)PrimitiveMesh.Cube;
        int d = (uint)detail < (uint)s_Details ? (int)detail : 0;
        int i = s * s_Details + d;
        if (m_Uploaded[i]) return m_Meshes[i];
        m_Meshes[i] = Upload(PrimitiveMeshes.Build((PrimitiveMesh)s, (MeshDetail)d));
        m_Uploaded[i] = true;
        return m_Meshes[i];
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.Uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        // Indices are 16-bit, so a shape can address at most 65,536 vertices.
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Meshes.Length; i++)
        {
            if (m_Uploaded[i]) Raylib_cs.Raylib.UnloadMesh(m_Meshes[i]);
            // Clearing the flag keeps a second Dispose from freeing a mesh twice.
            m_Uploaded[i] = false;
        }
    }
}
