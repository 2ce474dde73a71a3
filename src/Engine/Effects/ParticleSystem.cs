using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A simple emitter: while playing it emits particles from its object's position along the object's up axis,
/// spread within a cone, at a steady rate (plus an optional burst at the start of each cycle); particles move in
/// world space under an optional share of gravity and die at the end of their lifetime. It advances with the
/// scaled frame time in the per-frame phase, and only while its object is active and it is enabled. Drawing reads
/// <see cref="Particles"/> and <see cref="Material"/>.
/// <para><see cref="Stop"/> ends emission; particles already out live on until their lifetime ends.
/// <see cref="Clear"/> removes them. The particle store is sized once, to <see cref="MaxParticles"/>, so a
/// playing system allocates nothing per frame.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    /// <summary>A looping system starts a new cycle at the end of each; otherwise it stops playing then.</summary>
    public bool Looping = true;

    /// <summary>Starts playing when the component is created.</summary>
    public bool PlayOnCreate = true;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once when a cycle begins.</summary>
    public int BurstCount;

    public float StartLifetime = 1f;
    public float StartSpeed = 1f;
    public float StartSize = 0.1f;
    public Color StartColor = Color.White;

    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees (0: a straight jet).</summary>
    public float SpreadAngle = 25f;

    /// <summary>Share of standard gravity that pulls on the particles.</summary>
    public float GravityModifier;

    public int MaxParticles = 100;

    /// <summary>How the particles look; owned by this system (copies get their own copy).</summary>
    public Material Material = new();

    private Particle[] m_Particles = Array.Empty<Particle>();
    private int m_Count;
    private float m_CycleTime;
    private float m_EmitDebt;
    private bool m_Playing;
    private bool m_BurstDue;

    public bool IsPlaying => m_Playing;

    /// <summary>Playing, or particles still alive (the effect is still visible).</summary>
    public bool IsBusy => m_Playing || m_Count > 0;

    public int ParticleCount => m_Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => m_CycleTime;

    /// <summary>The live particles, oldest first; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => m_Particles.AsSpan(0, m_Count);

    /// <summary>Starts emitting from the beginning of a cycle; a system already playing goes on as it is.</summary>
    public void Play()
    {
        if (m_Playing) return;
        m_Playing = true;
        m_CycleTime = 0f;
        m_EmitDebt = 0f;
        m_BurstDue = true;
    }

    /// <summary>Ends emission; live particles go on until their lifetime ends.</summary>
    public void Stop() => m_Playing = false;

    /// <summary>Removes every live particle; playing or not stays as it was.</summary>
    public void Clear() => m_Count = 0;

    /// <summary>Stops, clears and plays again from the start of a cycle.</summary>
    public void Restart()
    {
        Stop();
        Clear();
        Play();
    }

    protected override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    protected override void OnFrame() => Simulate(World.Clock.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        EnsureStore();
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        int kept = 0;
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            m_Particles[kept++] = p;
        }
        m_Count = kept;
        if (!m_Playing) return;

        if (m_BurstDue)
        {
            m_BurstDue = false;
            for (int i = 0; i < BurstCount; i++) Emit();
        }
        float rate = float.IsFinite(EmissionRate) ? Math.Max(0f, EmissionRate) : 0f;
        m_EmitDebt += rate * dt;
        // The small allowance keeps rounding of many short steps from losing a particle now and then.
        while (m_EmitDebt >= 1f - 1e-4f)
        {
            m_EmitDebt -= 1f;
            Emit();
        }
        m_CycleTime += dt;
        float duration = Duration > 0f && float.IsFinite(Duration) ? Duration : 0f;
        if (m_CycleTime < duration) return;
        if (Looping && duration > 0f)
        {
            m_CycleTime %= duration;
            m_BurstDue = true;
        }
        else m_Playing = false;
    }

    private void EnsureStore()
    {
        int capacity = Math.Max(0, MaxParticles);
        if (m_Particles.Length == capacity) return;
        var store = new Particle[capacity];
        m_Count = Math.Min(m_Count, capacity);
        Array.Copy(m_Particles, store, m_Count);
        m_Particles = store;
    }

    private void Emit()
    {
        if (m_Count >= m_Particles.Length) return;
        var random = World.Random;
        // A direction within the cone around local up, then turned by the object's rotation.
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(spread);
        float cos = 1f - random.Value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = random.Value * 2f * MathF.PI;
        var local = new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
        var direction = Vector3.Transform(local, Transform.Rotation);
        m_Particles[m_Count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = direction * StartSpeed,
            Lifetime = StartLifetime,
            Size = StartSize,
            Color = StartColor,
        };
    }
}
