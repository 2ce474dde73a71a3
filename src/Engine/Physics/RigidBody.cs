using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A body moved by forces: at every fixed step (scaled time) the forces added since the last step and gravity
/// change its velocity, linear drag slows it, and its object's world position moves by the velocity. Forces
/// added with <see cref="AddForce"/> act for one fixed step (velocity change = force / mass × step). A kinematic
/// body is not moved. Contacts are not resolved: colliders only describe the body's shape so far.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Standard gravity, metres per second squared, along −Y.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Kilograms; values that are not positive count as 1.</summary>
    public float Mass = 1f;

    /// <summary>Fraction of its speed the body loses per second (0: none).</summary>
    public float LinearDrag;

    public bool UseGravity = true;

    public bool IsKinematic;

    private Vector3 m_Velocity;
    private Vector3 m_PendingForce;

    /// <summary>Metres per second, world space. Non-finite values are refused with a logged error.</summary>
    public Vector3 Velocity
    {
        get => m_Velocity;
        set
        {
            if (!IsFinite(value))
            {
                World.Log.Error($"Refused a non-finite velocity for {Name}", this);
                return;
            }
            m_Velocity = value;
        }
    }

    /// <summary>The force that the next fixed step applies.</summary>
    public Vector3 PendingForce => m_PendingForce;

    /// <summary>Adds a force, in newtons, world space, for the next fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!IsFinite(force))
        {
            World.Log.Error($"Refused a non-finite force for {Name}", this);
            return;
        }
        m_PendingForce += force;
    }

    protected override void OnFixedStep() => Step(World.Clock.FixedDeltaTime);

    /// <summary>One integration step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        var force = m_PendingForce;
        m_PendingForce = Vector3.Zero;
        if (IsKinematic || !(dt > 0f)) return;
        float mass = Mass > 0f && float.IsFinite(Mass) ? Mass : 1f;
        var velocity = m_Velocity + force / mass * dt;
        if (UseGravity) velocity += Gravity * dt;
        float drag = float.IsFinite(LinearDrag) ? Math.Max(0f, LinearDrag) : 0f;
        velocity *= Math.Clamp(1f - drag * dt, 0f, 1f);
        m_Velocity = velocity;
        Transform.Position += velocity * dt;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
