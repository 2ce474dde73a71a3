/*
 * Keeps a turned box in world space as a centre, three axes and half sizes, which UpdateWorldShape
 * computes and the queries read, so it must run before them and again after a change. Rays,
 * spheres and points are moved into the box's own axes, where it is axis-aligned around zero, and
 * results are turned back to world space.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>A box around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full size along the object's local axes.</summary>
    [field: TemplateField]
    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = Vector3.One;

    internal Vector3 m_WorldCenter;
    internal Vector3 m_AxisX, m_AxisY, m_AxisZ;
    internal Vector3 m_Half;

    private protected override bool UpdateWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        m_WorldCenter = Vector3.Transform(Center, localToWorld);
        m_AxisX = Vector3.Transform(Axes.Right, rotation);
        m_AxisY = Vector3.Transform(Axes.Up, rotation);
        m_AxisZ = Vector3.Transform(Axes.Forward, rotation);
        // The sign of size or scale does not matter: a size of 2 at scale −3 gives a half size of
        // 3.
        m_Half = Vector3.Abs(Size * scale) * 0.5f;
        // The negated test makes NaN fail too. On false m_Bounds is not written, though the fields
        // above have already changed.
        if (!(m_Half.X > 0f && m_Half.Y > 0f && m_Half.Z > 0f) || !Finite(m_Half) || !Finite(m_WorldCenter)) return false;
        // Half sizes of 1 turned 45° about Y reach about 1.41 along X and Z, and 1 along Y.
        var extents = Vector3.Abs(m_AxisX) * m_Half.X + Vector3.Abs(m_AxisY) * m_Half.Y + Vector3.Abs(m_AxisZ) * m_Half.Z;
        m_Bounds = new Bounds { Center = m_WorldCenter, Extents = extents };
        return true;
    }

    /// <summary>
    /// Dot products undo the turn because the axes are unit length and at right angles. Scale stays
    /// in, so results compare directly with m_Half.
    /// </summary>
    internal Vector3 ToLocal(Vector3 world)
    {
        var d = world - m_WorldCenter;
        return new Vector3(Vector3.Dot(d, m_AxisX), Vector3.Dot(d, m_AxisY), Vector3.Dot(d, m_AxisZ));
    }

    internal Vector3 ToWorld(Vector3 local) => m_WorldCenter + m_AxisX * local.X + m_AxisY * local.Y + m_AxisZ * local.Z;

    internal Vector3 ToWorldDirection(Vector3 local) => m_AxisX * local.X + m_AxisY * local.Y + m_AxisZ * local.Z;

    private protected override Vector3 NearestPointOnShape(Vector3 point) =>
        ToWorld(Vector3.Clamp(ToLocal(point), -m_Half, m_Half));

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var o = ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, m_AxisX), Vector3.Dot(direction, m_AxisY), Vector3.Dot(direction, m_AxisZ));
        bool hit = Shapes.RayLocalBox(o, d, m_Half, out distance, out var localNormal);
        normal = hit ? ToWorldDirection(localNormal) : Vector3.Zero;
        return hit;
    }

    internal override bool SphereContact(Vector3 center, float radius, out Vector3 normal, out float depth)
    {
        var local = ToLocal(center);
        bool touching = Shapes.SphereLocalBox(local, radius, m_Half, out var localNormal, out depth);
        normal = touching ? ToWorldDirection(localNormal) : Vector3.Zero;
        return touching;
    }

    /// <summary>
    /// The span needs room for nine entries, each with its radius in W; the corners have radius 0.
    /// </summary>
    internal override int GetProxySpheres(Span<Vector4> spheres)
    {
        // The corners keep the box from sinking into a floor; the inner sphere stops thin shapes from passing through.
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? m_Half.X : -m_Half.X, (i & 2) != 0 ? m_Half.Y : -m_Half.Y,
                (i & 4) != 0 ? m_Half.Z : -m_Half.Z);
            spheres[n++] = new Vector4(ToWorld(corner), 0f);
        }
        spheres[n++] = new Vector4(m_WorldCenter, MathF.Min(m_Half.X, MathF.Min(m_Half.Y, m_Half.Z)));
        return n;
    }

    /// <summary>
    /// Other kinds are handed this box, so their override must settle the pair itself; handing it
    /// back would recurse without end.
    /// </summary>
    internal override bool Overlaps(Collider other) => other switch
    {
        BoxCollider box => Shapes.BoxBox(this, box),
        CapsuleCollider capsule => capsule.Overlaps(this),
        _ => other.Overlaps(this),
    };
}
