namespace GameFramwork;

/// <summary>One sound of an <see cref="AniSound"/>: the effect to play and the animation frame it plays at.</summary>
public class SoundInfo
{
    /// <summary>Address of the effect template.</summary>
    public string Sound = "";

    /// <summary>Frame of the clip (of <see cref="AniSound.TotalFrame"/>) after which the sound starts.</summary>
    public int Frame;

    /// <summary>Already played in the current loop of the clip; kept by <see cref="AniSound"/>.</summary>
    public bool IsPlayed;
}
