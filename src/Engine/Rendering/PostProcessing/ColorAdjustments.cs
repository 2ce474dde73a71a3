namespace Engine.Rendering.PostProcessing;

/// <summary>
/// Grading of the whole picture, in this order: exposure (stops: colour × 2^<see cref="PostExposure"/>), contrast
/// around mid grey (−100..100), the colour filter (multiplied), saturation (−100 grey .. 100 twice as vivid).
/// </summary>
public sealed class ColorAdjustments : PostProcessEffect
{
    public float PostExposure;
    public float Contrast;
    public Color ColorFilter = Color.White;
    public float Saturation;
}
