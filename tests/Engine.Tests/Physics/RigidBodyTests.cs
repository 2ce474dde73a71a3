/*
 * Pins how RigidBody integrates, using a body in a headless world. The first two tests call Step
 * by hand with 0.1 s, so each expected number can be worked out on paper. The last lets the host's
 * frames drive the body through the world's fixed step. xUnit builds a new instance for each test,
 * so no world is shared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidBodyTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private RigidBody Make() => new SceneObject("Loot", m_Host.World).AddComponent<RigidBody>();

    [Fact]
    public void AForceActsForOneStepAndGravityEveryStep()
    {
        var body = Make();
        body.Mass = 2f;
        body.AddForce(new Vector3(20, 0, 0));
        body.Step(0.1f);
        // Δv = F/m·dt = (1, 0, 0) and gravity·dt; the position moves by the new velocity.
        Assert.Equal(1f, body.Velocity.X, 5);
        Assert.Equal(-0.981f, body.Velocity.Y, 5);
        Assert.True(Vector3.Distance(new Vector3(0.1f, -0.0981f, 0), body.Transform.Position) < 1e-5f);

        body.Step(0.1f);
        Assert.Equal(1f, body.Velocity.X, 5); // the force is spent
        Assert.Equal(-1.962f, body.Velocity.Y, 5);
    }

    [Fact]
    public void DragSlowsZeroVelocityStopsAndKinematicBodiesStay()
    {
        var body = Make();
        body.UseGravity = false;
        body.Velocity = new Vector3(10, 0, 0);
        body.LinearDrag = 5f;
        body.Step(0.1f);
        // Drag 5 over 0.1 s removes half the speed: 10 · (1 − 5 · 0.1) = 5.
        Assert.Equal(5f, body.Velocity.X, 5);

        body.Velocity = Vector3.Zero;
        var at = body.Transform.Position;
        body.Step(0.1f);
        Assert.Equal(at, body.Transform.Position);

        body.IsKinematic = true;
        // Gravity and a pending force both act here, so only IsKinematic can hold the body still.
        body.UseGravity = true;
        body.AddForce(new Vector3(0, 100, 0));
        body.Step(0.1f);
        Assert.Equal(at, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.PendingForce); // a kinematic body drops the force, not keeps it for later
    }

    [Fact]
    public void IntegratesInTheFixedStepAndRefusesNonFiniteInput()
    {
        var log = new List<string>();
        m_Host.World.Log.AddSink(e => log.Add(e.Message));
        m_Host.World.Clock.FixedDeltaTime = 1f / 30f;
        var body = Make();
        body.Velocity = new Vector3(float.NaN, 0, 0);
        body.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        // One refusal for the velocity and one for the force; a stored NaN would also fail the
        // range check below.
        Assert.Equal(2, log.Count(m => m.StartsWith("Refused a non-finite")));

        m_Host.RunFrames(31);
        // A step adds 9.81 / 30 = 0.327, so the range admits 29 to 31 steps (−9.48 to −10.14).
        Assert.InRange(body.Velocity.Y, -10.2f, -9.4f); // about one second of falling
        Assert.True(body.Transform.Position.Y < -4f);
    }
}
