using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A body moved by forces. At every physics step (after each fixed step, scaled time) the forces added since the
/// last step and gravity change its velocity, linear drag slows it, its object's world position moves by the
/// velocity, and the colliders on it and its children are pushed out of the static and kinematic colliders they
/// meet, losing the speed into the surface and, by friction, sideways speed. A body that lies still for a few
/// steps comes to rest (stays exactly where it is) until a force or a new velocity wakes it. Forces added with
/// <see cref="AddForce"/> act for one step (velocity change = force / mass × step). A kinematic body is not moved:
/// code moves its transform, and other bodies meet its colliders there. Bodies do not turn.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Standard gravity, units per second squared, along −Y.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Kilograms; values that are not positive count as 1.</summary>
    public float Mass = 1f;

    /// <summary>Fraction of its speed the body loses per second (0: none).</summary>
    public float LinearDrag;

    public bool UseGravity = true;

    public bool IsKinematic;

    internal int m_Index = -1;
    internal bool m_Sleeping;
    internal int m_StillSteps;
    private Vector3 m_Velocity;
    private Vector3 m_PendingForce;
    private PhysicsSystem? m_System;

    /// <summary>Units per second, world space. Non-finite values are refused with a logged error.</summary>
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
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>The force that the next step applies.</summary>
    public Vector3 PendingForce => m_PendingForce;

    /// <summary>True while the body rests and the step leaves it alone.</summary>
    public bool IsAtRest => m_Sleeping;

    /// <summary>Adds a force, in newtons, world space, for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!IsFinite(force))
        {
            World.Log.Error($"Refused a non-finite force for {Name}", this);
            return;
        }
        m_PendingForce += force;
        if (force != Vector3.Zero) Wake();
    }

    /// <summary>Stops the body where it is until something wakes it.</summary>
    public void Rest()
    {
        m_Sleeping = true;
        m_Velocity = Vector3.Zero;
        m_StillSteps = 0;
    }

    public void Wake()
    {
        m_Sleeping = false;
        m_StillSteps = 0;
    }

    protected override void OnEnabled()
    {
        Wake();
        m_System = PhysicsSystem.Of(World);
        m_System.Register(this);
    }

    protected override void OnDisabled() => m_System?.Unregister(this);

    /// <summary>One step of <paramref name="dt"/> seconds without contacts, under standard gravity.</summary>
    internal void Step(float dt)
    {
        if (IsKinematic)
        {
            DropForces();
            return;
        }
        Integrate(dt, Gravity);
    }

    internal void DropForces() => m_PendingForce = Vector3.Zero;

    internal void Integrate(float dt, Vector3 gravity)
    {
        var force = m_PendingForce;
        m_PendingForce = Vector3.Zero;
        if (!(dt > 0f)) return;
        float mass = Mass > 0f && float.IsFinite(Mass) ? Mass : 1f;
        var velocity = m_Velocity + force / mass * dt;
        if (UseGravity) velocity += gravity * dt;
        float drag = float.IsFinite(LinearDrag) ? Math.Max(0f, LinearDrag) : 0f;
        velocity *= Math.Clamp(1f - drag * dt, 0f, 1f);
        m_Velocity = velocity;
        if (velocity != Vector3.Zero) Transform.Position += velocity * dt;
    }

    internal void SetVelocityFromContact(Vector3 velocity) => m_Velocity = velocity;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
