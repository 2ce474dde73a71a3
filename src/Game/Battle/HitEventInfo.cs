namespace GameFramwork;

/// <summary>The reaction and hit effect a hit gives its target.</summary>
public class HitEventInfo : JsonBase
{
    public HitTypeEnum Type;

    /// <summary>Hit-fly duration in seconds, or knock-back chance 0..1.</summary>
    public float Value;
    public float Value1;
    public string Effect = "";
    public EffectParentTypeEnum EffectPosition;
}
