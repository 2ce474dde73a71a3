using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>
/// A shape on a scene object that ray casts, contacts and triggers see, in the object's local space (centre and
/// size scale with the object). Only active, enabled colliders take part. The world shape is read from the
/// transform when the physics step runs and before every query, so colliders on moving objects and animated bones
/// are where their transforms are in the frame they move. A collider whose size is zero or not finite is refused
/// with a logged error and takes no part until it is mended. The collider's layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    [field: TemplateField]
    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps (see <see cref="ITriggerHandler"/>) but never blocks a body.</summary>
    [field: TemplateField]
    public bool IsTrigger { get; set; }

    /// <summary>Sliding friction against bodies, 0..1 (0: ice).</summary>
    public float Friction = 0.6f;

    /// <summary>Share of the speed into the surface a body keeps when it bounces off, 0..1.</summary>
    public float Bounciness;

    internal int m_Id;
    internal int m_Index = -1;
    internal int m_Stamp;
    internal uint m_SeenVersion = uint.MaxValue;
    internal bool m_ShapeValid;
    internal bool m_ShapeChanged = true;
    // Set when the world shape was read again; the broad phase files the collider anew and clears it.
    internal bool m_NeedsFiling = true;
    internal bool m_Reported;
    internal Bounds m_Bounds;
    internal RigidBody? m_Body;
    internal bool m_BodyKnown;
    // Cells of the broad phase this collider is entered in (inclusive), or a large collider kept aside.
    internal int m_CellX0, m_CellZ0, m_CellX1, m_CellZ1;
    internal bool m_InGrid;
    internal bool m_Large;

    internal PhysicsSystem? m_System;

    /// <summary>The world-space box around the shape, as of the last physics step or query (read again here).</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return m_Bounds;
        }
    }

    /// <summary>The rigid body that moves this collider: on its object or the nearest parent, or null.</summary>
    public RigidBody? Body
    {
        get
        {
            if (!m_BodyKnown)
            {
                m_Body = SceneObject.GetComponentInParent<RigidBody>(includeInactive: true);
                m_BodyKnown = true;
            }
            return m_Body is { IsDestroyed: false } ? m_Body : null;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when it is inside).</summary>
    public Vector3 NearestPoint(Vector3 point)
    {
        Refresh();
        return m_ShapeValid ? NearestPointOnShape(point) : Transform.Position;
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/>.</summary>
    public Vector3 NearestPointOnBounds(Vector3 point) => Bounds.NearestPoint(point);

    /// <summary>Where a ray first meets the shape from outside; a ray starting inside does not meet it.</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        Refresh();
        if (!m_ShapeValid || !(maxDistance >= 0f)) return false;
        if (!RaycastShape(ray.Origin, ray.Direction, out float distance, out var normal) || distance > maxDistance)
            return false;
        hit = new RayHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    protected override void OnEnabled()
    {
        m_BodyKnown = false;
        m_SeenVersion = uint.MaxValue;
        m_NeedsFiling = true;
        PhysicsSystem.Of(World).Register(this);
    }

    protected override void OnDisabled() => m_System?.Unregister(this);

    /// <summary>Reads the world shape again when the transform or the shape's own values changed.</summary>
    internal bool Refresh()
    {
        var t = Transform;
        if (t.m_Version == m_SeenVersion && !m_ShapeChanged) return m_ShapeValid;
        var matrix = t.LocalToWorld; // brings the transform up to date, so later changes count again
        m_SeenVersion = t.m_Version;
        m_BodyKnown = false;
        m_ShapeChanged = false;
        m_NeedsFiling = true;
        m_ShapeValid = ParametersValid() && UpdateWorldShape(matrix, t.Rotation, t.LossyScale);
        if (!m_ShapeValid)
        {
            if (!m_Reported) World.Log.Error($"Collider of {Name} refused: its size is zero or not finite", this);
            m_Reported = true;
        }
        else m_Reported = false;
        return m_ShapeValid;
    }

    private bool ParametersValid() => Finite(Center);

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Called by the setters of the values the world shape derives from.</summary>
    private protected void ShapeChanged()
    {
        m_ShapeChanged = true;
        if (m_System is not null) m_System.m_ShapesChanged = true;
    }

    /// <summary>Computes the world shape and <see cref="m_Bounds"/>; false when the shape is degenerate.</summary>
    private protected abstract bool UpdateWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale);

    private protected abstract Vector3 NearestPointOnShape(Vector3 point);

    /// <summary>Ray against the world shape (direction normalised); a ray from inside does not hit.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    /// <summary>
    /// How a sphere overlaps this shape: the unit normal pointing from the shape towards the sphere and the depth.
    /// </summary>
    internal abstract bool SphereContact(Vector3 center, float radius, out Vector3 normal, out float depth);

    /// <summary>Spheres that stand for this shape when it is moved by a body (contacts push them out).</summary>
    internal abstract int GetProxySpheres(Span<Vector4> spheres);

    /// <summary>True when the two world shapes overlap.</summary>
    internal abstract bool Overlaps(Collider other);
}
