namespace ContentBuilder.Models;

/// <summary>
/// Flat-shaded triangles ready to write: three vertices of their own per triangle, each with the face's normal
/// and colour. A skinned mesh also has, per vertex, up to four bone indices into its skeleton and their weights
/// (summing to 1, unused slots 0 with weight 0). Positions are in the owning object's space.
/// </summary>
public sealed class ModelMesh
{
    public const int Influences = 4;

    public required Vec3[] Positions { get; init; }

    public required Vec3[] Normals { get; init; }

    public required Rgba[] Colours { get; init; }

    /// <summary><see cref="Influences"/> entries a vertex; null for a rigid mesh.</summary>
    public int[]? Joints { get; init; }

    /// <summary><see cref="Influences"/> entries a vertex, in single precision as they are written.</summary>
    public float[]? Weights { get; init; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Positions.Length / 3;

    public bool IsSkinned => Joints is not null;

    /// <summary>A rigid mesh of the faces, in the order they were added.</summary>
    public static ModelMesh Rigid(Shape shape)
    {
        int n = shape.TriangleCount * 3;
        var positions = new Vec3[n];
        var normals = new Vec3[n];
        var colours = new Rgba[n];
        int v = 0;
        foreach (var face in shape.Faces)
        {
            var normal = face.Normal;
            foreach (var p in (ReadOnlySpan<Vec3>)[face.A, face.B, face.C])
            {
                positions[v] = p;
                normals[v] = normal;
                colours[v++] = face.Colour;
            }
        }
        return new ModelMesh { Positions = positions, Normals = normals, Colours = colours };
    }

    public (Vec3 Min, Vec3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vec3.Zero, Vec3.Zero);
        var min = Positions[0];
        var max = min;
        foreach (var p in Positions)
        {
            min = new Vec3(Math.Min(min.X, p.X), Math.Min(min.Y, p.Y), Math.Min(min.Z, p.Z));
            max = new Vec3(Math.Max(max.X, p.X), Math.Max(max.Y, p.Y), Math.Max(max.Z, p.Z));
        }
        return (min, max);
    }
}
