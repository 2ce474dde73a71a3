namespace ContentBuilder.Models;

/// <summary>
/// A bag of flat triangles: what the primitives make and what parts, pieces and whole models are merged into.
/// Transforms return new shapes; the order of faces is the order they were added, so merging is stable.
/// </summary>
public sealed class Shape
{
    private readonly List<Face> m_Faces = new();

    public IReadOnlyList<Face> Faces => m_Faces;

    public int TriangleCount => m_Faces.Count;

    public void Add(Face face)
    {
        // Slivers left by collapsed lathe rings or caps of zero radius add nothing but bytes.
        if (face.Area > 1e-12) m_Faces.Add(face);
    }

    public void Add(Vec3 a, Vec3 b, Vec3 c, Rgba colour) => Add(new Face(a, b, c, colour));

    /// <summary>Two triangles (a, b, c) and (a, c, d).</summary>
    public void AddQuad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Rgba colour)
    {
        Add(a, b, c, colour);
        Add(a, c, d, colour);
    }

    public void Append(Shape other)
    {
        foreach (var face in other.m_Faces) m_Faces.Add(face);
    }

    /// <summary>Scaled, then rotated, then moved. A scale with an odd number of negative axes turns faces inside out, so they are flipped back.</summary>
    public Shape Transformed(Vec3 scale, Rotation rotation, Vec3 offset)
    {
        bool flip = scale.X * scale.Y * scale.Z < 0;
        var result = new Shape();
        foreach (var f in m_Faces)
        {
            var face = f with
            {
                A = rotation.Rotate(f.A.Scale(scale)) + offset,
                B = rotation.Rotate(f.B.Scale(scale)) + offset,
                C = rotation.Rotate(f.C.Scale(scale)) + offset,
            };
            // Moving and turning keep every face as large as it was; only the description can flatten one, with a zero scale.
            result.m_Faces.Add(flip ? face.Reversed() : face);
        }
        return result;
    }

    /// <summary>Every face with this colour.</summary>
    public Shape Recoloured(Rgba colour)
    {
        var result = new Shape();
        foreach (var f in m_Faces) result.m_Faces.Add(f with { Colour = colour });
        return result;
    }

    /// <summary>Every face on this bone (faces that already name one keep theirs: a piece may rig its own parts).</summary>
    public Shape OnBone(string bone, double blend)
    {
        var result = new Shape();
        foreach (var f in m_Faces) result.m_Faces.Add(f.Bone.Length == 0 ? f with { Bone = bone, Blend = blend } : f);
        return result;
    }

    /// <summary>
    /// Each distinct corner moved by a seeded offset of up to <paramref name="amount"/> on each axis; corners that
    /// coincide move together, so the surface stays closed. Gives rocks and bushes their lumpy, hand-cut look.
    /// </summary>
    public Shape Jittered(double amount, int seed)
    {
        var result = new Shape();
        foreach (var f in m_Faces)
            result.Add(f with { A = Jitter(f.A, amount, seed), B = Jitter(f.B, amount, seed), C = Jitter(f.C, amount, seed) });
        return result;
    }

    private static Vec3 Jitter(Vec3 p, double amount, int seed)
    {
        ulong h = Hash((ulong)(long)Math.Round(p.X * 1024), (ulong)(long)Math.Round(p.Y * 1024), (ulong)(long)Math.Round(p.Z * 1024), (ulong)seed);
        double Unit(int shift) => ((h >> shift) & 0xFFFF) / 32767.5 - 1.0;
        return p + new Vec3(Unit(0), Unit(16), Unit(32)) * amount;
    }

    private static ulong Hash(ulong a, ulong b, ulong c, ulong d)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (ulong v in (ReadOnlySpan<ulong>)[a, b, c, d])
        {
            h ^= v;
            h *= 0x100000001B3UL;
            h ^= h >> 29;
        }
        return h * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Six times the signed volume enclosed (positive when the faces point outwards): a check for closed primitives.</summary>
    public double SignedVolume6()
    {
        double sum = 0;
        foreach (var f in m_Faces) sum += Vec3.Dot(f.A, Vec3.Cross(f.B, f.C));
        return sum;
    }

    public (Vec3 Min, Vec3 Max) Bounds()
    {
        if (m_Faces.Count == 0) return (Vec3.Zero, Vec3.Zero);
        var min = m_Faces[0].A;
        var max = min;
        foreach (var f in m_Faces)
        foreach (var p in (ReadOnlySpan<Vec3>)[f.A, f.B, f.C])
        {
            min = new Vec3(Math.Min(min.X, p.X), Math.Min(min.Y, p.Y), Math.Min(min.Z, p.Z));
            max = new Vec3(Math.Max(max.X, p.X), Math.Max(max.Y, p.Y), Math.Max(max.Z, p.Z));
        }
        return (min, max);
    }
}
