/*
 * Drops, pushes and supports rigid bodies on box colliders and checks where they come to rest and
 * what wakes them. Each test builds a small scene, lets simulated time pass through RunSeconds or
 * a few single frames, then reads positions and the resting state. A body at rest must hold its
 * position until a force or the loss of its support wakes it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private World World => m_Host.World;

    private BoxCollider Ground(Vector3 center, Vector3 size)
    {
        var ground = new SceneObject("Ground", World);
        ground.Transform.Position = center;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private void RunSeconds(float seconds)
    {
        // Measured on the world's clock, not in real time. Whole frames are run, so the wait may
        // go past the asked time by part of a frame.
        float until = World.Clock.Time + seconds;
        while (World.Clock.Time < until) m_Host.RunFrame();
    }

    [Theory]
    [InlineData("sphere", 0.2f)]
    [InlineData("box", 0.2f)]
    [InlineData("capsule", 0.5f)]
    public void LootDroppedFromThreeUnitsRestsOnTheGroundWithinThreeSeconds(string shape, float restHeight)
    {
        Ground(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var loot = new SceneObject("Coin(Clone)", World);
        loot.Transform.Position = new Vector3(0, 3, 0);
        switch (shape)
        {
            case "sphere":
                loot.AddComponent<SphereCollider>().Radius = 0.2f;
                break;
            case "box":
                loot.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
                break;
            default:
                var capsule = loot.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.2f;
                capsule.Height = 1f;
                break;
        }
        var body = loot.AddComponent<RigidBody>();
        // As the pools throw loot: no speed, a push away from the boy, drag 5.
        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(125, 0, 60));
        body.LinearDrag = 5f;

        RunSeconds(3f);
        Assert.True(body.IsAtRest, $"still moving at {body.Velocity}");
        Assert.Equal(Vector3.Zero, body.Velocity);
        var rest = loot.Transform.Position;
        // The ground's top is at y = 0, so each shape rests at half its height: 0.2 for the sphere
        // and the 0.4 box, 0.5 for the upright capsule of height 1.
        Assert.Equal(restHeight, rest.Y, 2);
        // In numbers: 125 × 0.02 gives 2.5 units/s, and drag 5 lets that carry about 2.5 / 5 = 0.5
        // units in x. In z, 60 gives 1.2 units/s and about 0.24 units.
        Assert.True(rest.X > 0.3f && rest.Z > 0.1f, $"not pushed: {rest}"); // Δv = 125 × 0.02 s, then drag

        RunSeconds(2f);
        Assert.Equal(rest, loot.Transform.Position); // and it stays
    }

    [Fact]
    public void ABodySlidesToRestByFrictionAndAForceOrLosingTheGroundWakesIt()
    {
        var ground = Ground(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = new SceneObject("Ball", World);
        ball.Transform.Position = new Vector3(0, 0.25f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<RigidBody>();
        // Sliding distance is v² / 2a: 9 / 11.8 gives 0.76 units, and the stop comes after about
        // 0.5 s, well within the 1.5 s run.
        body.Velocity = new Vector3(3, 0, 0);
        RunSeconds(1.5f);
        Assert.True(body.IsAtRest);
        // Friction 0.6 under gravity slows by about 5.9 units/s²: it stops after about 0.76 units.
        Assert.InRange(ball.Transform.Position.X, 0.6f, 0.95f);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 3);

        body.AddForce(new Vector3(0, 400, 0));
        // Waking happens inside AddForce; no frame has to run first. The same holds for switching
        // off the ground below.
        Assert.False(body.IsAtRest);
        m_Host.RunFrames(3);
        Assert.True(ball.Transform.Position.Y > 0.3f);

        RunSeconds(2f);
        Assert.True(body.IsAtRest);
        ground.SceneObject.SetActive(false); // the tile goes back to its pool
        Assert.False(body.IsAtRest);
        m_Host.RunFrames(5);
        Assert.True(ball.Transform.Position.Y < 0.2f);
    }

    [Fact]
    public void KinematicBodiesStayPutAndCarryWhatLandsOnThem()
    {
        var platform = new SceneObject("Platform", World);
        platform.Transform.Position = new Vector3(0, 2, 0);
        platform.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        var kinematic = platform.AddComponent<RigidBody>();
        kinematic.IsKinematic = true;
        var crate = new SceneObject("Crate", World);
        crate.Transform.Position = new Vector3(0, 4, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        crate.AddComponent<RigidBody>();
        RunSeconds(2f);
        // Compared without tolerance: neither gravity nor the landing crate may shift a kinematic
        // body at all.
        Assert.Equal(new Vector3(0, 2, 0), platform.Transform.Position);
        Assert.Equal(2.5f, crate.Transform.Position.Y, 2); // on the platform's top (2.25) by half its size
    }
}
