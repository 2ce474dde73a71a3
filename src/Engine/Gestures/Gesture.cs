using System.Numerics;
using Engine.Core;

namespace Engine.Gestures;

/// <summary>
/// One recognised gesture as its listeners see it. Screen positions are pixels with the origin at the lower left.
/// A drag, pinch or pan keeps one instance from start to end, updated before each event; keep the values, not the
/// instance, past the call.
/// </summary>
public abstract class Gesture
{
    public GestureState State { get; internal set; }

    /// <summary>Where the pointer is now (a pinch: the centre between the fingers).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the gesture began.</summary>
    public Vector2 StartPosition { get; internal set; }

    /// <summary>The scene object under the pointer where the gesture began, as the recogniser's picker found it; null over nothing.</summary>
    public SceneObject? StartSelection { get; internal set; }

    /// <summary>Unscaled time when the gesture began.</summary>
    public float StartTime { get; internal set; }

    /// <summary>Unscaled time of this event.</summary>
    public float Time { get; internal set; }

    /// <summary>Seconds since the gesture began.</summary>
    public float ElapsedTime => Time - StartTime;
}
