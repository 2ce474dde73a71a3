namespace Engine.Rendering.PostProcessing;

/// <summary>
/// Light bleeding from bright parts of the picture: what is brighter than <see cref="Threshold"/> is blurred at a
/// quarter of the resolution and added back, times <see cref="Intensity"/> and <see cref="Tint"/>.
/// </summary>
public sealed class Bloom : PostProcessEffect
{
    /// <summary>Brightness (0..1 of the brightest channel) from which a pixel glows.</summary>
    public float Threshold = 0.8f;

    public float Intensity = 1f;

    /// <summary>How far the glow spreads, in pixels of the quarter-size picture per blur step.</summary>
    public float Scatter = 1.5f;

    public Color Tint = Color.White;
}
