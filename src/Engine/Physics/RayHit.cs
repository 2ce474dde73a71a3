using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    /// <summary>The surface's outward normal at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }

    /// <summary>From the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the object carrying the collider's rigid body, or the collider's own when it has none.</summary>
    public Transform Transform => Collider.Body?.Transform ?? Collider.Transform;

    /// <summary>The collider's rigid body, or null.</summary>
    public RigidBody? RigidBody => Collider.Body;
}
