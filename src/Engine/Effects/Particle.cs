using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>: in world space, or in its system's own space when the
/// system simulates locally. <see cref="Size"/> and <see cref="Color"/> are what is drawn now (the start values
/// times the system's curves at this age).
/// </summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Velocity as emitted plus what gravity added; the speed curve scales it as the particle moves.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float Size;
    public Color Color;

    /// <summary>Size and colour it was emitted with.</summary>
    public float StartSize;
    public Color StartColor;

    /// <summary>0 when emitted, 1 at the end of its life.</summary>
    public readonly float NormalisedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
