using System.Numerics;

namespace Engine.Rendering.PostProcessing;

/// <summary>
/// Three-way colour grading: <see cref="Lift"/> is added to the shadows (weighted by 1 − colour),
/// <see cref="Gamma"/> bends the mid-tones (colour^(1/gamma)) and <see cref="Gain"/> multiplies the highlights. The
/// neutral values are (0, 0, 0), (1, 1, 1) and (1, 1, 1).
/// </summary>
public sealed class LiftGammaGain : PostProcessEffect
{
    public Vector3 Lift = Vector3.Zero;
    public Vector3 Gamma = Vector3.One;
    public Vector3 Gain = Vector3.One;
}
