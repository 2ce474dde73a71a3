/*
 * Runs a two-joint cloth chain on a moving body, with a sphere collider beside it, and checks that
 * the tail trails behind, stays out of the sphere, keeps its bone length and comes to hang
 * straight again. Frames are run by hand, and the positions are read after each one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ClothTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void AHangingJointLagsBehindKeepsOutOfItsCollidersAndSettlesBack()
    {
        var world = m_Host.World;
        var body = new SceneObject("Girl", world);
        body.Transform.Position = new Vector3(0, 2, 0);
        var joint = new SceneObject("Skirt_01", world);
        joint.Transform.SetParent(body.Transform, false);
        var tail = new SceneObject("Skirt_01_end", world);
        tail.Transform.SetParent(joint.Transform, false);
        tail.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var leg = new SceneObject("Leg", world);
        leg.Transform.SetParent(body.Transform, false);
        // The leg's centre is at (-0.3, 1.55, 0) in the world, so its surface begins at x = -0.15,
        // on the side the tail swings to when the body runs right.
        leg.Transform.LocalPosition = new Vector3(-0.3f, -0.45f, 0);
        var legCollider = leg.AddComponent<SphereCollider>();
        legCollider.Radius = 0.15f;
        var cloth = body.AddComponent<Cloth>();
        cloth.Bones.Add(joint.Transform);
        cloth.Colliders.Add(legCollider);
        m_Host.RunFrames(2);
        // At rest the tail hangs straight down, 0.5 below the body at y = 2.
        Assert.Equal(new Vector3(0, 1.5f, 0), tail.Transform.Position);

        float lag = 0f, closest = float.PositiveInfinity;
        for (int i = 0; i < 10; i++)
        {
            body.Transform.Position += new Vector3(0.15f, 0, 0); // the wearer runs to the right
            m_Host.RunFrame();
            // The joint sits at the body's own position, so the lag is 0 while the tail hangs
            // straight and grows only as it trails.
            lag = MathF.Max(lag, body.Transform.Position.X - tail.Transform.Position.X);
            closest = MathF.Min(closest, Vector3.Distance(tail.Transform.Position, leg.Transform.Position));
        }
        Assert.True(lag > 0.05f, $"the tail did not swing back (lag {lag})");
        Assert.True(closest >= 0.15f, $"the tail went into the leg ({closest})");
        Assert.Equal(0.5f, Vector3.Distance(joint.Transform.Position, tail.Transform.Position), 4); // bones keep their length

        m_Host.RunFrames(150);
        var hanging = tail.Transform.Position - joint.Transform.Position;
        Assert.True(MathF.Abs(hanging.X) < 0.02f, $"did not settle: {hanging}");
    }
}
