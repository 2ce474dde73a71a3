namespace Engine.Timing;

/// <summary>
/// What a routine can yield. Besides these: <c>null</c> waits for the next frame, another <see cref="Routine"/>
/// or an <see cref="System.Collections.IEnumerator"/> waits until that one has finished, and a
/// <see cref="Task"/> waits until it has completed. A wait never ends in the frame it was begun.
/// Wait objects keep no state of their own, so one can be yielded again and again.
/// </summary>
public abstract class Wait
{
    /// <summary>Continue in the next frame.</summary>
    public static readonly Wait NextFrame = new WaitFrames(1);
}

/// <summary>Continue after <see cref="Count"/> frames.</summary>
public sealed class WaitFrames(int count) : Wait
{
    public int Count { get; } = Math.Max(1, count);
}

/// <summary>Continue once this many seconds of scaled time have passed (frozen while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Continue once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Continue in the first routine phase in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Continue in the first routine phase in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
