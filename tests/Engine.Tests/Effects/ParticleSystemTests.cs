/*
 * Checks when a ParticleSystem emits, ages, caps and drops its particles. Most tests call Simulate
 * with chosen time steps, so counts follow from rate, burst and lifetime without any frames being
 * run; the last one uses the host's frame clock instead. Each test gets its own host, and Make
 * builds the system in that host's world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private ParticleSystem Make(Action<ParticleSystem>? setUp = null)
    {
        var obj = new SceneObject("Sparks", m_Host.World);
        obj.SetActive(false); // fields are set before creation, as a template would
        var ps = obj.AddComponent<ParticleSystem>();
        setUp?.Invoke(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateWhilePlayingAndLetsParticlesDieAfterStop()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 10f;
            p.StartLifetime = 0.5f;
        });
        Assert.True(ps.IsPlaying); // played on creation

        // Ten small steps of 0.2 particles each: the fractions must carry over between calls to
        // reach 2.
        for (int i = 0; i < 10; i++) ps.Simulate(0.02f); // 0.2 s at 10 per second
        Assert.Equal(2, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        ps.Simulate(0.2f);
        Assert.Equal(2, ps.ParticleCount); // no new ones; the old ones live on
        Assert.True(ps.IsBusy);
        // The two particles are now over 0.5 s old, so the system has neither emission nor
        // particles left.
        ps.Simulate(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsBusy);
    }

    [Fact]
    public void ClearRemovesParticlesAndRestartBeginsANewCycleWithItsBurst()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.BurstCount = 5;
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = 10f;
        });
        ps.Simulate(0.1f);
        Assert.Equal(5, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // Time reaches 1.1 s, past the 1 s duration. With a 10 s lifetime, a count of 0 also
        // proves that no second burst came.
        ps.Simulate(1f); // the end of a cycle that does not loop
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        ps.Restart();
        Assert.True(ps.IsPlaying);
        ps.Simulate(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(0.1f, ps.CycleTime, 5);
    }

    [Fact]
    public void ParticlesLeaveAlongTheObjectsUpAxisAndTheStoreIsCapped()
    {
        var ps = Make(p =>
        {
            p.PlayOnCreate = false;
            p.SpreadAngle = 0f;
            p.StartSpeed = 2f;
            p.EmissionRate = 1000f;
            p.MaxParticles = 8;
        });
        ps.Transform.Position = new Vector3(1, 2, 3);
        // Turning by -90 degrees about Z takes +Y to +X, so speed 2 without spread gives velocity
        // (2, 0, 0).
        ps.Transform.EulerAngles = new Vector3(0, 0, -90); // local up turned to +X
        Assert.False(ps.IsPlaying);
        ps.Simulate(0.1f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        ps.Simulate(0.1f);
        // 1000 per second for 0.1 s would make 100 particles; the cap keeps 8.
        Assert.Equal(8, ps.ParticleCount);
        var p = ps.Particles[0];
        Assert.Equal(new Vector3(1, 2, 3), p.Position);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), p.Velocity) < 1e-4f, p.Velocity.ToString());
    }

    [Fact]
    public void RunsOnTheFrameClockOnlyWhileActive()
    {
        var ps = Make(p => p.EmissionRate = 30f);
        m_Host.RunFrames(11); // ten steps of 1/30 s after the first frame
        // Ten steps at one particle each; rounding in the summed time may hold the last one back.
        Assert.InRange(ps.ParticleCount, 9, 10);
        ps.SceneObject.SetActive(false);
        int before = ps.ParticleCount;
        m_Host.RunFrames(5);
        Assert.Equal(before, ps.ParticleCount);
    }
}
