namespace ContentBuilder.Models;

/// <summary>How a clip moves into a key pose from the one before it.</summary>
public enum Easing
{
    /// <summary>Slow out of the last pose and slow into this one (the default: soft, toy-like motion).</summary>
    InOut,
    Linear,
    /// <summary>Starts slowly and arrives fast (a swing that hits).</summary>
    In,
    /// <summary>Starts fast and settles (a recoil).</summary>
    Out,
    /// <summary>Overshoots a little and settles (a pop, a landing).</summary>
    Back,
    /// <summary>Holds the last pose, then jumps.</summary>
    Step,
}
