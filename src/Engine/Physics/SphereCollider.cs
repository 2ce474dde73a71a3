using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A sphere around a point of its object, in the object's local space; switched on and off with <see cref="Component.Enabled"/>.</summary>
public sealed class SphereCollider : Component
{
    public Vector3 Center;

    public float Radius = 0.5f;

    /// <summary>A trigger reports contacts but does not block.</summary>
    public bool IsTrigger;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);
}
