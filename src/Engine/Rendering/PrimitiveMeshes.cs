using Engine.Maths;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builds the geometry of the built-in shapes (sizes on <see cref="PrimitiveMesh"/>).</summary>
public static class PrimitiveMeshes
{
    public static MeshData Build(PrimitiveMesh mesh) => Build(mesh, MeshDetail.Full);

    /// <summary>
    /// The shape at a level of detail: round shapes have 32 segments around and 16 rings at full detail, 12 and 6
    /// at low detail (for distant objects, shadow maps and the low quality level); the plane has 10 × 10 cells at
    /// full detail and one at low; the cube is the same.
    /// </summary>
    public static MeshData Build(PrimitiveMesh mesh, MeshDetail detail)
    {
        var b = detail == MeshDetail.Low ? new Builder { Segments = 12, Rings = 6 } : new Builder();
        return mesh switch
        {
            PrimitiveMesh.Sphere => Sphere(b),
            PrimitiveMesh.Cylinder => Cylinder(b),
            PrimitiveMesh.Capsule => Capsule(b),
            PrimitiveMesh.Plane => Plane(b),
            PrimitiveMesh.Cone => Cone(b),
            _ => Cube(b),
        };
    }

    private sealed class Builder
    {
        public int Segments = 32;
        public int Rings = 16;

        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<ushort> Indices = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            Positions.Add(position);
            Normals.Add(normal);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>A triangle whose front faces the way its vertices' normals point, whatever order it is given in.</summary>
        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            var normal = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(cross, normal) < 0) (b, c) = (c, b);
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public MeshData Build() => new(Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Indices.ToArray());
    }

    private static MeshData Cube(Builder b)
    {
        Span<Vector3> axes = [Axes.Right, -Axes.Right, Axes.Up, -Axes.Up, Axes.Forward, -Axes.Forward];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so the texture reads upright on the side faces.
            var u = MathF.Abs(n.Y) > 0.5f ? Axes.Right : Vector3.Cross(Axes.Up, n);
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            int i0 = b.Vertex(centre - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.Vertex(centre + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.Vertex(centre + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.Vertex(centre - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build();
    }

    private static MeshData Plane(Builder b)
    {
        // Lighting and fog are worked out per pixel, so one cell looks the same as ten; the finer grid is kept
        // at full detail for code that reads the vertices.
        int cells = b.Segments < 32 ? 1 : 10;
        float step = 10f / cells;
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
            b.Vertex(new Vector3(x * step - 5f, 0, z * step - 5f), Axes.Up,
                new Vector2((float)x / cells, 1f - (float)z / cells));
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int i = z * (cells + 1) + x;
            b.Quad(i, i + 1, i + cells + 2, i + cells + 1);
        }
        return b.Build();
    }

    private static MeshData Sphere(Builder b)
    {
        AddLatitudeBands(b, 0.5f, 0f, b.Rings, 0f, MathF.PI, 0f, 1f);
        return b.Build();
    }

    /// <summary>
    /// Bands of a sphere of <paramref name="radius"/> centred at height <paramref name="centreY"/>, from polar angle
    /// <paramref name="from"/> to <paramref name="to"/> (0 at +Y); texture V runs from vFrom to vTo.
    /// </summary>
    private static void AddLatitudeBands(Builder b, float radius, float centreY, int rings,
        float from, float to, float vFrom, float vTo)
    {
        int first = b.Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float theta = from + (to - from) * r / rings;
            float y = MathF.Cos(theta), ring = MathF.Sin(theta);
            for (int s = 0; s <= b.Segments; s++)
            {
                float phi = 2f * MathF.PI * s / b.Segments;
                var n = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                b.Vertex(n * radius + new Vector3(0, centreY, 0), n,
                    new Vector2((float)s / b.Segments, vFrom + (vTo - vFrom) * r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < b.Segments; s++)
        {
            int i = first + r * (b.Segments + 1) + s;
            int below = i + b.Segments + 1;
            // Skip the degenerate halves of the quads that touch a pole.
            if (r > 0 || from > 0) b.Triangle(i, i + 1, below + 1);
            if (r < rings - 1 || to < MathF.PI) b.Triangle(i, below + 1, below);
        }
    }

    private static void AddSide(Builder b, float radiusBottom, float radiusTop, float bottom, float top)
    {
        int first = b.Positions.Count;
        float slope = (radiusBottom - radiusTop) / (top - bottom);
        for (int s = 0; s <= b.Segments; s++)
        {
            float phi = 2f * MathF.PI * s / b.Segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            b.Vertex(new Vector3(cx * radiusBottom, bottom, cz * radiusBottom), n, new Vector2((float)s / b.Segments, 1));
            b.Vertex(new Vector3(cx * radiusTop, top, cz * radiusTop), n, new Vector2((float)s / b.Segments, 0));
        }
        for (int s = 0; s < b.Segments; s++)
        {
            int i = first + s * 2;
            if (radiusTop > 0) b.Triangle(i, i + 1, i + 3);
            b.Triangle(i, i + 3, i + 2);
        }
    }

    private static void AddCap(Builder b, float radius, float y, bool up)
    {
        var n = up ? Axes.Up : -Axes.Up;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Positions.Count;
        for (int s = 0; s <= b.Segments; s++)
        {
            float phi = 2f * MathF.PI * s / b.Segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            b.Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f - cz * 0.5f));
        }
        for (int s = 0; s < b.Segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    private static MeshData Cylinder(Builder b)
    {
        AddSide(b, 0.5f, 0.5f, -1f, 1f);
        AddCap(b, 0.5f, 1f, up: true);
        AddCap(b, 0.5f, -1f, up: false);
        return b.Build();
    }

    private static MeshData Cone(Builder b)
    {
        AddSide(b, 0.5f, 0f, -0.5f, 0.5f);
        AddCap(b, 0.5f, -0.5f, up: false);
        return b.Build();
    }

    private static MeshData Capsule(Builder b)
    {
        AddLatitudeBands(b, 0.5f, 0.5f, b.Rings / 2, 0f, MathF.PI / 2f, 0f, 0.25f);
        AddSide(b, 0.5f, 0.5f, -0.5f, 0.5f);
        AddLatitudeBands(b, 0.5f, -0.5f, b.Rings / 2, MathF.PI / 2f, MathF.PI, 0.75f, 1f);
        return b.Build();
    }
}
