/*
 * Keeps a sphere's world centre and radius worked out from its object's transform, and answers the
 * collider queries from them through Shapes. UpdateWorldShape fills the stored values and the
 * bounds; the ray, contact, overlap and proxy methods read them without refreshing, so they must
 * be up to date by then.
 */
using System.Numerics;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its world radius follows the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>
    /// A new value is stored before ShapeChanged runs. The initial 0.5 goes straight to the backing
    /// field, without that call.
    /// </summary>
    [field: TemplateField]
    public float Radius
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 0.5f;

    internal Vector3 m_WorldCenter;
    internal float m_WorldRadius;
    // Where a trigger sphere stood at the last trigger pass, so a fast one sweeps the way it came.
    internal Vector3 m_SweptFrom;
    internal bool m_HasSwept;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The radius in world space.</summary>
    public float WorldRadius
    {
        // Refreshes first, unlike the internal queries, so the stored radius is not read stale.
        get
        {
            Refresh();
            return m_WorldRadius;
        }
    }

    /// <summary>
    /// False means there is no usable shape: a radius that is zero, negative, NaN or infinite, or a
    /// centre that is not finite. Written as !(x &gt; 0), the test catches NaN too. Radius 0.5 at a
    /// uniform scale of 2 gives a world radius of 1 and bounds built from 2.
    /// </summary>
    private protected override bool UpdateWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        m_WorldCenter = Vector3.Transform(Center, localToWorld);
        m_WorldRadius = Radius * MaxAbs(scale);
        if (!(m_WorldRadius > 0f) || !float.IsFinite(m_WorldRadius) || !Finite(m_WorldCenter)) return false;
        m_Bounds = new Bounds(m_WorldCenter, new Vector3(m_WorldRadius * 2f));
        return true;
    }

    /// <summary>
    /// The flag is cleared before the base call, so whatever enabling sets off finds no earlier
    /// sweep.
    /// </summary>
    protected override void OnEnabled()
    {
        m_HasSwept = false;
        base.OnEnabled();
    }

    private protected override Vector3 NearestPointOnShape(Vector3 point) =>
        Shapes.ClosestOnSphere(m_WorldCenter, m_WorldRadius, point);

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        Shapes.RaySphere(origin, direction, m_WorldCenter, m_WorldRadius, out distance, out normal);

    /// <summary>
    /// The given sphere is passed first, so the normal points from this collider towards it.
    /// </summary>
    internal override bool SphereContact(Vector3 center, float radius, out Vector3 normal, out float depth) =>
        Shapes.SphereSphere(center, radius, m_WorldCenter, m_WorldRadius, out normal, out depth);

    /// <summary>
    /// Needs room for at least one entry: centre in XYZ, radius in W.
    /// </summary>
    internal override int GetProxySpheres(Span<Vector4> spheres)
    {
        spheres[0] = new Vector4(m_WorldCenter, m_WorldRadius);
        return 1;
    }

    /// <summary>
    /// Hands this sphere to the other collider, whose own shape then decides the test.
    /// </summary>
    internal override bool Overlaps(Collider other) => other.SphereContact(m_WorldCenter, m_WorldRadius, out _, out _);
}
