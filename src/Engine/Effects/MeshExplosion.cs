using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Breaks its object apart: <see cref="Explode"/> hides every mesh renderer in the object and its children and
/// puts <see cref="FragmentsPerMesh"/> smaller pieces of each shape in their place, which fly outwards from the
/// object's centre (and upwards by <see cref="UpwardBias"/>), tumble, fall under gravity and fade out over the last
/// <see cref="FadeTime"/> seconds of <see cref="Lifetime"/>. The pieces are simulated here with the scaled frame
/// time (per-frame phase) and drawn by the backend as transparent shapes; they are not scene objects, so an
/// explosion costs no objects and allocates only when it is first set off. <see cref="Restore"/> shows the object
/// whole again, for pooled props that are used again.
/// </summary>
public sealed class MeshExplosion : Component
{
    public int FragmentsPerMesh = 8;

    /// <summary>Size of a piece relative to the shape it comes from.</summary>
    public float FragmentScale = 0.35f;

    /// <summary>Speed, in units per second, with which pieces leave the centre.</summary>
    public float Force = 6f;

    public float UpwardBias = 0.6f;
    public float GravityModifier = 1f;

    /// <summary>Seconds a piece lives; it fades out over the last <see cref="FadeTime"/> of them.</summary>
    public float Lifetime = 2f;
    public float FadeTime = 1f;

    /// <summary>Most radians per second a piece tumbles.</summary>
    public float MaxSpin = 8f;

    private ExplosionFragment[] m_Fragments = Array.Empty<ExplosionFragment>();
    private int m_Count;
    private float m_Age;
    private readonly List<MeshRenderer> m_Hidden = new();

    /// <summary>Pieces are flying or fading.</summary>
    public bool IsExploding => m_Count > 0;

    /// <summary>Seconds since the last <see cref="Explode"/>.</summary>
    public float Age => m_Age;

    public ReadOnlySpan<ExplosionFragment> Fragments => m_Fragments.AsSpan(0, m_Count);

    /// <summary>Blows the object apart; an object already in pieces is blown apart again from where it stands.</summary>
    public void Explode()
    {
        Restore();
        var renderers = SceneObject.GetComponentsInChildren<MeshRenderer>();
        int wanted = renderers.Count * Math.Max(0, FragmentsPerMesh);
        if (m_Fragments.Length < wanted) m_Fragments = new ExplosionFragment[wanted];
        var centre = Transform.Position;
        var random = World.Random;
        m_Count = 0;
        m_Age = 0f;
        foreach (var renderer in renderers)
        {
            var t = renderer.Transform;
            var scale = t.LossyScale;
            var colour = renderer.Material?.Color ?? Color.White;
            for (int i = 0; i < FragmentsPerMesh; i++)
            {
                var spot = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f));
                var position = t.TransformPoint(spot * 0.8f);
                var outwards = position - centre;
                outwards = outwards.LengthSquared() > 1e-6f ? Vector3.Normalize(outwards) : RandomDirection(random);
                var direction = Vector3.Normalize(outwards + new Vector3(0f, UpwardBias, 0f));
                m_Fragments[m_Count++] = new ExplosionFragment
                {
                    Mesh = renderer.Mesh,
                    Position = position,
                    Velocity = direction * (Force * random.Range(0.6f, 1f)),
                    Rotation = t.Rotation,
                    SpinAxis = RandomDirection(random),
                    SpinSpeed = random.Range(0.3f, 1f) * MaxSpin,
                    Scale = scale * (FragmentScale * random.Range(0.7f, 1.1f)),
                    Color = colour,
                    Texture = renderer.Material?.Texture,
                };
            }
            renderer.Enabled = false;
            m_Hidden.Add(renderer);
        }
    }

    /// <summary>Removes the pieces and shows the renderers that <see cref="Explode"/> hid.</summary>
    public void Restore()
    {
        m_Count = 0;
        foreach (var renderer in m_Hidden)
            if (EngineObject.IsAlive(renderer)) renderer.Enabled = true;
        m_Hidden.Clear();
    }

    private static Vector3 RandomDirection(Maths.RandomSource random)
    {
        float u = random.Range(-1f, 1f), a = random.Range(0f, 2f * MathF.PI);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - u * u));
        return new Vector3(s * MathF.Cos(a), u, s * MathF.Sin(a));
    }

    protected override void OnEnabled() => World.Rendering.Register(this);

    protected override void OnDisabled() => World.Rendering.Unregister(this);

    protected override void OnFrame() => Simulate(World.Clock.DeltaTime);

    /// <summary>Advances the pieces by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (m_Count == 0 || !(dt > 0f) || !float.IsFinite(dt)) return;
        m_Age += dt;
        if (m_Age >= Lifetime)
        {
            m_Count = 0;
            return;
        }
        float fade = FadeTime > 0f ? Math.Clamp((Lifetime - m_Age) / FadeTime, 0f, 1f) : 1f;
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        for (int i = 0; i < m_Count; i++)
        {
            ref var f = ref m_Fragments[i];
            f.Velocity += gravity;
            f.Position += f.Velocity * dt;
            f.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(f.SpinAxis, f.SpinSpeed * dt) * f.Rotation);
            f.Color = f.Color.WithAlpha(fade);
        }
    }
}
