namespace GameFramwork;

/// <summary>An animation request of a fighter; animation rows count frames at <see cref="FramePerSecond"/>.</summary>
public class AnimationData
{
    public const float FramePerSecond = 30f;

    public string Name = "";
    public bool Cross;
}
