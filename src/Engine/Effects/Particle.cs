using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float Size;
    public Color Color;

    /// <summary>0 when emitted, 1 at the end of its life.</summary>
    public readonly float NormalisedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
