/*
 * Drives a MeshExplosion through its whole life on a headless host whose frames advance the clock
 * by 1/30 s. The explosion sits on a parent object while the mesh sits on its child, so the test
 * also covers finding renderers below the component. One run goes through flight, fade, expiry and
 * restore, and each stage relies on the frames already run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class MeshExplosionTests
{
    [Fact]
    public void PiecesFlyOutwardsTumbleAndFadeThenTheObjectCanBeMadeWholeAgain()
    {
        using var host = new HeadlessHost();
        var ore = new SceneObject("Ore", host.World);
        ore.Transform.Position = new Vector3(0, 1, 0);
        var rock = new SceneObject("Rock", host.World);
        rock.Transform.SetParent(ore.Transform, keepWorldPlacement: false);
        var renderer = rock.AddComponent<MeshRenderer>();
        renderer.Material.Color = new Color(0.5f, 0.4f, 0.3f);
        var explosion = ore.AddComponent<MeshExplosion>();
        explosion.Lifetime = 1f;
        explosion.FadeTime = 0.5f;
        explosion.GravityModifier = 0f;
        host.RunFrame();

        explosion.Explode();
        Assert.True(explosion.IsExploding);
        Assert.False(renderer.Enabled); // the whole shape is gone; its pieces stand in for it
        Assert.Equal(explosion.FragmentsPerMesh, explosion.Fragments.Length);
        // Copied now, as the pieces move on with each later frame and are compared with this
        // start.
        var start = explosion.Fragments.ToArray();

        host.RunFrames(12); // 0.4 s: flying, not fading yet
        var flying = explosion.Fragments.ToArray();
        for (int i = 0; i < start.Length; i++)
        {
            Assert.True(Vector3.Distance(flying[i].Position, ore.Transform.Position) >
                        Vector3.Distance(start[i].Position, ore.Transform.Position) + 1f, $"piece {i} did not fly away");
            Assert.NotEqual(start[i].Rotation, flying[i].Rotation);
            Assert.Equal(1f, flying[i].Color.A);
        }
        // Age 20/30 s with the fade starting at 0.5 s leaves alpha near (1 - 0.667) / 0.5 = 0.67.
        host.RunFrames(8); // 0.67 s: a third into the fade
        Assert.All(explosion.Fragments.ToArray(), f => Assert.InRange(f.Color.A, 0.4f, 0.9f));
        host.RunFrames(12); // past its lifetime
        Assert.False(explosion.IsExploding);
        // Expiry alone must not bring the mesh back; only Restore does.
        Assert.False(renderer.Enabled);

        explosion.Restore();
        Assert.True(renderer.Enabled);
    }
}
