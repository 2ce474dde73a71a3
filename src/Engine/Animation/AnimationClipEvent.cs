namespace Engine.Animation;

/// <summary>
/// A named moment of a clip at a frame, with optional values for whoever listens (hit and sound logic). An
/// animator reports it once each time its playing position passes the frame, every loop included.
/// </summary>
public sealed record AnimationClipEvent(string Name, int Frame, int Int = 0, float Float = 0f, string String = "")
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time => Frame / AnimationClip.FrameRate;
}
