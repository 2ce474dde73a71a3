namespace Engine.Rendering.PostProcessing;

/// <summary>
/// The post-processing components of a volume. Absent components are not drawn; present ones are drawn while
/// active. Templates write the components they use: <c>"Profile": { "Bloom": { "Intensity": 0.8 } }</c>.
/// </summary>
public sealed class PostProcessProfile
{
    public Bloom? Bloom;
    public ColorAdjustments? ColorAdjustments;
    public LiftGammaGain? LiftGammaGain;

    /// <summary>The present components in drawing order.</summary>
    public IEnumerable<PostProcessEffect> Components
    {
        get
        {
            if (Bloom is not null) yield return Bloom;
            if (ColorAdjustments is not null) yield return ColorAdjustments;
            if (LiftGammaGain is not null) yield return LiftGammaGain;
        }
    }

    /// <summary>
    /// Switches the components for a quality level: high (2) every component; middle (1) every one but bloom; low
    /// (0) only the colour adjustments and lift/gamma/gain (which cost one pass that runs anyway). Any other level
    /// leaves them as they are.
    /// </summary>
    public void SwitchForQuality(int level)
    {
        if (level is < 0 or > 2) return;
        foreach (var effect in Components) effect.Active = level == 2 || effect is not PostProcessing.Bloom;
    }
}
