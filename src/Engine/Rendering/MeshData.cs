using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles of a shape in its own space: per-vertex positions, normals and texture coordinates, and three
/// indices a triangle. A triangle's front is the side its normal points to: (b − a) × (c − a) points outwards,
/// which is clockwise seen from the front with +X right, +Y up and +Z away from the viewer. <see cref="Colors"/>, when
/// present, holds one colour a vertex, multiplied with the material's colour and texture.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    /// <summary>One colour a vertex, or null for white everywhere.</summary>
    public Color[]? Colors { get; init; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;
}
