using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The six planes of a view volume, taken from a view-projection matrix in the engine's row-vector form
/// (clip = world × matrix, depth −1..1). Planes face inwards.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 m_Left, m_Right, m_Bottom, m_Top, m_Near, m_Far;

    public Frustum(Matrix4x4 m)
    {
        // Columns of the row-vector matrix are the rows of its column-vector form.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        m_Left = Normalise(c4 + c1);
        m_Right = Normalise(c4 - c1);
        m_Bottom = Normalise(c4 + c2);
        m_Top = Normalise(c4 - c2);
        m_Near = Normalise(c4 + c3);
        m_Far = Normalise(c4 - c3);
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }

    /// <summary>Whether a sphere is at least partly inside.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(m_Left, centre) >= -radius && Distance(m_Right, centre) >= -radius &&
        Distance(m_Bottom, centre) >= -radius && Distance(m_Top, centre) >= -radius &&
        Distance(m_Near, centre) >= -radius && Distance(m_Far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;
}
