using Engine.Maths;
using System.Numerics;
using Engine.Rendering;

namespace ContentBuilder.Figures;

/// <summary>
/// Builds skinned meshes out of closed tubes along straight segments, in model space: rings of vertices with
/// radial normals, capped ends, a colour per tube and per-ring bone weights.
/// </summary>
internal sealed class TubeMeshBuilder
{
    private readonly List<Vector3> m_Positions = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<BoneWeights> m_Weights = new();
    private readonly List<ushort> m_Indices = new();

    /// <param name="radius">Radius at a point 0..1 along the segment.</param>
    /// <param name="weight">Bone weights of the ring at a point 0..1 along the segment.</param>
    public void Tube(Vector3 from, Vector3 to, int rings, int sides, Func<double, double> radius, Color color, Func<double, BoneWeights> weight)
    {
        var axis = Vector3.Normalize(to - from);
        var side = MathF.Abs(axis.Y) > 0.9f ? Axes.Right : Axes.Up;
        var u = Vector3.Normalize(Vector3.Cross(side, axis));
        var v = Vector3.Cross(axis, u);
        int first = m_Positions.Count;
        for (int r = 0; r < rings; r++)
        {
            double t = (double)r / (rings - 1);
            var centre = from + (to - from) * (float)t;
            float rad = (float)radius(t);
            var w = weight(t);
            for (int s = 0; s < sides; s++)
            {
                double a = (double)s / sides;
                var n = u * (float)Sounds.DeterministicMath.Sin2Pi(a + 0.25) + v * (float)Sounds.DeterministicMath.Sin2Pi(a);
                Add(centre + n * rad, n, color, w);
            }
        }
        for (int r = 0; r + 1 < rings; r++)
        for (int s = 0; s < sides; s++)
        {
            int a = first + r * sides + s, b = first + r * sides + (s + 1) % sides;
            Quad(a, b, b + sides, a + sides);
        }
        // Caps: a centre vertex at each end, facing along the axis.
        int bottom = Add(from, -axis, color, weight(0)), top = Add(to, axis, color, weight(1));
        for (int s = 0; s < sides; s++)
        {
            Triangle(bottom, first + s, first + (s + 1) % sides);
            int last = first + (rings - 1) * sides;
            Triangle(top, last + s, last + (s + 1) % sides);
        }
    }

    private int Add(Vector3 position, Vector3 normal, Color color, BoneWeights weights)
    {
        m_Positions.Add(position);
        m_Normals.Add(normal);
        m_Colors.Add(color);
        m_Weights.Add(weights);
        return m_Positions.Count - 1;
    }

    /// <summary>A triangle whose front faces the way its corners' normals point, whatever order it is given in.</summary>
    private void Triangle(int a, int b, int c)
    {
        var cross = Vector3.Cross(m_Positions[b] - m_Positions[a], m_Positions[c] - m_Positions[a]);
        if (Vector3.Dot(cross, m_Normals[a] + m_Normals[b] + m_Normals[c]) < 0) (b, c) = (c, b);
        m_Indices.Add((ushort)a);
        m_Indices.Add((ushort)b);
        m_Indices.Add((ushort)c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public MeshAsset Build(string name, MeshBone[] bones) =>
        new(name, new MeshData(m_Positions.ToArray(), m_Normals.ToArray(), new Vector2[m_Positions.Count], m_Indices.ToArray())
        {
            Colors = m_Colors.ToArray(),
        }, new MeshSkin(bones, m_Weights.ToArray()));
}
