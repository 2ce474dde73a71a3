using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class ParticleCurveTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private ParticleSystem Make(string name, Action<ParticleSystem> setUp, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, m_Host.World);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        setUp(ps);
        obj.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(-1f, 2f)]   // before the first key: held
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 1f)] // halfway between 2 at 0 and 0 at 0.5
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 2f)]
    [InlineData(2f, 4f)]    // after the last key: held
    public void CurvesJoinTheirKeysLinearlyAndHoldBeyondThem(float t, float expected)
    {
        var curve = new FloatCurve(new CurveKey(0f, 2f), new CurveKey(0.5f, 0f), new CurveKey(1f, 4f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
        Assert.Equal(1f, new FloatCurve().Evaluate(t)); // no keys: leaves what it multiplies alone
        var gradient = ColorGradient.Linear(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
        var c = gradient.Evaluate(0.25f);
        Assert.Equal((0.75f, 0f, 0.25f, 0.75f), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void SizeColourAndSpeedFollowTheirCurvesOverEachParticlesLife()
    {
        var ps = Make("Puff", p =>
        {
            p.EmissionRate = 0f;
            p.BurstCount = 1;
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = 2f;
            p.StartSpeed = 3f;
            p.SpreadAngle = 0f;
            p.StartSize = 0.8f;
            p.StartColor = new Color(1f, 0.5f, 0.25f, 1f);
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            p.ColorOverLifetime = ColorGradient.Linear(Color.White, new Color(1f, 1f, 1f, 0f));
            p.SpeedOverLifetime = new FloatCurve(new CurveKey(0f, 1f), new CurveKey(0.5f, 1f), new CurveKey(0.5001f, 0f));
        });
        // Emitted in the first step that has time (the second frame), then one second on the driven clock
        // (30 steps of 1/30 s): half the particle's life.
        m_Host.RunFrames(32);
        var p = Assert.Single(ps.Particles.ToArray());
        Assert.Equal(1f, p.Age, 3);
        Assert.Equal(0.4f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.25f, p.Color.B, 3);
        Assert.Equal(3f, p.Position.Y, 1); // full speed for the first half

        m_Host.RunFrames(15); // the speed curve is 0 for the second half: it stays where it is
        Assert.Equal(3f, ps.Particles[0].Position.Y, 1);
        m_Host.RunFrames(20); // past its lifetime
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsBusy);
    }

    [Fact]
    public void BurstsComeAtEachCycleAndTheRateFillsBetweenThem()
    {
        var ps = Make("Fountain", p =>
        {
            p.Duration = 1f;
            p.BurstCount = 10;
            p.EmissionRate = 6f;
            p.StartLifetime = 0.5f;
        });
        m_Host.RunFrames(7); // 0.2 s: the burst plus one from the rate
        Assert.Equal(11, ps.ParticleCount);
        m_Host.RunFrames(15); // 0.7 s: the burst has died (lifetime 0.5), three from the rate are alive
        Assert.Equal(3, ps.ParticleCount);
        m_Host.RunFrames(12); // 1.1 s: the second cycle's burst
        Assert.InRange(ps.ParticleCount, 12, 14);
    }

    [Fact]
    public void LocalParticlesTravelWithTheirEmitterAndWorldOnesStayBehind()
    {
        void Setup(ParticleSystem p)
        {
            p.EmissionRate = 0f;
            p.BurstCount = 1;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
        }
        var world = Make("World", Setup);
        var local = Make("Local", p =>
        {
            Setup(p);
            p.SimulationSpace = SimulationSpace.Local;
        });
        m_Host.RunFrames(2);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        m_Host.RunFrames(2);
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
        // Kept in the emitter's space: at its origin, wherever the emitter has gone.
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);
        Assert.Equal(new Vector3(5, 0, 0), Vector3.Transform(local.Particles[0].Position, local.Transform.LocalToWorld));
    }

    [Fact]
    public void ASystemAndItsChildrenPlayStopAndRestartTogether()
    {
        var root = Make("Hit", p => { p.PlayOnCreate = false; p.BurstCount = 3; p.EmissionRate = 0f; });
        var child = Make("Sparks", p => { p.PlayOnCreate = false; p.BurstCount = 5; p.EmissionRate = 0f; }, root.SceneObject);
        child.SceneObject.SetActive(false);

        Assert.False(root.IsPlayingWith(withChildren: true));
        root.Play(withChildren: true);
        Assert.True(child.IsPlaying); // inactive children are started too
        child.SceneObject.SetActive(true);
        m_Host.RunFrames(2);
        Assert.Equal((3, 5), (root.ParticleCount, child.ParticleCount));

        root.Stop(withChildren: false);
        Assert.True(root.IsPlayingWith(withChildren: true)); // the child still plays
        Assert.False(root.IsPlayingWith(withChildren: false));
        root.Stop(withChildren: true, clear: true);
        Assert.Equal((0, 0), (root.ParticleCount, child.ParticleCount));
        Assert.False(root.IsPlayingWith(withChildren: true));

        root.Restart(withChildren: true);
        m_Host.RunFrame();
        Assert.Equal((3, 5), (root.ParticleCount, child.ParticleCount));
    }
}
