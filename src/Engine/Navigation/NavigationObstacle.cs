using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// A round obstacle that agents walk around while it is enabled (a resting pet, a standing fighter): agents steer
/// past it and never stand inside it. It does not change the mesh, so paths still lead past it; an agent on the
/// same object ignores it.
/// </summary>
public sealed class NavigationObstacle : Component
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    public float Radius = 0.5f;

    private NavigationSystem? m_System;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The radius in world space (the larger horizontal scale).</summary>
    public float WorldRadius
    {
        get
        {
            var scale = Transform.LossyScale;
            float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            return float.IsFinite(r) && r > 0f ? r : 0f;
        }
    }

    protected override void OnEnabled()
    {
        m_System = NavigationSystem.Of(World);
        m_System.Register(this);
    }

    protected override void OnDisabled() => m_System?.Unregister(this);
}
