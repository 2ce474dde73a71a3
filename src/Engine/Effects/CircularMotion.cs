using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Moves its object around a circle in its parent's space (and up and down by <see cref="BobHeight"/>), with the
/// scaled frame time in the per-frame phase: a stand-in for something that flies, to carry trails and lights in
/// test and benchmark scenes.
/// </summary>
public sealed class CircularMotion : Core.Component
{
    public Vector3 Centre;
    public float Radius = 2f;

    /// <summary>Degrees per second; negative goes the other way round.</summary>
    public float Speed = 90f;

    public float BobHeight;

    /// <summary>Degrees around the circle at the start.</summary>
    public float Phase;

    private float m_Angle;

    protected override void OnCreate() => m_Angle = Phase;

    protected override void OnFrame()
    {
        m_Angle = (m_Angle + Speed * World.Clock.DeltaTime) % 360f;
        float a = m_Angle * MathF.PI / 180f;
        Transform.LocalPosition = Centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * BobHeight, MathF.Sin(a) * Radius);
    }
}
