/*
 * Turns a capsule given in local space into a world-space segment (m_P0 to m_P1) with one radius,
 * and answers contact queries from those three values. UpdateWorldShape fills them along with
 * m_Bounds, and the base class calls it from Refresh when the transform or a shape value changed.
 * The other overrides only read them, so Refresh must have succeeded before they are called. Most
 * of them find the nearest point on the segment and then treat the capsule as a sphere there.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a segment along <see cref="Axis"/> swept by
/// <see cref="Radius"/>; <see cref="Height"/> is the whole length, caps included (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [field: TemplateField]
    public float Radius
    {
        get;
        set
        {
            // Only marks the world shape as out of date; it is computed again at the next Refresh.
            field = value;
            ShapeChanged();
        }
    } = 0.5f;

    [field: TemplateField]
    public float Height
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 2f;

    [field: TemplateField]
    public CapsuleAxis Axis
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = CapsuleAxis.Y;

    internal Vector3 m_P0, m_P1;
    internal float m_WorldRadius;

    private protected override bool UpdateWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        // Clamped because the value indexes scale below; an enum can hold numbers outside its
        // named members.
        int axis = Math.Clamp((int)Axis, 0, 2);
        float along = scale[axis];
        // A stretched cross-section cannot be kept, so the larger of the two sideways scales
        // widens the whole capsule.
        float across = axis switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        m_WorldRadius = Radius * across;
        // Half the distance between the cap centres. With height 2, radius 0.5 and scale 1 it is 1
        // - 0.5 = 0.5; when the caps use up the whole length it is 0 and the capsule becomes a
        // sphere.
        float half = MathF.Max(0f, Height * 0.5f * along - m_WorldRadius);
        var localAxis = axis switch { 0 => Axes.Right, 1 => Axes.Up, _ => Axes.Forward };
        var center = Vector3.Transform(Center, localToWorld);
        var worldAxis = Vector3.Transform(localAxis, rotation);
        m_P0 = center - worldAxis * half;
        m_P1 = center + worldAxis * half;
        // Written as a negated comparison so that a NaN radius is refused too. On refusal m_Bounds
        // keeps its earlier value.
        if (!(m_WorldRadius > 0f) || !float.IsFinite(m_WorldRadius) || !float.IsFinite(half) || !Finite(center)) return false;
        var r = new Vector3(m_WorldRadius);
        m_Bounds = Bounds.FromMinMax(Vector3.Min(m_P0, m_P1) - r, Vector3.Max(m_P0, m_P1) + r);
        return true;
    }

    private protected override Vector3 NearestPointOnShape(Vector3 point) =>
        Shapes.ClosestOnSphere(Shapes.ClosestOnSegment(m_P0, m_P1, point), m_WorldRadius, point);

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        Shapes.RayCapsule(origin, direction, m_P0, m_P1, m_WorldRadius, out distance, out normal);

    internal override bool SphereContact(Vector3 center, float radius, out Vector3 normal, out float depth) =>
        Shapes.SphereSphere(center, radius, Shapes.ClosestOnSegment(m_P0, m_P1, center), m_WorldRadius, out normal, out depth);

    internal override int GetProxySpheres(Span<Vector4> spheres)
    {
        // The ends and the middle; a contact below then pushes the nearest part out.
        spheres[0] = new Vector4(m_P0, m_WorldRadius);
        spheres[1] = new Vector4(m_P1, m_WorldRadius);
        spheres[2] = new Vector4((m_P0 + m_P1) * 0.5f, m_WorldRadius);
        return 3;
    }

    internal override bool Overlaps(Collider other)
    {
        switch (other)
        {
            case SphereCollider sphere:
                return SphereContact(sphere.m_WorldCenter, sphere.m_WorldRadius, out _, out _);
            case CapsuleCollider capsule:
            {
                Shapes.ClosestBetweenSegments(m_P0, m_P1, capsule.m_P0, capsule.m_P1, out var a, out var b);
                float r = m_WorldRadius + capsule.m_WorldRadius;
                return Vector3.DistanceSquared(a, b) <= r * r;
            }
            case BoxCollider box:
            {
                // Reduces the capsule to one sphere at the point of its segment chosen for this
                // box.
                var s = Shapes.SegmentNearBox(m_P0, m_P1, box);
                return box.SphereContact(s, m_WorldRadius, out _, out _);
            }
            default:
                // Other shapes decide for themselves, so a new collider type must handle capsules
                // in its own Overlaps; handing the call back would recurse without end.
                return other.Overlaps(this);
        }
    }
}
