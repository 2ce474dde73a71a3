using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// An emitter of camera-facing particles. While playing it emits from its object's position (within
/// <see cref="ShapeRadius"/>) along the object's up axis, spread within a cone, at a steady rate plus a burst at the
/// start of each cycle. Particles move under an optional share of gravity, with size, colour and speed shaped over
/// their lifetime by curves, and die at the end of it. It advances with the scaled frame time in the per-frame
/// phase, only while its object is active and it is enabled.
/// <para>Drawing: each live particle is a square billboard of <see cref="Particle.Size"/> world units, the
/// material's texture ("_BaseMap") tinted by the material colour times the particle's colour, or a soft round dot
/// drawn by the backend when there is no texture; laid over the scene by <see cref="Blend"/> and sorted with the
/// other transparent objects by distance.</para>
/// <para><see cref="Stop()"/> ends emission; particles already out live on until their lifetime ends.
/// <see cref="Clear"/> removes them. The "with children" forms act on this system and every system below its object,
/// as an effect made of several systems is handled as one. The particle store is sized once, to
/// <see cref="MaxParticles"/>, so a playing system allocates nothing per frame.</para>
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

    /// <summary>Share by which each particle's lifetime, speed and size may fall short of the start value (0..1, drawn per particle).</summary>
    public float LifetimeRandomness;
    public float SpeedRandomness;
    public float SizeRandomness;

    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees (0: a straight jet; 180: every way).</summary>
    public float SpreadAngle = 25f;

    /// <summary>Particles start at a random point within this radius of the object (0: at the object).</summary>
    public float ShapeRadius;

    /// <summary>Share of standard gravity that pulls on the particles.</summary>
    public float GravityModifier;

    /// <summary>Multipliers over the particle's life (0 at birth, 1 at death); no keys leaves the start values.</summary>
    public FloatCurve SizeOverLifetime = new();
    public FloatCurve SpeedOverLifetime = new();
    public ColorGradient ColorOverLifetime = new();

    public SimulationSpace SimulationSpace = SimulationSpace.World;
    public BlendMode Blend = BlendMode.Alpha;

    public int MaxParticles = 100;

    /// <summary>How the particles look; owned by this system (copies get their own copy).</summary>
    public Material Material = new();

    private Particle[] m_Particles = Array.Empty<Particle>();
    private int m_Count;
    private float m_CycleTime;
    private float m_EmitDebt;
    private bool m_Playing;
    private bool m_BurstDue;
    private Vector3 m_BoundsMin;
    private Vector3 m_BoundsMax;

    public bool IsPlaying => m_Playing;

    /// <summary>Playing, or particles still alive (the effect is still visible).</summary>
    public bool IsBusy => m_Playing || m_Count > 0;

    public int ParticleCount => m_Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => m_CycleTime;

    /// <summary>
    /// A sphere in world space holding every live particle as of the last step (particles' sizes included), for
    /// culling; the object's position with no radius when there are none.
    /// </summary>
    public (Vector3 Centre, float Radius) WorldBounds
    {
        get
        {
            if (m_Count == 0) return (Transform.Position, 0f);
            var centre = (m_BoundsMin + m_BoundsMax) * 0.5f;
            float radius = Vector3.Distance(m_BoundsMin, m_BoundsMax) * 0.5f;
            if (SimulationSpace == SimulationSpace.World) return (centre, radius);
            var m = Transform.LocalToWorld;
            float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            return (Vector3.Transform(centre, m), radius * scale);
        }
    }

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

    public void Play(bool withChildren) => ForEach(withChildren, static ps => ps.Play());

    /// <param name="clear">Also remove the live particles, so the effect vanishes at once.</param>
    public void Stop(bool withChildren, bool clear = false) => ForEach(withChildren, clear ? static ps =>
    {
        ps.Stop();
        ps.Clear();
    } : static ps => ps.Stop());

    public void Restart(bool withChildren) => ForEach(withChildren, static ps => ps.Restart());

    /// <summary>Whether this system, or with <paramref name="withChildren"/> any system below its object, is playing.</summary>
    public bool IsPlayingWith(bool withChildren)
    {
        if (m_Playing || !withChildren) return m_Playing;
        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (ps.m_Playing) return true;
        return false;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        // Inactive children too: an effect object is often switched on right after it is restarted.
        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) action(ps);
    }

    protected override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    protected override void OnEnabled() => World.Rendering.Register(this);

    protected override void OnDisabled() => World.Rendering.Unregister(this);

    protected override void OnFrame() => Simulate(World.Clock.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        EnsureStore();
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == SimulationSpace.Local)
            gravity = Vector3.Transform(gravity, Quaternion.Conjugate(Transform.Rotation));
        var sizeCurve = SizeOverLifetime;
        var speedCurve = SpeedOverLifetime;
        var colorCurve = ColorOverLifetime;
        int kept = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            float t = p.Age / p.Lifetime;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * (dt * speedCurve.Evaluate(t));
            p.Size = p.StartSize * sizeCurve.Evaluate(t);
            p.Color = p.StartColor * colorCurve.Evaluate(t);
            var half = new Vector3(p.Size * 0.5f);
            min = Vector3.Min(min, p.Position - half);
            max = Vector3.Max(max, p.Position + half);
            m_Particles[kept++] = p;
        }
        m_Count = kept;
        m_BoundsMin = min;
        m_BoundsMax = max;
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

    private float Shortened(float value, float randomness) =>
        randomness > 0f ? value * (1f - Math.Clamp(randomness, 0f, 1f) * World.Random.Value) : value;

    private void Emit()
    {
        if (m_Count >= m_Particles.Length) return;
        var random = World.Random;
        // A direction within the cone around local up.
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(spread);
        float cos = 1f - random.Value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = random.Value * 2f * MathF.PI;
        var direction = new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
        var offset = Vector3.Zero;
        if (ShapeRadius > 0f)
        {
            // Uniform in the ball: a random direction at a cube-root-distributed distance.
            float u = random.Value * 2f - 1f, a = random.Value * 2f * MathF.PI;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - u * u));
            offset = new Vector3(s * MathF.Cos(a), u, s * MathF.Sin(a)) * (ShapeRadius * MathF.Cbrt(random.Value));
        }
        float lifetime = Shortened(StartLifetime, LifetimeRandomness);
        float size = Shortened(StartSize, SizeRandomness);
        var velocity = direction * Shortened(StartSpeed, SpeedRandomness);
        var position = offset;
        if (SimulationSpace == SimulationSpace.World)
        {
            var rotation = Transform.Rotation;
            velocity = Vector3.Transform(velocity, rotation);
            position = Transform.Position + Vector3.Transform(offset, rotation);
        }
        var color = StartColor * ColorOverLifetime.Evaluate(0f);
        var extent = new Vector3(size * 0.5f);
        if (m_Count == 0)
        {
            m_BoundsMin = position - extent;
            m_BoundsMax = position + extent;
        }
        else
        {
            m_BoundsMin = Vector3.Min(m_BoundsMin, position - extent);
            m_BoundsMax = Vector3.Max(m_BoundsMax, position + extent);
        }
        m_Particles[m_Count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = lifetime > 0f ? lifetime : 1e-3f,
            StartSize = size,
            Size = size * SizeOverLifetime.Evaluate(0f),
            StartColor = StartColor,
            Color = color,
        };
    }
}
